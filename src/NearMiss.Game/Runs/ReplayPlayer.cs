using NearMiss.Game.Replays;
using NearMiss.Platform;

namespace NearMiss.Game.Runs;

/// <summary>
/// Plays a replay into a host: each frame gets its recorded time and input, and after every
/// <see cref="Replay.ChecksumEvery"/>th frame the game's state checksum must match the recorded one. The first
/// that does not stops playback at that frame (<see cref="divergedAt"/>, <see cref="DivergenceLine"/>); at the end
/// the run's outcome must match too. A replay that begins at a later start screen entry first lets the freshly
/// built game warm up (frames of 1/60 s, no input) up to its own start screen, which the game then enters as that
/// entry; there the game takes up the recorded preferences, clocks and ad loading, and the recorded frames follow.
/// The person watching pauses and goes on with Esc or P; in the window a corner badge (<see cref="ReplayBadge"/>)
/// shows the day, the car and how far the playback is.
/// </summary>
public sealed class ReplayPlayer : IFramePlayback
{
    public const string Badge = "REPLAY", PausedBadge = "REPLAY  (paused)";
    private readonly Replay _replay;
    private readonly GameSession _session;
    private readonly InputTrack.Reader _input;
    private readonly RunWatcher _runs;
    private readonly SlowMotionWatch _slow;
    private readonly InputTrack.Reader _noInput = new(Array.Empty<byte>());
    private bool _warming;
    private readonly ReplayBadge? _badge;

    /// <param name="showBadge">the playback is watched in a window: the corner badge is built (never headless, where nothing is drawn)</param>
    public ReplayPlayer(Replay replay, GameSession session, bool showBadge = false)
    {
        _replay = replay;
        _session = session;
        _input = new InputTrack.Reader(replay.input);
        _runs = new RunWatcher(session.player);
        _slow = new SlowMotionWatch(replay, session.engine.time);
        _warming = replay.startNumber > 0;
        if (_warming) session.context.random.ContinueFrom(replay.startNumber);
        if (showBadge) _badge = ReplayBadge.Build(session.engine, replay, session.config);
    }

    /// <summary>The corner badge, when the playback is watched in a window.</summary>
    public ReplayBadge? cornerBadge => _badge;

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

    public float FrameTime(int frame)
    {
        int i = frame - _replay.firstFrame;
        return !_warming && i >= 0 && i < _replay.frames ? _replay.frameTimes[i] : 1f / 60f;
    }

    public InputSnapshot InputOf(int frame, List<string> clicks, List<string> clicksBefore)
    {
        if (_warming) return _noInput.Frame(frame, clicks, clicksBefore);
        if (frame == _replay.firstFrame && _replay.startNumber > 0) TakeUpClock();
        return _input.Frame(frame, clicks, clicksBefore);
    }

    public void FrameEnded(int frame)
    {
        if (_warming)
        {
            if (_session.context.random.startsEntered >= _replay.startNumber) TakeUpStart();
            return;
        }
        framesPlayed = frame - _replay.firstFrame + 1;
        _badge?.Show(framesPlayed, viewerPaused);
        _runs.FrameEnded(frame);
        _slow.FrameEnded(frame, _session.player);
        int k = _replay.ChecksumIndex(frame);
        if (k >= 0 && k < _replay.checksums.Length && _replay.checksums[k] != StateChecksum.Of(_session.player, frame))
        {
            divergedAt = frame;
            return;
        }
        if (frame == _replay.lastFrame && (!_replay.outcome.SameAs(outcome) || _runs.runDaily != _replay.runDaily || !SameRunFrames())) divergedAt = frame;
    }

    /// <summary>The run played began and ended at the frames the replay says (what its fingerprint is taken over).</summary>
    private bool SameRunFrames() =>
        _replay.runNumber == 0 || (_runs.runStartFrame == _replay.runStartFrame && _runs.runEndFrame == _replay.runEndFrame);

    /// <summary>
    /// The warmed-up game has entered its start screen as the recorded entry: the preferences become the recorded
    /// ones (the warm-up may have written some) and the game's clocks and the ad network's loading go on from where
    /// the recording had them.
    /// </summary>
    private void TakeUpStart()
    {
        _warming = false;
        var engine = _session.engine;
        engine.prefs.ReplaceAll(_replay.prefsInts, _replay.prefsTexts);
        engine.time.Resume(_replay.startTime, _replay.startUnscaledTime, _replay.firstFrame - 1);
        if (engine.ads is SimulatedAdvertising ads) ads.loading = _replay.adLoading;
    }

    /// <summary>A hand-moved clock (headless) shows the local date and real time the recorded first frame began with.</summary>
    private void TakeUpClock()
    {
        var engine = _session.engine;
        if (engine.clock is not ManualClock clock) return;
        clock.localNow = new DateTime(_replay.startLocalTicks, DateTimeKind.Local);
        clock.realSeconds += _replay.startRealTime - engine.time.realtimeSinceStartup;
    }

    public void ViewerInput(InputState viewer)
    {
        if (viewer.GetKeyDown(Key.Escape) || viewer.GetKeyDown(Key.P) || viewer.GetPadButtonDown(PadButton.Start))
        {
            viewerPaused = !viewerPaused;
            _badge?.Show(framesPlayed, viewerPaused);
        }
    }
}
