using System.Globalization;
using NearMiss.Game;
using NearMiss.Game.Content;
using NearMiss.Game.Content.UI;
using NearMiss.Game.Runs;
using NearMiss.Game.Settings;
using NearMiss.Platform;
using NearMiss.Platform.Raylib;

namespace NearMiss;

/// <summary>Starts the game in a window or headless, as the command line says.</summary>
public static class Program
{
    /// <summary>
    /// ReplayLaunch adds 6 and 7 to these, so a new code must start above them. ExitUsage also
    /// covers a bad script, a bad effects variable and a preferences folder that cannot be used;
    /// ExitNoDisplay covers both a missing display and missing OpenGL.
    /// </summary>
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2, ExitNoDisplay = 3, ExitContent = 4, ExitAlreadyRunning = 5;

    public static int Main(string[] args)
    {
        // The launch benchmark's yardstick: nothing of the game runs before the empty window's frame.
        if (args.Length == 2 && args[0] == LaunchBench.EmptyWindowOption) return EmptyWindowLaunch(args[1]);
        // A signal closes the game with exit code 0 from the first moment on, even while it is still starting.
        using var signals = QuitSignals.Listen();
        // Whatever goes wrong, the player gets one line and an exit code, never a stack trace.
        try { return Launch(args, signals); }
        catch (Exception e)
        {
            try { Console.Error.WriteLine("nearmiss: unexpected failure: " + Safe(e.Message)); }
            catch (IOException) { }
            return ExitFailure;
        }
    }

    private static int EmptyWindowLaunch(string size)
    {
        var parts = size.Split('x');
        int w = int.Parse(parts[0], CultureInfo.InvariantCulture), h = int.Parse(parts[1], CultureInfo.InvariantCulture);
        EmptyWindow.ShowOneFrame(w, h, LaunchBench.Stamp);
        return ExitOk;
    }

    /// <summary>
    /// Keeps a message to the promised single line: "a", a line break and "b" become "a b", with a
    /// Windows line ending counted as one break.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    /// <summary>A message that may quote outside input unescaped (the runtime's, a file's): one line, control characters escaped.</summary>
    private static string Safe(string text) => SafeText.Escape(OneLine(text));

    private static int Launch(string[] args, QuitSignals signals)
    {
        var launch = new LaunchTimes();
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        CommandLine cl;
        InputScript? script = null;
        try
        {
            cl = CommandLine.Parse(args);
            if (cl.help)
            {
                Console.Out.WriteLine(CommandLine.Usage);
                return ExitOk;
            }
            if (cl.version)
            {
                Console.Out.WriteLine(VersionLine.Text);
                return ExitOk;
            }
            if (cl.exportIconDir != null) return IconExport.Write(cl.exportIconDir);
            cl.CheckInputs();
            if (cl.benchLaunch is int launches)
                return LaunchBench.Run(launches, cl.windowWidth, cl.windowHeight) ? ExitOk : ExitFailure;
            bool bench = cl.benchSeconds != null || cl.benchBareSeconds != null;
            if (cl.benchSeconds != null && cl.benchBareSeconds != null)
                throw new UsageException("--bench and --bench-bare run one at a time");
            if (cl.headless && cl.benchBareSeconds != null)
                throw new UsageException("--bench-bare draws; leave out --headless");
            if (cl.seeds != null && cl.fairnessKm == null)
                throw new UsageException("--seeds goes with --fairness");
            if (cl.jobs != null && cl.fairnessKm == null)
                throw new UsageException("--jobs goes with --fairness");
            if (cl.fairnessKm != null && (bench || cl.frames != null))
                throw new UsageException("--fairness says when to stop; leave out --frames and the benchmarks");
            if (cl.fairnessKm != null && cl.screenshotPath != null && cl.seeds is > 1)
                throw new UsageException("--fairness with --screenshot drives one seed in the window; leave out --seeds");
            if (cl.fairnessKm is float fairKm && cl.screenshotPath == null)
            {
                // A signal stops the drives where they are: the figures of the kilometres driven, marked cut short.
                int stopAsked = 0;
                signals.Running(() => Volatile.Write(ref stopAsked, 1));
                var figures = FairnessRun.Run(fairKm, cl.seed ?? 1, cl.seeds ?? 1, cl.fairTraffic, cl.configPath,
                    line => Console.Error.WriteLine("nearmiss: " + line), cl.daily, cl.jobs ?? Environment.ProcessorCount,
                    cl.fixedDt ?? FairnessRun.FrameTime, () => Volatile.Read(ref stopAsked) != 0);
                Console.Out.WriteLine(figures.ToJson());
                return ExitOk;
            }
            if (cl.headless && cl.frames == null && !bench && cl.replayPath == null)
                throw new UsageException("--headless needs --frames N (there is no window to close)");
            if (bench && cl.frames != null)
                throw new UsageException("--frames and a benchmark both say when to stop; give one");
            if (cl.benchKm != null && cl.benchSeconds == null)
                throw new UsageException("--bench-km goes with --bench");
            cl.CheckOutputs();
            if (cl.scriptPath != null) script = LoadScript(cl.scriptPath);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("nearmiss: " + OneLine(e.Message));
            return e.exitCode;
        }
        catch (ScriptFormatException e)
        {
            Console.Error.WriteLine("nearmiss: bad script: " + e.Message);
            return ExitUsage;
        }
        PostEffectsOverride? effects;
        try { effects = PostEffectsOverride.Parse(Environment.GetEnvironmentVariable(EffectsVariable)); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"nearmiss: {EffectsVariable}: {Safe(e.Message)}");
            return ExitUsage;
        }
        if (cl.replayPath != null) return ReplayLaunch.Play(cl, effects);
        return Run(cl, script, effects, launch, signals);
    }

    /// <summary>How long quitting waits for a daily run still on its way to the rank service.</summary>
    public const int DailyRunGraceSeconds = 10;

    /// <summary>Environment variable that forces post-processing effects on or off (see <see cref="PostEffectsOverride"/>).</summary>
    public const string EffectsVariable = "NEARMISS_EFFECTS";

    /// <summary>The screenshot and the report asked for on the command line; a file that cannot be written is one clear line.</summary>
    internal static bool SaveOutputs(CommandLine cl, GameSession session, GameHost host)
    {
        bool ok = true;
        if (cl.screenshotPath != null && host is RaylibHost window)
        {
            try { window.SaveScreenshot(cl.screenshotPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("nearmiss: " + Safe($"cannot save the screenshot {cl.screenshotPath}: {e.Message}"));
                ok = false;
            }
        }
        if (cl.reportPath != null)
        {
            try { RunReport.Write(cl.reportPath, session, host); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("nearmiss: " + Safe($"cannot write the report {cl.reportPath}: {e.Message}"));
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>Runs the benchmark the command line asks for and prints its JSON line; false if it had nothing to measure.</summary>
    private static bool RunBench(CommandLine cl, GameSession session, GameHost host, PostEffectsOverride? effects)
    {
        string effectsName = EffectsName(effects, host is RaylibHost);
        if (cl.benchSeconds is float seconds)
        {
            var m = cl.benchKm is var (fromKm, toKm) ? Bench.PlayBetween(host, session, seconds, fromKm, toKm) : Bench.Play(host, seconds);
            if (m.stats.frames == 0)
            {
                // An all-zero line would read as a measurement; nothing was measured.
                Console.Error.WriteLine(cl.benchKm is var (a, b) && !session.engine.quitRequested
                    ? $"nearmiss: --bench-km {a:0.###}-{b:0.###}: the car never got there within the {seconds * 10:0.###} s of play allowed; nothing measured"
                    : "nearmiss: --bench: stopped before any frame was measured");
                return session.engine.quitRequested;
            }
            if (m.cutShort) session.engine.log.Info($"bench: cut short after {m.seconds:0.###} s of the {seconds:0.###} asked");
            Console.Out.WriteLine(Bench.JsonLine(host is RaylibHost ? "window" : "headless", effectsName, m.seconds, m.stats, m.cutShort));
            return true;
        }
        float bareSeconds = cl.benchBareSeconds!.Value;
        var (bare, capture) = Bench.Bare((RaylibHost)host, bareSeconds);
        if (capture == null)
        {
            Console.Error.WriteLine("nearmiss: --bench-bare: the run drew nothing to capture");
            return false;
        }
        session.engine.log.Info($"bench: redrawing frame {capture.frame}: {capture.drawCalls} draw calls, {capture.triangles} triangles");
        Console.Out.WriteLine(Bench.JsonLine("bare", "none", bareSeconds, bare));
        return true;
    }

    /// <summary>
    /// The effects label in the benchmark's JSON. Headless gives "none", a window with no override
    /// gives "game", an override with bloom and depth of field on gives "bloom,dof", and one with
    /// all three off gives "none" again.
    /// </summary>
    private static string EffectsName(PostEffectsOverride? e, bool window)
    {
        if (!window) return "none";
        if (e == null) return "game";
        var names = new List<string>();
        if (e.bloom) names.Add("bloom");
        if (e.colorGrading) names.Add("grading");
        if (e.depthOfField) names.Add("dof");
        return names.Count == 0 ? "none" : string.Join(",", names);
    }

    /// <summary>The largest script read (a generous hundred thousand lines and more).</summary>
    public const long MaxScriptBytes = 16 * 1024 * 1024;

    private static InputScript LoadScript(string path)
    {
        string? text;
        try
        {
            if (Directory.Exists(path)) throw new UsageException($"cannot read script {SafeText.Escape(path)}: it is a folder");
            text = BoundedText.Read(path, MaxScriptBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException(Safe($"cannot read script {path}: {e.Message}"));
        }
        if (text == null) throw new UsageException($"cannot read script {SafeText.Escape(path)}: it is larger than {MaxScriptBytes / (1024 * 1024)} MB");
        return InputScript.Parse(text, path);
    }

    /// <summary>The preferences folder: --prefs-dir, else the default one (made); null after one line when none can be made.</summary>
    private static (string? dir, IReadOnlyList<string> notes) PrefsDir(CommandLine cl)
    {
        if (cl.prefsDir != null) return (cl.prefsDir, Array.Empty<string>());
        var choice = PrefsFolder.FindDefault();
        if (choice.path == null) Console.Error.WriteLine("nearmiss: " + choice.error);
        return (choice.path, choice.notes);
    }

    /// <summary>
    /// Waits for the end of a scene build whose result is no longer wanted. Its exception is
    /// dropped because the launch has by then already failed and reported why.
    /// </summary>
    private static void WaitQuietly(Task task)
    {
        try { task.Wait(); }
        catch (AggregateException) { }
    }

    /// <summary>
    /// Used only to word a message, so a path that cannot be resolved is shown as typed instead of
    /// causing a second failure.
    /// </summary>
    private static string FullPathOrAsGiven(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException) { return path; }
    }

    private static int Run(CommandLine cl, InputScript? script, PostEffectsOverride? effects, LaunchTimes launch, QuitSignals signals)
    {
        var (prefsDir, prefsNotes) = PrefsDir(cl);
        if (prefsDir == null) return ExitUsage;
        // Taken before the log is opened: a second launch must not rotate away the running one's log.
        var instance = InstanceLock.TryAcquire(prefsDir);
        if (instance.heldElsewhere)
        {
            Console.Error.WriteLine($"nearmiss: NearMiss is already running with preferences in {SafeText.Escape(FullPathOrAsGiven(prefsDir))}; " +
                                    "close it first, or give another --prefs-dir");
            return ExitAlreadyRunning;
        }
        using var instanceLock = instance.lockFile;
        EngineServices services;
        try
        {
            // --date moves the calendar only; the headless host keeps its hand-moved clock.
            var startTime = cl.date is DateTime day ? day.Date + DateTime.Now.TimeOfDay : DateTime.Now;
            IClock clock = cl.headless ? new ManualClock(startTime)
                : cl.date is DateTime date ? new FixedDateClock(new SystemClock(), date) : new SystemClock();
            services = EngineServices.Create(prefsDir, clock, cl.seed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("nearmiss: " + Safe($"cannot use the preferences folder {prefsDir}: {e.Message}"));
            return ExitUsage;
        }
        var log = services.log;
        foreach (var note in prefsNotes) log.Info("preferences folder: " + note);
        if (instance.problem != null) log.Info(instance.problem + "; a second launch on this folder is not held off");
        var engine = new Engine(services);
        signals.Attach(engine, log);
        if (engine.ads is SimulatedAdvertising simulatedAds) simulatedAds.settings.Apply(cl.ads);
        var (rankUrl, rankNote) = RankUrlSetting.Resolve(cl.rankUrl, Environment.GetEnvironmentVariable(RankUrlSetting.Variable), prefsDir);
        log.Info(rankNote);
        // The player's settings come first: the window opens at the size they keep (unless --window says).
        var settings = new SettingsStore(Path.Combine(prefsDir, SettingsStore.FileName), log, services.clock);
        var windowSize = cl.windowGiven ? new PixelSize(cl.windowWidth, cl.windowHeight) : settings.settings.windowSize;
        GameHost? host = null;
        GameSession? session = null;
        Task<GameSession>? building = null;
        try
        {
            bool bench = cl.benchSeconds != null || cl.benchBareSeconds != null;
            var gameOptions = new GameOptions
            {
                configPath = cl.configPath, dev = cl.dev, seed = cl.seed,
                batching = !cl.noBatching, autopilot = cl.autopilot || bench,
                rankUrl = rankUrl,
                settings = settings, windowFromCommandLine = cl.windowGiven,
                daily = cl.daily,
                // A window's launch keeps its synthesised sounds and glyphs for the next one.
                diskCache = cl.headless ? null : ArtifactCache.Default(),
            };
            launch.WindowStarts();
            // The window opens on this thread (its GL context stays here) while the game's scene is built on
            // another: the window leaves the engine alone until it is attached below.
            // Benchmarks measure the game alone; every other launch is recorded for replays (what the game
            // starts from is noted before its scene is built).
            var recording = bench ? null : LaunchRecording.Begin(engine, prefsDir, cl.recordPath, cl.ads, settings.settings, cl.daily, cl.fairTraffic);
            if (!cl.headless) building = Task.Run(() => GameSession.BuildScene(engine, gameOptions));
            if (cl.headless) host = new HeadlessHost(engine, cl.fixedDt ?? 1f / 60f);
            else host = RaylibHost.Open(engine, new RaylibHostOptions
            {
                // The bare yardstick captures its frame from a repeatable run: fixed frame time.
                fixedDeltaTime = cl.fixedDt ?? (cl.benchBareSeconds != null ? 1f / 60f : null),
                uncapped = bench || cl.fairnessKm != null,
                effects = effects,
                width = windowSize.width,
                height = windowSize.height,
                attachLater = true,
                icon = [AppIconArt.Paint(32), AppIconArt.Paint(48), AppIconArt.Paint(128)],
                diskCache = gameOptions.diskCache,
            });
            launch.ContentStarts();
            var scene = building != null ? building.GetAwaiter().GetResult() : GameSession.BuildScene(engine, gameOptions);
            building = null;
            if (host is RaylibHost window) window.AttachEngine();
            session = GameSession.Finish(scene, gameOptions);
            host.script = script;
            recording?.Attach(session, host);
            // In a window, the career screen's replay button opens the playback in a window of its own.
            if (!cl.headless) session.careerParts.replayLauncher = new ReplayProcess();
            if (cl.jitterSeed is int jitter && host is HeadlessHost jittered) jittered.jitter = new FrameTimeJitter(jitter, cl.fixedDt ?? 1f / 60f);
            if (cl.healthSeconds is float every) host.health = new HealthLine(host.stats, log, every);
            host.driver = session.autopilot;
            if (cl.fairTraffic) session.player.fairnessGuard.forced = true;
            FairWindowDrive? fairDrive = cl.fairnessKm is float driveKm ? FairWindowDrive.Start(session, host, driveKm, 1f / 60f, cl.dev) : null;
            launch.FirstFrameStarts();
            if (host is RaylibHost shown)
            {
                bool stamp = LaunchBench.stampAsked;
                shown.firstFrameShown = () =>
                {
                    if (stamp) LaunchBench.Stamp();
                    log.Info(launch.FirstFrameShown());
                };
            }
            signals.Running();
            if (bench)
            {
                if (!RunBench(cl, session, host, effects)) return ExitFailure;
            }
            else if (fairDrive != null) fairDrive.Run();
            else if (host is HeadlessHost headless) headless.RunFrames(cl.frames!.Value);
            else ((RaylibHost)host).Run(cl.frames ?? -1);
            // A daily run posted just before quitting gets a moment to reach the rank service.
            session.daily.online?.FinishSending(TimeSpan.FromSeconds(DailyRunGraceSeconds));
            // A run still in play at exit counts into the stats before its replay is saved.
            if (!bench && fairDrive == null) session.careerParts.tally?.CountRunInPlay();
            bool recorded = recording?.Finish() ?? true;
            session.career.SaveIfChanged(engine.clock.realSeconds);
            return SaveOutputs(cl, session, host) && recorded ? ExitOk : ExitFailure;
        }
        catch (DisplayUnavailableException e)
        {
            log.FileOnly(e.Message);
            Console.Error.WriteLine($"nearmiss: {e.Message}; start it from a desktop session, under xvfb-run, or with --headless --frames N");
            return ExitNoDisplay;
        }
        catch (OpenGlUnavailableException e)
        {
            log.FileOnly(e.Message);
            Console.Error.WriteLine($"nearmiss: {e.Message}; a newer graphics driver may help, or run it with --headless --frames N");
            return ExitNoDisplay;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("nearmiss: bad configuration: " + e.Message);
            return ExitContent;
        }
        catch (Exception e)
        {
            // Full details go to the log file; the player gets one line.
            log.FileOnly("unexpected failure: " + e);
            Console.Error.WriteLine($"nearmiss: unexpected failure: {Safe(e.Message)}" +
                                    (log.filePath != null ? $" (details in {log.filePath})" : ""));
            return ExitFailure;
        }
        finally
        {
            // A window that failed to open leaves the scene being built: it ends before the engine goes.
            if (building != null) WaitQuietly(building);
            try { host?.Shutdown(); }
            catch (Exception e) { log.Error("shutdown failed: " + e.Message); }
            log.Dispose();
        }
    }
}
