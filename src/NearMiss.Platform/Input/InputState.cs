using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// What the player did this frame: the primary pointer (left mouse button or first touch) in window pixels
/// with the origin at the top-left, keys, a gamepad, and the screen size. Hosts feed it through <see cref="InputFeed"/>.
/// </summary>
public sealed class InputState
{
    private readonly Engine _engine;
    internal readonly bool[] _keyHeld = new bool[(int)Key.Count];
    internal readonly bool[] _keyDown = new bool[(int)Key.Count];
    internal readonly bool[] _keyUp = new bool[(int)Key.Count];
    internal readonly bool[] _padHeld = new bool[(int)PadButton.Count];
    internal readonly bool[] _padDown = new bool[(int)PadButton.Count];
    internal readonly bool[] _padUp = new bool[(int)PadButton.Count];
    internal readonly float[] _padAxes = new float[(int)PadAxis.Count];

    /// <summary>How far a stick may lean from its centre and still count as at rest.</summary>
    public const float StickDeadZone = 0.2f;

    internal InputState(Engine engine) { _engine = engine; }

    /// <summary>The primary pointer went down this frame.</summary>
    public bool pointerPressed { get; internal set; }
    /// <summary>The primary pointer went up this frame.</summary>
    public bool pointerReleased { get; internal set; }
    /// <summary>The primary pointer is down.</summary>
    public bool pointerHeld { get; internal set; }
    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 pointerPosition { get; internal set; }
    /// <summary>The finger of the first touch; the mouse counts as finger 0.</summary>
    public int firstTouchFingerId => 0;
    public int screenWidth { get; internal set; } = 1280;
    public int screenHeight { get; internal set; } = 720;

    public bool GetKey(Key k) => _keyHeld[(int)k];
    public bool GetKeyDown(Key k) => _keyDown[(int)k];
    public bool GetKeyUp(Key k) => _keyUp[(int)k];

    /// <summary>A gamepad is connected.</summary>
    public bool padConnected { get; internal set; }
    /// <summary>The last input came from the gamepad (not the mouse or keyboard): the screens show its buttons.</summary>
    public bool padInUse { get; internal set; }

    public bool GetPadButton(PadButton b) => _padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => _padDown[(int)b];
    public bool GetPadButtonUp(PadButton b) => _padUp[(int)b];
    /// <summary>Sticks from −1 to 1 (right and down positive), triggers from 0 to 1.</summary>
    public float GetPadAxis(PadAxis a) => _padAxes[(int)a];

    /// <summary>Steering keys held: −1 left (←, A), +1 right (→, D), 0 none or both.</summary>
    public float keySteerAxis =>
        (GetKey(Key.Right) || GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.Left) || GetKey(Key.A) ? 1f : 0f);

    /// <summary>
    /// The pad's steering: the d-pad as −1 or +1 like the keys, else the left stick with its dead zone (leaning
    /// past it rises from 0 to 1 at full lean, so full lean steers as fast as a key).
    /// </summary>
    public float padSteerAxis
    {
        get
        {
            float dpad = (GetPadButton(PadButton.DpadRight) ? 1f : 0f) - (GetPadButton(PadButton.DpadLeft) ? 1f : 0f);
            return dpad != 0f ? dpad : BeyondDeadZone(GetPadAxis(PadAxis.LeftX));
        }
    }

    /// <summary>Keys and pad together, from −1 (full left) to +1 (full right).</summary>
    public float steerAxis => System.Math.Clamp(keySteerAxis + padSteerAxis, -1f, 1f);

    /// <summary>A stick value with the dead zone taken out: 0 inside it, then a straight rise to ±1 at full lean.</summary>
    public static float BeyondDeadZone(float v)
    {
        float a = System.Math.Abs(v);
        if (!(a > StickDeadZone)) return 0f;
        return System.Math.Sign(v) * System.Math.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    /// <summary>Whether the pointer of this finger is over a UI element that takes pointer hits.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "One pointer on the desktop: every finger is the pointer; the touch-shaped call stays.")]
    public bool IsPointerOverUI(int fingerId) => _engine.ui.HitTest(pointerPosition) != null;
}
