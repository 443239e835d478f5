using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// How a host tells the engine what happened since the last frame. Events queue up between frames and are
/// applied at the frame's input step; a press and release in one frame both count (the UI takes them as a
/// click). A press that comes after a release in the same frame waits for the next frame, so the release still
/// ends the earlier press and the new press is not lost.
/// </summary>
public sealed class InputFeed
{
    private bool _pressed, _released, _held;
    private Vector2 _position;
    private bool _laterPress, _laterRelease;
    private Vector2 _laterPosition;
    private readonly bool[] _keyHeld = new bool[(int)Key.Count];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];
    private readonly bool[] _keyUp = new bool[(int)Key.Count];
    private int _width = 1280, _height = 720;
    private readonly PadFeed _pad = new();

    /// <summary>
    /// Pointer positions are kept to an eighth of a pixel (a mouse gives whole pixels anyway; the built-in driver's
    /// drags are rounded so): a replay then stores a drag as small steps of eighths instead of the raw bits.
    /// </summary>
    public const float PointerSteps = 8f;

    public static float ToPointerStep(float v) => MathF.Round(v * PointerSteps) / PointerSteps;

    public void PointerMove(float x, float y)
    {
        x = ToPointerStep(x);
        y = ToPointerStep(y);
        if (_laterPress) _laterPosition = new Vector2(x, y);
        else _position = new Vector2(x, y);
        _pad.NoteOtherInput();
    }

    public void PointerDown(float x, float y)
    {
        x = ToPointerStep(x);
        y = ToPointerStep(y);
        _pad.NoteOtherInput();
        if (_released)
        {
            // This frame already ended a press; the new one is the next frame's.
            _laterPress = true;
            _laterRelease = false;
            _laterPosition = new Vector2(x, y);
            return;
        }
        _position = new Vector2(x, y);
        _pressed = true;
        _held = true;
    }

    public void PointerUp()
    {
        if (_laterPress)
        {
            _laterRelease = true;
            return;
        }
        if (!_held && !_pressed) return;
        _released = true;
        _held = false;
    }

    public void KeyDown(Key k)
    {
        if (!_keyHeld[(int)k]) _keyDown[(int)k] = true;
        _keyHeld[(int)k] = true;
        _pad.NoteOtherInput();
    }

    public void KeyUp(Key k)
    {
        if (_keyHeld[(int)k]) _keyUp[(int)k] = true;
        _keyHeld[(int)k] = false;
    }

    // ---------------------------------------------------------------- gamepad

    /// <summary>A gamepad was plugged in (it counts as the input in use) or pulled out (its buttons are released).</summary>
    public void PadConnected(bool connected) => _pad.Connect(connected);

    /// <summary>A pad button went down; a pad that was not connected is from now on.</summary>
    public void PadButtonDown(PadButton b) => _pad.ButtonDown(b);

    public void PadButtonUp(PadButton b) => _pad.ButtonUp(b);

    /// <summary>Where an axis stands now (clamped to its range; not a number counts as rest).</summary>
    public void PadAxis(PadAxis axis, float value) => _pad.Axis(axis, value);

    /// <summary>Whether a pad is connected, as the next frame will see it.</summary>
    public bool padConnected => _pad.connected;

    // ---------------------------------------------------------------- window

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
        _pad.ApplyTo(input);
        _pressed = false;
        _released = false;
        if (_laterPress)
        {
            _laterPress = false;
            _position = _laterPosition;
            _pressed = true;
            _held = true;
            if (_laterRelease)
            {
                _laterRelease = false;
                _released = true;
                _held = false;
            }
        }
    }
}
