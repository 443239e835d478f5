using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// What the player did this frame: the primary pointer (left mouse button or first touch) in window pixels
/// with the origin at the top-left, keys, and the screen size. Hosts feed it through <see cref="InputFeed"/>.
/// </summary>
public sealed class InputState
{
    private readonly Engine _engine;
    internal readonly bool[] _keyHeld = new bool[(int)Key.Count];
    internal readonly bool[] _keyDown = new bool[(int)Key.Count];
    internal readonly bool[] _keyUp = new bool[(int)Key.Count];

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

    /// <summary>Steering keys held: −1 left (←, A), +1 right (→, D), 0 none or both.</summary>
    public float steerAxis =>
        (GetKey(Key.Right) || GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.Left) || GetKey(Key.A) ? 1f : 0f);

    /// <summary>Whether the pointer of this finger is over a UI element that takes pointer hits.</summary>
    public bool IsPointerOverUI(int fingerId) => _engine.ui.HitTest(pointerPosition) != null;
}
