using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Fairness;
using NearMiss.Game.Pilot;
using NearMiss.Platform;

namespace NearMiss.Game.Runs;

/// <summary>
/// Drives a run along the solver's escape path, through the drag input a player gives: each frame it reads the
/// road, asks the solver for a path (ending near the middle of the road), and moves the pointer so the game's own
/// drag rule puts the target where the path's next step needs it. The finger stays down, so every frame's move
/// counts; it lifts and presses again (a press moves nothing) only when the pointer would leave the screen.
/// </summary>
public sealed class FairDriver : IInputDriver
{
    /// <summary>Room kept round boxes beyond the solver's own, for the float rounding of a drag.</summary>
    public const float Margin = 0.02f;

    private readonly Engine _engine;
    private readonly PlayerController _pc;
    private readonly TrafficReader _reader = new();
    private bool _down, _justPressed;
    private Vector2 _pointer;
    private float _anchorTarget, _anchorX;
    private float _prevX;
    private bool _hadPath = true;

    public FairDriver(Engine engine, PlayerController pc, float frameTime)
    {
        _engine = engine;
        _pc = pc;
        solver = new EscapeSolver(frameTime);
        frameSeconds = frameTime;
    }

    public EscapeSolver solver { get; }
    public TrafficTable table { get; } = new();
    public float frameSeconds { get; }
    /// <summary>Frames driven, and the times a path was there one frame and gone the next (walls met).</summary>
    public int framesDriven { get; private set; }
    public int wallsMet { get; private set; }
    /// <summary>The last solve found a path (false while the car is in a wall).</summary>
    public bool hasPath => _hadPath;
    /// <summary>Told of each wall met, with the car's z.</summary>
    public Action<float>? wallMet;

    public void Drive(InputFeed feed)
    {
        if (_pc.gameState != GameState.PLAYING || _engine.paused)
        {
            Release(feed);
            _prevX = _pc.transform.position.X;
            return;
        }
        framesDriven++;
        var pos = _pc.transform.position;
        float frame = _engine.time.unscaledDeltaTime > 0 ? _engine.time.unscaledDeltaTime : frameSeconds;
        table.car = TrafficReader.Car(_pc, _prevX, frame);
        _prevX = pos.X;
        _reader.ReadTraffic(_pc, table);
        var q = EscapeQuery.Free;
        q.margin = Margin;
        bool path = solver.Solve(table, q);
        if (!path)
        {
            // The room kept round boxes is the driver's own caution: a wall is only a wall without it.
            q.margin = 0f;
            path = solver.Solve(table, q);
        }
        if (!path && _hadPath)
        {
            wallsMet++;
            wallMet?.Invoke(pos.Z);
        }
        _hadPath = path;
        float want = solver.pathFrames > 1 ? solver.pathTarget[1] : _pc.playerTargetX;
        Steer(feed, want);
    }

    /// <summary>Moves the pointer so the target goes to <paramref name="want"/> this frame.</summary>
    private void Steer(InputFeed feed, float want)
    {
        int w = feed.screenWidth, h = feed.screenHeight;
        var cfg = _pc.gameConfig;
        float perPixel = cfg.路面含减速带宽度 * cfg.移动粒度 * _pc.settings.steeringSensitivity / Math.Max(1, w);
        if (!_down)
        {
            Press(feed, w, h);
            return;
        }
        float x = _anchorX + (want - _anchorTarget) / perPixel;
        if (x < 0 || x > w)
        {
            Release(feed);
            return;
        }
        if (_justPressed)
        {
            // The press frame set the drag's start; from here the target follows the pointer.
            _justPressed = false;
        }
        // Aim from the target the game really has, so rounding never piles up.
        x = _pointer.X + (want - _pc.playerTargetX) / perPixel;
        _pointer.X = x;
        feed.PointerMove(_pointer.X, _pointer.Y);
    }

    private void Press(InputFeed feed, int w, int h)
    {
        _pointer = DragSteer.PressPoint(_engine, w, h);
        feed.PointerDown(_pointer.X, _pointer.Y);
        _down = true;
        _justPressed = true;
        _anchorX = _pointer.X;
        _anchorTarget = _pc.playerTargetX;
    }

    private void Release(InputFeed feed)
    {
        if (!_down) return;
        feed.PointerUp();
        _down = false;
        _justPressed = false;
    }
}
