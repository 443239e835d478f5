using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// How a host tells the engine what happened since the last frame. Events queue up between frames and are
/// applied at the frame's input step; a press and release in one frame both count.
/// </summary>
public sealed class InputFeed
{
    private bool _pressed, _released, _held;
    private Vector2 _position;
    private readonly bool[] _keyHeld = new bool[(int)Key.Count];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];
    private readonly bool[] _keyUp = new bool[(int)Key.Count];
    private int _width = 1280, _height = 720;

    public void PointerMove(float x, float y) => _position = new Vector2(x, y);

    public void PointerDown(float x, float y)
    {
        _position = new Vector2(x, y);
        _pressed = true;
        _held = true;
    }

    public void PointerUp()
    {
        if (!_held && !_pressed) return;
        _released = true;
        _held = false;
    }

    public void KeyDown(Key k)
    {
        if (!_keyHeld[(int)k]) _keyDown[(int)k] = true;
        _keyHeld[(int)k] = true;
    }

    public void KeyUp(Key k)
    {
        if (_keyHeld[(int)k]) _keyUp[(int)k] = true;
        _keyHeld[(int)k] = false;
    }

    /// <summary>The window gained or lost the input focus (the next frame tells the components).</summary>
    public void Focus(bool focused) => this.focused = focused;

    public bool focused { get; private set; } = true;

    public void ScreenSize(int width, int height)
    {
        _width = System.Math.Max(1, width);
        _height = System.Math.Max(1, height);
    }

    /// <summary>The screen size the next frame will see (the engine's input still has the last frame's).</summary>
    public int screenWidth => _width;
    public int screenHeight => _height;

    /// <summary>Copies the queued state into the engine's input and clears the one-frame flags.</summary>
    internal void ApplyTo(InputState input)
    {
        input.pointerPressed = _pressed;
        input.pointerReleased = _released;
        input.pointerHeld = _held;
        input.pointerPosition = _position;
        input.screenWidth = _width;
        input.screenHeight = _height;
        for (int i = 0; i < _keyHeld.Length; i++)
        {
            input._keyHeld[i] = _keyHeld[i];
            input._keyDown[i] = _keyDown[i];
            input._keyUp[i] = _keyUp[i];
            _keyDown[i] = false;
            _keyUp[i] = false;
        }
        _pressed = false;
        _released = false;
    }
}
