using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// Measures the frame rate over fixed intervals of real time and prints it in the top-left corner (unless the
/// settings hide it), scaled with the window as the interface is (size 40 on the 1280×720 reference canvas).
/// </summary>
public sealed class ShowFPS : Component
{
    public float f_UpdateInterval = 0.5f;
    private float f_LastInterval;
    private int i_Frames;
    private float f_Fps;

    private const string Prefix = "    FPS:";
    /// <summary>The line's size on the reference canvas.</summary>
    public const int FontSize = 40;
    private readonly char[] _text = new char[48];
    private int _textLength;
    private float _formatted = float.NaN;
    private PlayerController? _player;

    /// <summary>The rate of the last finished interval.</summary>
    public float fps => f_Fps;

    protected override void Start()
    {
        f_LastInterval = time.realtimeSinceStartup;
        i_Frames = 0;
    }

    protected override void Update()
    {
        ++i_Frames;
        float now = time.realtimeSinceStartup;
        if (now > f_LastInterval + f_UpdateInterval)
        {
            f_Fps = i_Frames / (now - f_LastInterval);
            i_Frames = 0;
            f_LastInterval = now;
        }
    }

    /// <summary>The label's text: "    FPS:" and the rate with two decimals.</summary>
    public ReadOnlySpan<char> text
    {
        get
        {
            if (!f_Fps.Equals(_formatted))
            {
                // Formatted only when the value changes, into a reused buffer.
                Prefix.AsSpan().CopyTo(_text);
                f_Fps.TryFormat(_text.AsSpan(Prefix.Length), out int n, "f2");
                _textLength = Prefix.Length + n;
                _formatted = f_Fps;
            }
            return new ReadOnlySpan<char>(_text, 0, _textLength);
        }
    }

    protected override void OnGUI(Gui gui)
    {
        // The player may hide the line (it goes on measuring for the report).
        _player ??= GetComponent<PlayerController>();
        if (_player != null && !_player.settings.showFps) return;
        float k = engine.ui.scale;
        if (k <= 0f) k = 1f;
        var style = new GuiStyle { fontSize = Math.Max(1, (int)MathF.Round(FontSize * k)) };
        gui.Label(new RectF(0, 0, 400 * k, 400 * k), text, style);
    }
}
