using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Turns raylib's input state into platform input: the left mouse button (or the first touch) as the primary
/// pointer in window pixels from the top-left, the mapped keys, the first gamepad, the window size, and focus
/// changes as application pause and resume. Only changes are fed, so scripted input given to the same feed is
/// not undone (a scripted pad stays plugged in while no real one comes or goes).
/// <para>
/// raylib samples the mouse button and keys once per poll of the window events, so a press and release between
/// two frames would be lost. Mouse clicks are heard through <see cref="GlfwMouseHook"/> (every press and release
/// in order); keys through raylib's queue of keys pressed. Both are fed as a press and a release in one frame.
/// </para>
/// </summary>
internal sealed class InputSampler
{
    private bool _touchDown;
    private bool _focused;
    private bool _hookTried, _hooked, _mouseHeld;
    private readonly bool[] _clicks = new bool[40];
    private int _pad = -1;
    private readonly float[] _axes = new float[(int)PadAxis.Count];

    public InputSampler()
    {
        _focused = RL.IsWindowFocused();
    }

    /// <summary>F11 was pressed since the last sample (the host toggles fullscreen on it).</summary>
    public bool fullscreenToggleRequested { get; private set; }

    /// <summary>Mouse presses and releases are heard one by one (not only as the state at each frame).</summary>
    public bool hearsEveryClick => _hooked;

    public void Sample(InputFeed feed, Engine engine)
    {
        if (!_hookTried) InstallHook(engine.log);
        feed.ScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        SamplePointer(feed);
        SampleKeys(feed);
        SamplePad(feed, engine.log);
        bool focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            feed.Focus(focused);
        }
    }

    private void InstallHook(Logger log)
    {
        _hookTried = true;
        var why = GlfwMouseHook.Install();
        _hooked = why == null;
        _mouseHeld = _hooked && GlfwMouseHook.held;
        if (!_hooked) log.Info($"window: mouse clicks are read once a frame ({why}); a click quicker than a frame may be missed");
    }

    private void SamplePointer(InputFeed feed)
    {
        bool mouseActive = _hooked
            ? _mouseHeld || GlfwMouseHook.held
            : RL.IsMouseButtonDown(MouseButton.Left) || RL.IsMouseButtonPressed(MouseButton.Left) || RL.IsMouseButtonReleased(MouseButton.Left);
        int touches = RL.GetTouchPointCount();
        // A real touch screen without mouse emulation: follow the first finger.
        if (touches > 0 && !mouseActive)
        {
            var p = RL.GetTouchPosition(0);
            if (!_touchDown) feed.PointerDown(p.X, p.Y); else feed.PointerMove(p.X, p.Y);
            _touchDown = true;
            return;
        }
        if (_touchDown && touches == 0)
        {
            _touchDown = false;
            feed.PointerUp();
        }
        var pos = RL.GetMousePosition();
        if (_hooked)
        {
            int n = GlfwMouseHook.Take(_clicks, _mouseHeld);
            if (n == 0 && RL.GetMouseDelta() != Vector2.Zero) feed.PointerMove(pos.X, pos.Y);
            for (int i = 0; i < n; i++)
            {
                if (_clicks[i]) feed.PointerDown(pos.X, pos.Y);
                else
                {
                    feed.PointerMove(pos.X, pos.Y);
                    feed.PointerUp();
                }
                _mouseHeld = _clicks[i];
            }
            return;
        }
        if (RL.IsMouseButtonPressed(MouseButton.Left)) feed.PointerDown(pos.X, pos.Y);
        else if (RL.GetMouseDelta() != Vector2.Zero) feed.PointerMove(pos.X, pos.Y);
        if (RL.IsMouseButtonReleased(MouseButton.Left)) feed.PointerUp();
    }

    private void SampleKeys(InputFeed feed)
    {
        fullscreenToggleRequested = false;
        var keys = KeyMap.keys;
        for (int i = 0; i < keys.Length; i++)
        {
            var (raylibKey, key) = keys[i];
            if (RL.IsKeyPressed(raylibKey))
            {
                feed.KeyDown(key);
                if (key == Key.F11) fullscreenToggleRequested = true;
            }
            if (RL.IsKeyReleased(raylibKey)) feed.KeyUp(key);
        }
        // Keys pressed since the last frame, in order. One that raylib's state does not show as pressed was
        // tapped and let go between two frames (or let go and pressed again): it is fed as both.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var raylibKey = (KeyboardKey)code;
            if (RL.IsKeyPressed(raylibKey) || !KeyMap.TryGet(raylibKey, out var key)) continue;
            if (RL.IsKeyDown(raylibKey))
            {
                feed.KeyUp(key);
                feed.KeyDown(key);
            }
            else
            {
                feed.KeyDown(key);
                feed.KeyUp(key);
            }
            if (key == Key.F11) fullscreenToggleRequested = true;
        }
    }

    /// <summary>Follows the first pad raylib has: plugged in or out, buttons pressed and released, axes moved.</summary>
    private void SamplePad(InputFeed feed, Logger log)
    {
        int pad = _pad >= 0 && RL.IsGamepadAvailable(_pad) ? _pad : FirstPad();
        if (pad != _pad)
        {
            if (_pad >= 0)
            {
                feed.PadConnected(false);
                log.Info("gamepad disconnected");
            }
            _pad = pad;
            Array.Clear(_axes);
            if (pad >= 0)
            {
                feed.PadConnected(true);
                log.Info($"gamepad connected: {RL.GetGamepadName_(pad)}");
            }
        }
        if (pad < 0) return;
        var buttons = PadMap.buttons;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (raylibButton, button) = buttons[i];
            if (RL.IsGamepadButtonPressed(pad, raylibButton)) feed.PadButtonDown(button);
            if (RL.IsGamepadButtonReleased(pad, raylibButton)) feed.PadButtonUp(button);
        }
        var axes = PadMap.axes;
        for (int i = 0; i < axes.Length; i++)
        {
            var (raylibAxis, axis) = axes[i];
            float v = PadMap.Normalise(axis, RL.GetGamepadAxisMovement(pad, raylibAxis));
            if (v == _axes[(int)axis]) continue;
            _axes[(int)axis] = v;
            feed.PadAxis(axis, v);
        }
    }

    private static int FirstPad()
    {
        for (int i = 0; i < PadMap.MaxPads; i++)
            if (RL.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
