using NearMiss.Game.Core;
namespace NearMiss.Game.Replays;

/// <summary>
/// Follows the runs of a launch from frame to frame: a run begins when a new run's data appears while playing,
/// and ends at the result screen or back at the start screen (a revive keeps it going). It keeps what the run's
/// replay reports: its score, distance, crashes and near misses.
/// </summary>
public sealed class RunWatcher
{
    private readonly PlayerController _player;
    private GameData? _run;
    private int _crashesAtStart, _nearMissesAtStart;
    private float _lastZ;

    public RunWatcher(PlayerController player) { _player = player; }

    public int runNumber { get; private set; }
    public int runStartFrame { get; private set; }
    /// <summary>The frame the last run begun ended with, or 0 while it goes on.</summary>
    public int runEndFrame { get; private set; }
    public bool running { get; private set; }
    /// <summary>How the last run begun was started (classic, or daily on a day's road).</summary>
    public RunMode runMode { get; private set; } = RunMode.classic;
    /// <summary>The day whose daily road the last run begun drove, or none.</summary>
    public DateOnly? runDaily => runMode.isDaily ? runMode.date : null;
    /// <summary>The last run ended with the frame just watched.</summary>
    public bool endedNow { get; private set; }

    public void FrameEnded(int frame)
    {
        var p = _player;
        endedNow = false;
        if (p.gameState == GameState.PLAYING && p.gameData != null && p.gameData != _run)
        {
            _run = p.gameData;
            runNumber++;
            runStartFrame = frame;
            runEndFrame = 0;
            running = true;
            runMode = p.runMode;
            _crashesAtStart = p.counters.crashes;
            _nearMissesAtStart = p.counters.nearMisses;
        }
        if (!running) return;
        if (p.gameState is GameState.PLAYING or GameState.END) _lastZ = p.transform.position.Z;
        if (p.gameState == GameState.START || _player.engine.game.screens.resultShown)
        {
            running = false;
            endedNow = true;
            runEndFrame = frame;
        }
    }

    /// <summary>The outcome of the last run begun (as far as it went), for a replay of <paramref name="frames"/> frames.</summary>
    public ReplayOutcome Outcome(int frames)
    {
        var p = _player;
        var t = _player.engine.time;
        if (_run == null) return new ReplayOutcome(0, 0, 0, 0, frames, t.time, t.unscaledTime);
        return new ReplayOutcome(_run.score, _lastZ - p.startPos.Z, p.counters.crashes - _crashesAtStart,
            p.counters.nearMisses - _nearMissesAtStart, frames, t.time, t.unscaledTime);
    }
}
