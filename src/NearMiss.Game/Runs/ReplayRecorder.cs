using NearMiss.Game.Replays;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Runs;

/// <summary>
/// Records a launch for replays: made before the game is built (it notes the preferences, the settings that
/// steer play and the local date and time the game starts from), then attached to the built game and its host,
/// it keeps every frame's time and input and a checksum every <see cref="Replay.ChecksumEvery"/> frames. At the
/// end of each run it hands a replay of the launch up to then to <see cref="runEnded"/>; <see cref="Snapshot"/>
/// makes one at any time. Room for ten minutes is reserved up front, so recording allocates nothing frame to frame.
/// </summary>
public sealed class ReplayRecorder : IFrameRecorder
{
    private readonly Replay _start;
    private float[] _times = new float[36_000];
    private int _frames;
    private readonly InputTrack.Writer _input = new(256 * 1024);
    private readonly List<ulong> _checksums = new(1024);
    private readonly List<float> _realTimes = new(1024);
    private GameSession? _session;
    private RunWatcher? _runs;
    private int _runCar;

    private ReplayRecorder(Replay start) { _start = start; }

    /// <summary>Notes what the game will start from; call before <see cref="GameSession.Build"/>.</summary>
    public static ReplayRecorder Begin(Engine engine, AdFill ads, GameSettings settings, DateOnly? daily = null, bool fairTrafficForced = false)
    {
        var start = new Replay
        {
            daily = daily,
            fairTraffic = settings.fairTraffic,
            fairTrafficForced = fairTrafficForced,
            startLocalTicks = engine.clock.localNow.Ticks,
            ads = ads,
            steeringSensitivity = settings.steeringSensitivity,
            reducedMotion = settings.reducedMotion,
            frameCap = settings.frameCap,
        };
        foreach (var kv in SortedByKey(engine.prefs.storedInts)) start.prefsInts.Add(kv);
        foreach (var kv in SortedByKey(engine.prefs.storedTexts)) start.prefsTexts.Add(kv);
        return new ReplayRecorder(start);
    }

    private static List<KeyValuePair<string, T>> SortedByKey<T>(IReadOnlyDictionary<string, T> d)
    {
        var list = new List<KeyValuePair<string, T>>(d);
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>Starts recording the built game's frames on this host.</summary>
    public void Attach(GameSession session, GameHost host)
    {
        _session = session;
        _runs = new RunWatcher(session.player);
        _start.seed = session.seed;
        _start.configHash = ConfigHash.Of(session.configPath);
        _runCar = session.player.currentCar;
        host.recorder = this;
    }

    /// <summary>Adds named sections to each replay made (a ghost track), before it is handed on or saved.</summary>
    public Action<Replay>? addSections { get; set; }

    /// <summary>Called with a replay of the launch so far each time a run ends.</summary>
    public Action<Replay>? runEnded { get; set; }

    public int frames => _frames;
    public int inputBytes => _input.length;
    public RunWatcher? runs => _runs;

    public void RecordInput(int frame, float frameTime, InputSnapshot input, IReadOnlyList<string> clicks, IReadOnlyList<string> clicksBefore)
    {
        if (_frames == _times.Length) Array.Resize(ref _times, _times.Length * 2);
        _times[_frames++] = frameTime;
        _input.Frame(frame, input, clicks, clicksBefore);
    }

    public void FrameEnded(int frame)
    {
        var session = _session!;
        if (frame % Replay.ChecksumEvery == 0)
        {
            _checksums.Add(StateChecksum.Of(session.player, frame));
            _realTimes.Add(session.engine.time.realtimeSinceStartup);
        }
        bool wasRunning = _runs!.running;
        _runs.FrameEnded(frame);
        if (!wasRunning && _runs.running) _runCar = session.player.currentCar;
        if (_runs.endedNow) runEnded?.Invoke(Snapshot());
    }

    /// <summary>A replay of every frame recorded so far, for the last run begun.</summary>
    public Replay Snapshot()
    {
        var s = _start;
        var r = new Replay
        {
            configHash = s.configHash, seed = s.seed, startLocalTicks = s.startLocalTicks, ads = s.ads,
            steeringSensitivity = s.steeringSensitivity, reducedMotion = s.reducedMotion, frameCap = s.frameCap,
            daily = s.daily, fairTraffic = s.fairTraffic, fairTrafficForced = s.fairTrafficForced, prefsInts = s.prefsInts, prefsTexts = s.prefsTexts,
            car = _runCar,
            runNumber = _runs?.runNumber ?? 0,
            runStartFrame = _runs?.runStartFrame ?? 0,
            runFinished = _runs != null && _runs.runNumber > 0 && !_runs.running,
            runDaily = _runs?.runDaily,
            frameTimes = _times.AsSpan(0, _frames).ToArray(),
            input = _input.ToArray(),
            checksums = _checksums.ToArray(),
            realTimes = _realTimes.ToArray(),
        };
        r.outcome = _runs?.Outcome(_frames) ?? new ReplayOutcome(0, 0, 0, 0, _frames, 0, 0);
        addSections?.Invoke(r);
        return r;
    }
}
