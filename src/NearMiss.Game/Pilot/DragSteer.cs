using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Pilot;

/// <summary>
/// Turns a wanted steering target into drag moves, the way a finger on the road would: press somewhere that is
/// not on the HUD, then move sideways by the pixels that shift the target by the wanted amount (the game moves
/// the target by the drag's fraction of the screen width × the full road width × the move granularity), and
/// lift the finger after a while without steering or before the pointer would leave the screen.
/// </summary>
public sealed class DragSteer
{
    /// <summary>Seconds without a move before the finger lifts.</summary>
    public const float IdleRelease = 0.75f;
    /// <summary>Pointer moves below this many pixels are not made.</summary>
    public const float MinMovePixels = 0.05f;

    private readonly Engine _engine;
    private bool _down;
    private bool _justPressed;
    private Vector2 _pointer;
    private float _idle;
    private bool _moved;
    private float _expected;

    public DragSteer(Engine engine) { _engine = engine; }

    public bool isDown => _down;
    public Vector2 pointer => _pointer;
    /// <summary>Presses and releases made for steering, for reports and tests.</summary>
    public int presses { get; private set; }

    /// <summary>Target units per pixel of horizontal drag on a screen of this width.</summary>
    public static float UnitsPerPixel(GameConfig cfg, int screenWidth) =>
        cfg.路面含减速带宽度 * cfg.移动粒度 / Math.Max(1, screenWidth);

    /// <summary>
    /// Moves the pointer so that the game's target goes from <paramref name="currentTarget"/> to
    /// <paramref name="wantedTarget"/> in this frame (as far as a press allows: the frame of a press moves nothing).
    /// </summary>
    public void Steer(InputFeed feed, GameConfig cfg, float currentTarget, float wantedTarget, float frameTime)
    {
        int w = feed.screenWidth, h = feed.screenHeight;
        // A drag the game did not take (the press landed on the HUD, or a screen came and went): lift and retry.
        if (_down && _moved && MathF.Abs(currentTarget - _expected) > 0.1f) Release(feed);
        _moved = false;
        // The player's steering sensitivity scales every drag the game takes.
        float perPixel = UnitsPerPixel(cfg, w) * (_engine.game.player?.settings.steeringSensitivity ?? 1f);
        float dx = (wantedTarget - currentTarget) / perPixel;
        if (MathF.Abs(dx) < MinMovePixels)
        {
            Hold(feed, frameTime);
            return;
        }
        _idle = 0;
        if (_down && !_justPressed)
        {
            float nx = _pointer.X + dx;
            if (nx < 0.02f * w || nx > 0.98f * w)
            {
                // Lift the finger and put it down again near the middle on the next frame.
                Release(feed);
                return;
            }
        }
        if (!_down)
        {
            Press(feed, w, h);
            return;
        }
        _justPressed = false;
        _pointer.X += dx;
        feed.PointerMove(_pointer.X, _pointer.Y);
        _moved = true;
        float half = cfg.路面含减速带宽度 * 0.5f;
        _expected = Math.Clamp(wantedTarget, -half, half);
    }

    /// <summary>Holds still: the pointer stays where it is (pinned there, so nothing else moves it); the finger lifts after a while.</summary>
    public void Hold(InputFeed feed, float frameTime)
    {
        if (!_down) return;
        _idle += frameTime;
        if (_idle >= IdleRelease)
        {
            Release(feed);
            return;
        }
        feed.PointerMove(_pointer.X, _pointer.Y);
    }

    public void Release(InputFeed feed)
    {
        if (!_down) return;
        feed.PointerUp();
        _down = false;
        _justPressed = false;
        _moved = false;
        _idle = 0;
    }

    /// <summary>Where a drag starts on a <paramref name="w"/>×<paramref name="h"/> screen: below the HUD's panels, in the middle; if something of the UI is there, a little higher or lower.</summary>
    public static Vector2 PressPoint(Engine engine, int w, int h)
    {
        var p = new Vector2(w * 0.5f, h * 0.78f);
        for (int i = 0; i < 6 && engine.ui.HitTest(p) != null; i++)
            p = new Vector2(w * 0.5f, h * (0.62f + 0.06f * i));
        return p;
    }

    private void Press(InputFeed feed, int w, int h)
    {
        _pointer = PressPoint(_engine, w, h);
        feed.PointerDown(_pointer.X, _pointer.Y);
        _down = true;
        _justPressed = true;
        presses++;
    }
}
