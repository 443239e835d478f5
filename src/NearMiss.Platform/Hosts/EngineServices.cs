namespace NearMiss.Platform;

/// <summary>The services an engine is built with; hosts make them from the command line, tests by hand.</summary>
public sealed class EngineServices
{
    public required Logger log { get; init; }
    public required IClock clock { get; init; }
    public required Preferences prefs { get; init; }
    public required IDevice device { get; init; }
    public required IHttpService http { get; init; }
    /// <summary>The engine's seeded random source (its seed is the run's seed; a replay keeps it).</summary>
    public required Random random { get; init; }
    public IAdvertising? ads { get; init; }
    public IAnalytics? analytics { get; init; }
    public ISocialSdk? social { get; init; }

    /// <summary>
    /// Services for a player's machine: preferences "prefs.json", install id "install-id" and log "nearmiss.log"
    /// in <paramref name="prefsDir"/> (none: nothing written, for tests).
    /// </summary>
    public static EngineServices Create(string? prefsDir, IClock clock, int? seed, bool logToStderr = true)
    {
        if (prefsDir != null) Directory.CreateDirectory(prefsDir);
        var log = new Logger(prefsDir == null ? null : Path.Combine(prefsDir, "nearmiss.log"), logToStderr);
        return new EngineServices
        {
            log = log,
            clock = clock,
            prefs = new Preferences(prefsDir == null ? null : Path.Combine(prefsDir, "prefs.json"), log, clock),
            device = new DesktopDevice(clock, prefsDir == null ? null : Path.Combine(prefsDir, "install-id"), log),
            http = new HttpService(TimeSpan.FromSeconds(8), HttpBodyLimit, TimeSpan.FromSeconds(PostTimeoutSeconds)),
            random = new TrackedRandom(seed ?? SeedFrom(clock)),
        };
    }

    /// <summary>A seed for a launch that names none: from the clock's date and time, once; the replay keeps it.</summary>
    public static int SeedFrom(IClock clock)
    {
        long ticks = clock.localNow.Ticks;
        return unchecked((int)((uint)ticks ^ (uint)(ticks >> 32)));
    }

    /// <summary>The largest answer read from a web service (the online rank is one short line of text).</summary>
    public const int HttpBodyLimit = 4 * 1024;

    /// <summary>How long a POST may take: a posted daily run is played through on the rank service before it answers.</summary>
    public const int PostTimeoutSeconds = 30;

    /// <summary>
    /// The default preferences folder, made if missing: $XDG_CONFIG_HOME/NearMiss, else ~/.config/NearMiss under
    /// HOME or the account's home folder (see <see cref="PrefsFolder"/>). An <see cref="IOException"/> when none can be made.
    /// </summary>
    public static string DefaultPrefsDir()
    {
        var choice = PrefsFolder.FindDefault();
        return choice.path ?? throw new IOException(choice.error);
    }
}
