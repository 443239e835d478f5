using System.Globalization;

namespace NearMiss;

/// <summary>A command line that cannot be used; the message says what is wrong.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message, int exitCode = Program.ExitUsage) : base(message) { this.exitCode = exitCode; }

    /// <summary>The exit code: 2, or the code the option's other failures have (4 for --config, 7 for --replay).</summary>
    public int exitCode { get; }
}

/// <summary>The options of one launch.</summary>
public sealed class CommandLine
{
    public bool headless { get; private set; }
    public int? frames { get; private set; }
    public float? fixedDt { get; private set; }
    public int? seed { get; private set; }
    public string? configPath { get; private set; }
    public string? prefsDir { get; private set; }
    public bool dev { get; private set; }
    public string? scriptPath { get; private set; }
    public string? screenshotPath { get; private set; }
    public string? reportPath { get; private set; }
    public bool help { get; private set; }
    /// <summary>--version: print the version and the build id, and exit.</summary>
    public bool version { get; private set; }
    /// <summary>--export-icon DIR: write the game's icon as PNGs of every desktop size into DIR, and exit; or none.</summary>
    public string? exportIconDir { get; private set; }
    public bool noBatching { get; private set; }
    /// <summary>The local date the game sees (the login reward's day), or none: the machine's date.</summary>
    public DateTime? date { get; private set; }
    /// <summary>Size of the window at start, in pixels.</summary>
    public int windowWidth { get; private set; } = 1280;
    public int windowHeight { get; private set; } = 720;
    /// <summary>--window was given: it wins over the window size and mode kept in the settings.</summary>
    public bool windowGiven { get; private set; }
    public bool autopilot { get; private set; }
    /// <summary>Seconds between the log's health lines (frame rate, memory), or none.</summary>
    public float? healthSeconds { get; private set; }
    /// <summary>Seconds of the benchmark run (window unless --headless), or none.</summary>
    public float? benchSeconds { get; private set; }
    /// <summary>With --bench: only frames while the car is this far into a run (km, from–to) are measured, or all.</summary>
    public (float from, float to)? benchKm { get; private set; }
    /// <summary>Seconds of the bare-drawing yardstick, or none.</summary>
    public float? benchBareSeconds { get; private set; }
    /// <summary>How the simulated ad network fills.</summary>
    public NearMiss.Platform.AdFill ads { get; private set; } = NearMiss.Platform.AdFill.ready;
    /// <summary>The online rank service's base address given on the command line, or none.</summary>
    public string? rankUrl { get; private set; }
    /// <summary>Also write the launch's replay to this file at exit, or none.</summary>
    public string? recordPath { get; private set; }
    /// <summary>Play this replay back instead of a new launch, or none.</summary>
    public string? replayPath { get; private set; }
    /// <summary>Seed of the headless host's frame-time jitter, or none: every frame the fixed frame time.</summary>
    public int? jitterSeed { get; private set; }
    /// <summary>--fairness KM: drive KM kilometres along the escape solver's paths and print the figures, or none.</summary>
    public float? fairnessKm { get; private set; }
    /// <summary>--seeds N: how many seeds --fairness drives, from --seed (default 1) on.</summary>
    public int? seeds { get; private set; }
    /// <summary>--jobs N: how many seeds --fairness drives at once (default: one per core).</summary>
    public int? jobs { get; private set; }
    /// <summary>--bench-launch N: launch the game and an empty window N times each and compare, or none.</summary>
    public int? benchLaunch { get; private set; }
    /// <summary>--fair-traffic: fair traffic on for this launch, whatever the setting says.</summary>
    public bool fairTraffic { get; private set; }
    /// <summary>--daily: start a daily run on this day's road (UTC date), or none.</summary>
    public DateOnly? daily { get; private set; }

    public const string Usage =
        """
        NearMiss - an endless driving game. Drag the mouse (or hold Left/Right, A/D) to steer.

        usage: NearMiss [options]

          --headless            run without a window (for tests and servers)
          --frames N            quit after N frames
          --fixed-dt SECONDS    advance the game by this frame time each frame (0 < SECONDS <= 0.1)
          --seed N              seed the game's random choices, so a run replays identically
          --config FILE         read the game configuration from FILE (default: content/config.json)
          --prefs-dir DIR       keep preferences, install id and log in DIR (default: $XDG_CONFIG_HOME/NearMiss,
                                else ~/.config/NearMiss under $HOME, else under the account's home folder)
          --dev                 show the developer test panel on the start screen
          --script FILE         play scripted input from FILE, one event per line:
                                  FRAME down X Y | FRAME move X Y | FRAME up |
                                  FRAME click NAME | FRAME key NAME | FRAME blur | FRAME focus |
                                  FRAME pad BUTTON | FRAME paddown BUTTON | FRAME padup BUTTON |
                                  FRAME padaxis AXIS VALUE | FRAME padconnect | FRAME paddisconnect
                                (frames count from 1; X Y are pixels of a 1280x720 window; pad
                                buttons A B X Y LB RB LT RT Back Start LS RS Up Down Left Right,
                                axes LX LY RX RY from -1 to 1, LT RT from 0 to 1)
          --screenshot FILE.png save the last frame as a PNG before quitting (window only)
          --report FILE         write a JSON report of the run at exit (a device such as /dev/stdout
                                or a pipe is written to directly; a folder is refused)
          --date yyyy-MM-dd     the local date the game sees (the daily reward's day), for scripted runs
          --daily yyyy-MM-dd    start a daily run on that day's road at once (DAILY ROAD drives it too)
          --window WxH          open the window at this size in pixels, windowed (default: as kept
                                in settings.json beside the preferences, else 1280x720)
          --no-batching         draw pooled clones and road sections unmerged (to compare draw calls)
          --autopilot           let the built-in driver play (steering through the drag input)
          --ads ready|none|slow ads always ready (default), never ready, or ready only a few
                                seconds after start-up and after each one shown
          --rank-url URL        the online rank service's base address (HTTPS, or HTTP to this
                                machine); also NEARMISS_RANK_URL or "rankUrl" in settings.json
                                beside the preferences. Unset: no rank is asked for
          --health SECONDS      write a line on frame rate and memory to the log every SECONDS
          --bench SECONDS       benchmark: frame rate uncapped, autopilot on; prints one JSON line
          --bench-km FROM-TO    with --bench: measure only while the car is FROM to TO km into a run
          --bench-bare SECONDS  redraw one busy frame with plain drawing calls for SECONDS; same JSON line
          --bench-launch N      launch the game N times and an empty window with the same flags N
                                times, alternating; prints one JSON line: medians to the first frame
                                shown and their ratio
          --record FILE         also write this launch's replay to FILE at exit (every run's replay is
                                kept in replays/ beside the preferences anyway: the last 50 runs and
                                the best of each day)
          --replay FILE         play a replay back (in the window, or headless with --headless; Esc or P
                                pauses the window's playback). A checksum that does not match stops it:
                                "replay diverges at frame N" (exit code 6); a replay of another build
                                or configuration is refused (exit code 7)
          --jitter-dt SEED      headless: stretch each frame time by a seeded random 0-35% (now and then
                                a hitch of up to four frames), in whole 0.1 ms ticks as a window's are
          --fair-traffic        fair traffic for this launch: no wall of cars that no steering could
                                pass, and police cars show their swerve half a second ahead
          --fairness KM         drive KM kilometres along the escape solver's paths (headless unless
                                --screenshot is given) and print one JSON line: forced crashes per
                                100 km, the shortest warning, the worst stretch (seed and km)
          --seeds N             with --fairness: drive N seeds, from --seed (default 1) on; with
                                --daily DATE too, daily roads from DATE on (a day per seed)
          --jobs N              with --fairness: drive up to N seeds at once, each its own game on
                                its own core (default: the number of cores); the figures are the same
          --version             print the version and the build id
          --export-icon DIR     write the game's icon into DIR as nearmiss-SIZE.png (16, 32, 48, 128, 256)
          --help                show this text

        exit codes: 0 done (also when closed by SIGTERM, SIGINT or SIGHUP), 1 unexpected failure,
                    2 bad command line or script (or no usable preferences folder),
                    3 no display or no OpenGL 3.3, 4 unusable configuration,
                    5 already running with these preferences, 6 replay diverged,
                    7 replay refused (another build or configuration) or unreadable
        """;

    private static (int, int) WindowSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 320 && h >= 240 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"--window needs WIDTHxHEIGHT in pixels, at least 320x240, not {Quote(v)}");
    }

    private static float Seconds(string option, string v)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0f) || s > 86400f)
            throw new UsageException($"{option} needs seconds above 0 and at most 86400, not {Quote(v)}");
        return s;
    }

    /// <summary>A value in quotes for a one-line message: line breaks, tabs and other control characters escaped.</summary>
    private static string Quote(string v) => NearMiss.Platform.SafeText.Quote(v);

    /// <summary>The window saves screenshots as PNG only, chosen by the name's extension.</summary>
    private static string ScreenshotPath(string v)
    {
        // Only the last extension counts: "shot.PNG" passes, "shot.png.jpg" and "shot" do not. The
        // value comes through PathValue first, so blank paths and folders are already refused.
        if (!Path.GetExtension(v).Equals(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--screenshot needs a file name ending in .png (the screenshot is saved as a PNG), not {Quote(v)}");
        return v;
    }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            // A path: not blank, no NUL (no system takes one); an output also names a file, not a folder.
            string PathValue(bool output = false)
            {
                var v = Value();
                if (string.IsNullOrWhiteSpace(v))
                    throw new UsageException($"{a} needs a path, not {(v.Length == 0 ? "an empty value" : Quote(v))}");
                if (v.Contains('\0'))
                    throw new UsageException($"{a} needs a path without NUL characters");
                if (output && (Path.EndsInDirectorySeparator(v) || Path.GetFileName(v) is "." or ".."))
                    throw new UsageException($"{a} needs a file name, not the folder {Quote(v)}");
                return v;
            }
            switch (a)
            {
                case "--headless": c.headless = true; break;
                case "--dev": c.dev = true; break;
                case "--help": case "-h": c.help = true; break;
                case "--version": c.version = true; break;
                case "--export-icon": c.exportIconDir = PathValue(); break;
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        throw new UsageException($"--frames needs a whole number of 1 or more, not {Quote(v)}");
                    c.frames = n;
                    break;
                }
                case "--fixed-dt":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt > 0f) || dt > 0.1f)
                        throw new UsageException($"--fixed-dt needs seconds above 0 and at most 0.1, not {Quote(v)}");
                    c.fixedDt = dt;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                        throw new UsageException($"--seed needs a whole number, not {Quote(v)}");
                    c.seed = s;
                    break;
                }
                case "--no-batching": c.noBatching = true; break;
                case "--date":
                {
                    var v = Value();
                    if (!DateTime.TryParseExact(v, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
                        throw new UsageException($"--date needs a calendar date as yyyy-MM-dd, not {Quote(v)}");
                    c.date = d;
                    break;
                }
                case "--daily": c.daily = DateOnly.FromDateTime(CalendarDate(a, Value())); break;
                case "--window": (c.windowWidth, c.windowHeight) = WindowSize(Value()); c.windowGiven = true; break;
                case "--autopilot": c.autopilot = true; break;
                case "--health": c.healthSeconds = Seconds(a, Value()); break;
                case "--bench": c.benchSeconds = Seconds(a, Value()); break;
                case "--bench-bare": c.benchBareSeconds = Seconds(a, Value()); break;
                case "--bench-km": c.benchKm = KmRange(Value()); break;
                case "--ads":
                {
                    var v = Value();
                    c.ads = v switch
                    {
                        "ready" => NearMiss.Platform.AdFill.ready,
                        "none" => NearMiss.Platform.AdFill.none,
                        "slow" => NearMiss.Platform.AdFill.slow,
                        _ => throw new UsageException($"--ads needs ready, none or slow, not {Quote(v)}"),
                    };
                    break;
                }
                case "--rank-url":
                {
                    // Refused now rather than at the first result screen, where a typo would only show as an error.
                    var v = Value();
                    if (NearMiss.Platform.UrlPolicy.WhyRefused(v) is string refused)
                        throw new UsageException($"--rank-url needs the rank service's address, HTTPS (or HTTP to this machine): {refused}");
                    c.rankUrl = v.Trim();
                    break;
                }
                case "--record": c.recordPath = PathValue(output: true); break;
                case "--replay": c.replayPath = PathValue(); break;
                case "--jitter-dt":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int j))
                        throw new UsageException($"--jitter-dt needs a whole number (the jitter's seed), not {Quote(v)}");
                    c.jitterSeed = j;
                    break;
                }
                case "--fair-traffic": c.fairTraffic = true; break;
                case "--fairness":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float km) || !(km > 0f) || km > 1e6f)
                        throw new UsageException($"--fairness needs kilometres above 0 and at most 1000000, not {Quote(v)}");
                    c.fairnessKm = km;
                    break;
                }
                case "--seeds":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 100000)
                        throw new UsageException($"--seeds needs a whole number from 1 to 100000, not {Quote(v)}");
                    c.seeds = n;
                    break;
                }
                case "--bench-launch":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1000)
                        throw new UsageException($"--bench-launch needs a whole number from 1 to 1000, not {Quote(v)}");
                    c.benchLaunch = n;
                    break;
                }
                case "--jobs":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1024)
                        throw new UsageException($"--jobs needs a whole number from 1 to 1024, not {Quote(v)}");
                    c.jobs = n;
                    break;
                }
                case "--config": c.configPath = PathValue(); break;
                case "--prefs-dir": c.prefsDir = PathValue(); break;
                case "--script": c.scriptPath = PathValue(); break;
                case "--screenshot": c.screenshotPath = ScreenshotPath(PathValue(output: true)); break;
                case "--report": c.reportPath = PathValue(output: true); break;
                default:
                    throw new UsageException($"unknown option {Quote(a)} (see --help)");
            }
        }
        if (c.headless && c.screenshotPath != null)
            throw new UsageException("--screenshot needs the window; leave out --headless");
        if (c.jitterSeed != null && !c.headless)
            throw new UsageException("--jitter-dt is for the headless host; add --headless");
        if (c.replayPath != null && (c.recordPath != null || c.scriptPath != null || c.autopilot || c.seed != null || c.jitterSeed != null || c.daily != null || c.fairTraffic))
            throw new UsageException("--replay plays what was recorded; leave out --record, --script, --autopilot, --seed, --daily, --fair-traffic and --jitter-dt");
        // --fairness drives seed k on the day k − 1 after --daily's: the last seed and day must exist.
        if (c.fairnessKm != null && c.seeds is int count)
        {
            if (c.daily is DateOnly first && first.DayNumber + (long)count - 1 > DateOnly.MaxValue.DayNumber)
                throw new UsageException($"--fairness --daily {first:yyyy-MM-dd} --seeds {count} would drive days past {DateOnly.MaxValue:yyyy-MM-dd}; " +
                                         $"give at most {DateOnly.MaxValue.DayNumber - first.DayNumber + 1} seeds or an earlier day");
            int from = c.seed ?? 1;
            if (from + (long)count - 1 > int.MaxValue)
                throw new UsageException($"--fairness --seed {from} --seeds {count} would drive seeds past {int.MaxValue}; give fewer seeds or a lower --seed");
        }
        return c;
    }

    private static DateTime CalendarDate(string option, string v)
    {
        if (!DateTime.TryParseExact(v, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
            throw new UsageException($"{option} needs a calendar date as yyyy-MM-dd, not {Quote(v)}");
        return d;
    }

    private static (float, float) KmRange(string v)
    {
        var parts = v.Split('-');
        if (parts.Length == 2 &&
            float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float from) &&
            float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float to) &&
            float.IsFinite(from) && float.IsFinite(to) && from >= 0 && to > from)
            return (from, to);
        throw new UsageException($"--bench-km needs FROM-TO in kilometres with FROM below TO (e.g. 10-20), not {Quote(v)}");
    }

    /// <summary>
    /// Refuses, before anything is opened, an input that is not a regular file: a named pipe nobody writes to
    /// would hold the launch forever without a word, a device never ends, a folder or socket cannot be read.
    /// Links are followed; a missing file is left to the reader, which says so in its own words.
    /// </summary>
    public void CheckInputs()
    {
        // Each is refused in the words and with the exit code of the option's other failures.
        if (NotRegular(configPath, foldersToo: false) is string config)
            throw new UsageException($"bad configuration: {NearMiss.Platform.SafeText.Escape(Path.GetFullPath(configPath!))} is {config}, not a configuration file",
                                     Program.ExitContent);
        if (NotRegular(scriptPath, foldersToo: true) is string script)
            throw new UsageException($"cannot read script {NearMiss.Platform.SafeText.Escape(scriptPath!)}: it is {script}, not a regular file");
        if (NotRegular(replayPath, foldersToo: false) is string replay)
            throw new UsageException($"cannot play the replay {NearMiss.Platform.SafeText.Escape(replayPath!)}: it is {replay}, not a regular file",
                                     ReplayLaunch.ExitRefused);
    }

    /// <summary>What the path is when it is neither a regular file nor missing ("a pipe", …); null when it may be opened.</summary>
    private static string? NotRegular(string? path, bool foldersToo)
    {
        if (path == null) return null;
        var kind = NearMiss.Platform.FileKinds.Of(Path.GetFullPath(path));
        // A folder never blocks a reader: the reader's own message says what it is.
        if (kind is NearMiss.Platform.FileKind.Missing or NearMiss.Platform.FileKind.Regular or NearMiss.Platform.FileKind.Unknown
            || (kind == NearMiss.Platform.FileKind.Directory && !foldersToo)) return null;
        return NearMiss.Platform.FileKinds.Describe(kind);
    }

    /// <summary>
    /// Refuses, before anything starts, an output that could never be written: a folder, a disk or a socket
    /// (and for the screenshot a pipe, which the image writer would wait on). Devices and new files are fine.
    /// </summary>
    public void CheckOutputs()
    {
        // WhyNot gives a reason or null, and "is string" matches only a reason, so a usable path
        // falls through. The report is looked at first, and if both paths are bad only its problem
        // is told.
        if (reportPath != null && NearMiss.Platform.OutputFile.WhyNot(reportPath) is string report)
            throw new UsageException($"--report: {report}");
        if (screenshotPath != null && NearMiss.Platform.OutputFile.WhyNot(screenshotPath, pipesToo: false) is string shot)
            throw new UsageException($"--screenshot: {shot}");
    }
}
