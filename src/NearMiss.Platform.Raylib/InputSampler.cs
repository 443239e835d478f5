using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Turns raylib's input state into platform input: the left mouse button (or the first touch) as the primary
/// pointer in window pixels from the top-left, the mapped keys, the window size, and focus changes as
/// application pause and resume. Only changes are fed, so scripted input given to the same feed is not undone.
/// </summary>
internal sealed class InputSampler
{
    private bool _touchDown;
    private bool _focused;

    public InputSampler()
    {
        _focused = RL.IsWindowFocused();
    }

    /// <summary>F11 was pressed since the last sample (the host toggles fullscreen on it).</summary>
    public bool fullscreenToggleRequested { get; private set; }

    public void Sample(InputFeed feed, Engine engine)
    {
        feed.ScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        SamplePointer(feed);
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
        bool focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            feed.Focus(focused);
        }
    }

    private void SamplePointer(InputFeed feed)
    {
        bool mouseActive = RL.IsMouseButtonDown(MouseButton.Left) || RL.IsMouseButtonPressed(MouseButton.Left)
                           || RL.IsMouseButtonReleased(MouseButton.Left);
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
        if (RL.IsMouseButtonPressed(MouseButton.Left)) feed.PointerDown(pos.X, pos.Y);
        else if (RL.GetMouseDelta() != Vector2.Zero) feed.PointerMove(pos.X, pos.Y);
        if (RL.IsMouseButtonReleased(MouseButton.Left)) feed.PointerUp();
    }
}
