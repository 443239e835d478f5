using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Replays;

/// <summary>
/// Looks for slow motion the game itself does not explain, window by window of <see cref="Replay.ChecksumEvery"/>
/// frames while a run is being driven. The game slows its own time in slow zones and after crashes (its time
/// scale); frames that claim less time than passed on the recording's clock, or that are shorter than the frame
/// cap lets a frame be, slow the game for the player in a way the game never asked for.
/// A window is flagged when (a) its frame times add up to under <see cref="ClockShare"/> of the real time the
/// recording's clock saw pass (windows with a stalled frame, clamped at 0.1 s, are passed over: a stall hides
/// time), or (b) the frame rate was capped and over half of its frames are shorter than
/// <see cref="CapShare"/> of the cap's frame period while the game's own time scale was 1 (no zone, no crash).
/// </summary>
public sealed class SlowMotionWatch
{
    public const float ClockShare = 0.8f, CapShare = 0.8f;
    private readonly Replay _replay;
    private readonly GameTime _time;
    private readonly List<string> _flags = new();
    private double _frameSum;
    private int _frames, _short;
    private bool _allDriving = true, _stalled;

    public SlowMotionWatch(Replay replay, GameTime time)
    {
        _replay = replay;
        _time = time;
    }

    public IReadOnlyList<string> flags => _flags;

    public void FrameEnded(int frame, PlayerController player)
    {
        float dt = _time.unscaledDeltaTime;
        _frameSum += dt;
        _frames++;
        bool driving = player.gameState == GameState.PLAYING && !_time.paused;
        if (!driving) _allDriving = false;
        if (dt >= GameTime.MaxFrameTime) _stalled = true;
        int cap = _time.targetFrameRate;
        if (driving && cap > 0 && _time.timeScale >= 1f && dt < CapShare / cap) _short++;
        if (frame % Replay.ChecksumEvery != 0) return;

        int k = _replay.ChecksumIndex(frame);
        if (_allDriving && !_stalled && k >= 1 && k < _replay.realTimes.Length)
        {
            double real = _replay.realTimes[k] - _replay.realTimes[k - 1];
            if (real > 0 && _frameSum < ClockShare * real)
                _flags.Add($"frames {frame - Replay.ChecksumEvery + 1}-{frame}: slow motion not explained by slow zones or crashes " +
                           $"(the frames claim {_frameSum:0.000} s of {real:0.000} s that passed)");
        }
        if (_short * 2 > _frames)
            _flags.Add($"frames {frame - Replay.ChecksumEvery + 1}-{frame}: slow motion not explained by slow zones or crashes " +
                       $"({_short} frames shorter than the {cap} fps frame cap allows)");
        _frameSum = 0;
        _frames = _short = 0;
        _allDriving = true;
        _stalled = false;
    }
}
