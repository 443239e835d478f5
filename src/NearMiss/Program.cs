using System.Globalization;
using NearMiss.Game;
using NearMiss.Game.Content;
using NearMiss.Platform;
using NearMiss.Platform.Raylib;

namespace NearMiss;

/// <summary>Starts the game in a window or headless, as the command line says.</summary>
public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2, ExitNoDisplay = 3, ExitContent = 4;

    public static int Main(string[] args)
    {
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
            if (cl.headless && cl.frames == null)
                throw new UsageException("--headless needs --frames N (there is no window to close)");
            if (cl.scriptPath != null) script = LoadScript(cl.scriptPath);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("nearmiss: " + e.Message);
            return ExitUsage;
        }
        catch (ScriptFormatException e)
        {
            Console.Error.WriteLine("nearmiss: bad script: " + e.Message);
            return ExitUsage;
        }
        return Run(cl, script);
    }

    /// <summary>The screenshot and the report asked for on the command line; a file that cannot be written is one clear line.</summary>
    private static bool SaveOutputs(CommandLine cl, GameSession session, GameHost host)
    {
        bool ok = true;
        if (cl.screenshotPath != null && host is RaylibHost window)
        {
            try { window.SaveScreenshot(cl.screenshotPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"nearmiss: cannot save the screenshot {cl.screenshotPath}: {e.Message}");
                ok = false;
            }
        }
        if (cl.reportPath != null)
        {
            try { RunReport.Write(cl.reportPath, session, host); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"nearmiss: cannot write the report {cl.reportPath}: {e.Message}");
                ok = false;
            }
        }
        return ok;
    }

    private static InputScript LoadScript(string path)
    {
        try
        {
            return InputScript.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read script {path}: {e.Message}");
        }
    }

    private static int Run(CommandLine cl, InputScript? script)
    {
        string prefsDir = cl.prefsDir ?? EngineServices.DefaultPrefsDir();
        EngineServices services;
        try
        {
            IClock clock = cl.headless ? new ManualClock(DateTime.Now) : new SystemClock();
            services = EngineServices.Create(prefsDir, clock, cl.seed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"nearmiss: cannot use the preferences folder {prefsDir}: {e.Message}");
            return ExitUsage;
        }
        var log = services.log;
        var engine = new Engine(services);
        GameHost? host = null;
        GameSession? session = null;
        try
        {
            if (cl.headless) host = new HeadlessHost(engine, cl.fixedDt ?? 1f / 60f);
            else host = RaylibHost.Open(engine, new RaylibHostOptions { fixedDeltaTime = cl.fixedDt });
            session = GameSession.Build(engine, new GameOptions
            {
                configPath = cl.configPath, dev = cl.dev, seed = cl.seed,
                batching = !cl.noBatching, autopilot = cl.autopilot || cl.benchSeconds != null,
            });
            host.script = script;
            host.driver = session.autopilot;
            if (host is HeadlessHost headless) headless.RunFrames(cl.frames!.Value);
            else ((RaylibHost)host).Run(cl.frames ?? -1);
            return SaveOutputs(cl, session, host) ? ExitOk : ExitFailure;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"nearmiss: {e.Message}; start it from a desktop session, under xvfb-run, or with --headless --frames N");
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
            Console.Error.WriteLine($"nearmiss: unexpected failure: {e.Message}" +
                                    (log.filePath != null ? $" (details in {log.filePath})" : ""));
            return ExitFailure;
        }
        finally
        {
            try { host?.Shutdown(); }
            catch (Exception e) { log.Error("shutdown failed: " + e.Message); }
            log.Dispose();
        }
    }
}
