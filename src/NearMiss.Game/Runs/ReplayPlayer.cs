using NearMiss.Game.Replays;
using NearMiss.Platform;

namespace NearMiss.Game.Runs;

/// <summary>
/// Plays a replay into a host: each frame gets its recorded time and input, and after every
/// <see cref="Replay.ChecksumEvery"/>th frame the game's state checksum must match the recorded one. The first
/// that does not stops playback at that frame (<see cref="divergedAt"/>, <see cref="DivergenceLine"/>); at the end
/// the run's outcome must match too. The person watching pauses and goes on with Esc or P.
/// </summary>
public sealed class ReplayPlayer : IFramePlayback
{
    public const string Badge = "REPLAY", PausedBadge = "REPLAY  (paused)";
    private readonly Replay _replay;
    private readonly GameSession _session;
    private readonly InputTrack.Reader _input;
    private readonly RunWatcher _runs;
    private readonly SlowMotionWatch _slow;

    public ReplayPlayer(Replay replay, GameSession session)
    {
        _replay = replay;
        _session = session;
        _input = new InputTrack.Reader(replay.input);
        _runs = new RunWatcher(session.player);
        _slow = new SlowMotionWatch(replay, session.engine.time);
    }

    /// <summary>Frames played so far.</summary>
    public int framesPlayed { get; private set; }
    /// <summary>The frame at which the game parted from the recording, or 0.</summary>
    public int divergedAt { get; private set; }
    public bool diverged => divergedAt > 0;
    public bool finished => diverged || framesPlayed >= _replay.frames;
    public bool viewerPaused { get; private set; }
    public string badge => viewerPaused ? PausedBadge : Badge;
    /// <summary>The outcome the playback reached (after the last frame).</summary>
    public ReplayOutcome outcome => _runs.Outcome(framesPlayed);
    /// <summary>Stretches of unexplained slow motion seen while playing.</summary>
    public IReadOnlyList<string> slowMotion => _slow.flags;
    /// <summary>The day whose daily road the played run drove, or none (a classic run).</summary>
    public DateOnly? runDaily => _runs.runDaily;

    public string DivergenceLine => $"replay diverges at frame {divergedAt}";

    public float FrameTime(int frame) => frame >= 1 && frame <= _replay.frames ? _replay.frameTimes[frame - 1] : 1f / 60f;

    public InputSnapshot InputOf(int frame, List<string> clicks, List<string> clicksBefore) => _input.Frame(frame, clicks, clicksBefore);

    public void FrameEnded(int frame)
    {
        framesPlayed = frame;
        _runs.FrameEnded(frame);
        _slow.FrameEnded(frame, _session.player);
        if (frame % Replay.ChecksumEvery == 0)
        {
            int k = frame / Replay.ChecksumEvery - 1;
            if (k < _replay.checksums.Length && _replay.checksums[k] != StateChecksum.Of(_session.player, frame))
            {
                divergedAt = frame;
                return;
            }
        }
        if (frame == _replay.frames && (!_replay.outcome.SameAs(outcome) || _runs.runDaily != _replay.runDaily)) divergedAt = frame;
    }

    public void ViewerInput(InputState viewer)
    {
        if (viewer.GetKeyDown(Key.Escape) || viewer.GetKeyDown(Key.P) || viewer.GetPadButtonDown(PadButton.Start))
            viewerPaused = !viewerPaused;
    }
}
