namespace NearMiss.Platform;

/// <summary>Text style of an immediate-mode label: a value, so making one per pass costs nothing.</summary>
public struct GuiStyle
{
    public int fontSize;
    public Color color;
    public GuiStyle() { fontSize = 14; color = Color.white; }
}

/// <summary>One label of the GUI pass, in window pixels.</summary>
public readonly record struct GuiLabel(RectF rect, int textStart, int textLength, GuiStyle style);

/// <summary>
/// The immediate-mode GUI pass: components draw labels in window pixels during their GUI hook; the backend
/// draws them over the UI. The text is copied into one reused buffer.
/// </summary>
public sealed class Gui
{
    private readonly List<GuiLabel> _labels = new();
    private char[] _text = new char[256];
    private int _used;

    public int screenWidth { get; private set; }
    public int screenHeight { get; private set; }
    public IReadOnlyList<GuiLabel> labels => _labels;

    internal void BeginPass(int width, int height)
    {
        screenWidth = width;
        screenHeight = height;
        _labels.Clear();
        _used = 0;
    }

    public void Label(RectF rect, ReadOnlySpan<char> text, GuiStyle style)
    {
        if (_used + text.Length > _text.Length)
        {
            var bigger = new char[System.Math.Max(_text.Length * 2, _used + text.Length)];
            Array.Copy(_text, bigger, _used);
            _text = bigger;
        }
        text.CopyTo(_text.AsSpan(_used));
        _labels.Add(new GuiLabel(rect, _used, text.Length, style));
        _used += text.Length;
    }

    public ReadOnlySpan<char> TextOf(in GuiLabel label) => new(_text, label.textStart, label.textLength);
}
