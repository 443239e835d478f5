using NearMiss.Game.Career.Missions;
using NearMiss.Game.Replays;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Runs;

/// <summary>
/// Records a launch for replays: made before the game is built (it notes the preferences, the settings that
/// steer play and the local date and time the game starts from), then attached to the built game and its host,
/// it keeps every frame's time and input and a checksum every <see cref="Replay.ChecksumEvery"/> frames.
/// Each time the start screen is entered again, what was kept begins anew from a header of that moment (the start
/// entry's number, the clocks, preferences, settings and ad loading), so at the end of each run
/// <see cref="runEnded"/> gets a replay of that run alone: from the start screen before it to its end.
/// <see cref="Snapshot"/> makes one at any time; <see cref="LaunchSnapshot"/> the whole launch, when the recorder
/// was asked to keep it. Room for ten minutes is reserved up front, so recording allocates nothing frame to frame.
/// </summary>
public sealed class ReplayRecorder : IFrameRecorder
{
    private readonly Replay _launchStart;
    private readonly FrameLog _run = new();
    private readonly FrameLog? _launch;
    private Replay _runStart;
    private GameSession? _session;
    private RunWatcher? _runs;
    private int _runCar, _startsSeen;
    private bool _clocksPending;

    private ReplayRecorder(Replay start, bool keepLaunch)
    {
        _launchStart = _runStart = start;
        if (keepLaunch) _launch = new FrameLog();
    }

    /// <summary>Notes what the game will start from; call before <see cref="GameSession.Build"/>.</summary>
    /// <param name="keepLaunch">keep the whole launch as well, for <see cref="LaunchSnapshot"/> (it grows with the launch)</param>
    public static ReplayRecorder Begin(Engine engine, AdFill ads, GameSettings settings, DateOnly? daily = null, bool fairTrafficForced = false, bool keepLaunch = false)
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
        NotePrefs(start, engine.prefs);
        return new ReplayRecorder(start, keepLaunch);
    }

    private static void NotePrefs(Replay into, Preferences prefs)
    {
        foreach (var kv in SortedByKey(prefs.storedInts)) into.prefsInts.Add(kv);
        foreach (var kv in SortedByKey(prefs.storedTexts)) into.prefsTexts.Add(kv);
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
        _launchStart.seed = session.seed;
        _launchStart.configHash = ConfigHash.Of(session.configPath);
        _runCar = session.player.currentCar;
        // The missions the launch begins with: a playback judges the same ones.
        _launchStart.SetSection(MissionBook.Key, session.missions.book.ToBytes());
        host.recorder = this;
    }

    /// <summary>Adds named sections to each replay made (a ghost track), before it is handed on or saved.</summary>
    public Action<Replay>? addSections { get; set; }

    /// <summary>Called with a replay of the run (from the start screen before it) each time a run ends.</summary>
    public Action<Replay>? runEnded { get; set; }

    /// <summary>Frames recorded in the launch.</summary>
    public int frames { get; private set; }
    public RunWatcher? runs => _runs;

    public void RecordInput(int frame, float frameTime, InputSnapshot input, IReadOnlyList<string> clicks, IReadOnlyList<string> clicksBefore)
    {
        if (frames++ == 0 && frame != 1)
        {
            // Attached to a game that had already run: the recording begins with this frame.
            _launchStart.firstFrame = frame;
            _run.Clear(frame);
            _launch?.Clear(frame);
        }
        if (_clocksPending)
        {
            // The local date and real time the replay's first frame begins with (the host has moved its clock on).
            var engine = _session!.engine;
            _runStart.startLocalTicks = engine.clock.localNow.Ticks;
            _runStart.startRealTime = engine.time.realtimeSinceStartup;
            _clocksPending = false;
        }
        _run.Add(frame, frameTime, input, clicks, clicksBefore);
        _launch?.Add(frame, frameTime, input, clicks, clicksBefore);
    }

    public void FrameEnded(int frame)
    {
        var session = _session!;
        if (frame % Replay.ChecksumEvery == 0)
        {
            ulong sum = StateChecksum.Of(session.player, frame);
            float real = session.engine.time.realtimeSinceStartup;
            _run.Checksum(sum, real);
            _launch?.Checksum(sum, real);
        }
        bool wasRunning = _runs!.running;
        _runs.FrameEnded(frame);
        if (!wasRunning && _runs.running) _runCar = session.player.currentCar;
        if (_runs.endedNow) runEnded?.Invoke(Snapshot());
        int starts = session.context.random.startsEntered;
        if (starts != _startsSeen)
        {
            _startsSeen = starts;
            // The warm-up's entry stays with the launch's first frames; every later one begins a replay of its own.
            if (starts >= 2) BeginFromStart(starts, frame);
        }
    }

    /// <summary>The start screen was entered (entry <paramref name="number"/>) in this frame: the next replay begins after it.</summary>
    private void BeginFromStart(int number, int frame)
    {
        var engine = _session!.engine;
        var settings = _session.player.settings;
        var s = _launchStart;
        var start = new Replay
        {
            configHash = s.configHash, seed = s.seed, ads = s.ads, fairTrafficForced = s.fairTrafficForced,
            steeringSensitivity = settings.steeringSensitivity, reducedMotion = settings.reducedMotion,
            frameCap = settings.frameCap, fairTraffic = settings.fairTraffic,
            startNumber = number,
            firstFrame = frame + 1,
            startTime = engine.time.time,
            startUnscaledTime = engine.time.unscaledTime,
            startLocalTicks = engine.clock.localNow.Ticks,
            startRealTime = engine.time.realtimeSinceStartup,
            adLoading = engine.ads is SimulatedAdvertising ads ? ads.loading : default,
        };
        NotePrefs(start, engine.prefs);
        // The missions as this start screen left them (the done ones already replaced).
        start.SetSection(MissionBook.Key, _session.missions.book.ToBytes());
        _runStart = start;
        _clocksPending = true;
        _run.Clear(frame + 1);
    }

    /// <summary>A replay of the run begun last (or of the start screen it waits on): every frame since the start screen before it.</summary>
    public Replay Snapshot() => Make(_runStart, _run);

    /// <summary>A replay of the whole launch so far; only when the recorder keeps it.</summary>
    public Replay LaunchSnapshot() =>
        Make(_launchStart, _launch ?? throw new InvalidOperationException("this recorder does not keep the launch"));

    private Replay Make(Replay s, FrameLog log)
    {
        // The run the replay is for: the last one begun, if it began within the replay's frames.
        var runs = _runs != null && _runs.runNumber > 0 && _runs.runStartFrame >= log.firstFrame ? _runs : null;
        bool finished = runs != null && !runs.running;
        var r = new Replay
        {
            configHash = s.configHash, seed = s.seed, startLocalTicks = s.startLocalTicks, ads = s.ads,
            steeringSensitivity = s.steeringSensitivity, reducedMotion = s.reducedMotion, frameCap = s.frameCap,
            daily = s.daily, fairTraffic = s.fairTraffic, fairTrafficForced = s.fairTrafficForced, prefsInts = s.prefsInts, prefsTexts = s.prefsTexts,
            startNumber = s.startNumber, firstFrame = s.firstFrame, startTime = s.startTime, startUnscaledTime = s.startUnscaledTime,
            startRealTime = s.startRealTime, adLoading = s.adLoading,
            car = _runCar,
            runNumber = runs?.runNumber ?? 0,
            runStartFrame = runs?.runStartFrame ?? 0,
            runFinished = finished,
            runEndFrame = finished ? runs!.runEndFrame : 0,
            runDaily = runs?.runDaily,
            frameTimes = log.times.AsSpan(0, log.frames).ToArray(),
            input = log.input.ToArray(),
            checksums = log.checksums.ToArray(),
            realTimes = log.realTimes.ToArray(),
        };
        var t = _session?.engine.time;
        foreach (var kv in s.sections) r.SetSection(kv.Key, kv.Value);
        r.outcome = runs?.Outcome(log.frames) ?? new ReplayOutcome(0, 0, 0, 0, log.frames, t?.time ?? 0, t?.unscaledTime ?? 0);
        addSections?.Invoke(r);
        return r;
    }

    /// <summary>The frames of one replay: times, input and checksums, in room kept from one replay to the next.</summary>
    private sealed class FrameLog
    {
        public float[] times = new float[36_000];
        public int frames, firstFrame = 1;
        public readonly InputTrack.Writer input = new(256 * 1024);
        public readonly List<ulong> checksums = new(1024);
        public readonly List<float> realTimes = new(1024);

        public void Add(int frame, float frameTime, InputSnapshot s, IReadOnlyList<string> clicks, IReadOnlyList<string> clicksBefore)
        {
            if (frames == times.Length) Array.Resize(ref times, times.Length * 2);
            times[frames++] = frameTime;
            input.Frame(frame, s, clicks, clicksBefore);
        }

        public void Checksum(ulong sum, float realTime)
        {
            checksums.Add(sum);
            realTimes.Add(realTime);
        }

        public void Clear(int first)
        {
            frames = 0;
            firstFrame = first;
            input.Reset();
            checksums.Clear();
            realTimes.Clear();
        }
    }
}
