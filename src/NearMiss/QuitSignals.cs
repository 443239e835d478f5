using System.Runtime.InteropServices;
using NearMiss.Platform;

namespace NearMiss;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (logout, Ctrl-C, a closed terminal) close the game with exit code 0, whenever
/// they come. Listening starts first thing in Main. While the game is starting (nothing played yet, nothing
/// to save) a signal ends the process at once, even while a start-up step is blocked. Once the frame loop
/// runs, the signal asks the engine to quit as the window's close button does: the loop ends at the end of
/// the current frame on the main thread, which then saves and flushes as on any exit; should that closing
/// not be done within <see cref="Grace"/> (a step that hangs), the process ends anyway. A second SIGTERM or
/// SIGINT while it is closing ends the process at once; a second SIGHUP changes nothing.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    /// <summary>How long closing may take once asked: the daily run's last post waits up to ten seconds of it.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(Program.DailyRunGraceSeconds + 10);

    private readonly Action<int> _exit;
    private readonly TimeSpan _grace;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private Action? _quit;
    private Logger? _log;
    private bool _running;
    private int _closing;

    /// <param name="exit">Ends the process with the given code (Environment.Exit; a test's recorder).</param>
    /// <param name="grace">How long a running game may take to close before it is ended.</param>
    internal QuitSignals(Action<int> exit, TimeSpan grace)
    {
        _exit = exit;
        _grace = grace;
    }

    /// <summary>From now until disposed, the three signals close the process.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals(Environment.Exit, Grace);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    /// <summary>The game's engine and log exist: a signal from now on is written to the log.</summary>
    public void Attach(Engine engine, Logger log)
    {
        lock (_gate) { _quit = engine.Quit; _log = log; }
    }

    /// <summary>Work that stops itself when asked (--fairness) runs: a signal from now on calls <paramref name="quit"/>.</summary>
    public void Running(Action quit)
    {
        lock (_gate) { _quit = quit; _running = true; }
    }

    /// <summary>The frame loop starts: a signal from now on asks it to end, so the run is saved.</summary>
    public void Running()
    {
        lock (_gate) _running = true;
    }

    /// <summary>The signal that asked the game to close, if one did.</summary>
    public PosixSignal? received { get; private set; }

    internal void OnSignal(PosixSignalContext context)
    {
        // The system's own default (death by the signal) is never taken: every close is exit code 0.
        context.Cancel = true;
        if (Interlocked.Exchange(ref _closing, 1) == 0)
        {
            received = context.Signal;
            Action? quit;
            Logger? log;
            bool running;
            lock (_gate) { quit = _quit; log = _log; running = _running; }
            if (log != null) log.Info($"closing on {Name(context.Signal)}");
            else WriteQuietly($"nearmiss: closing on {Name(context.Signal)}");
            if (!running || quit == null)
            {
                log?.Flush();
                _exit(Program.ExitOk);
                return;
            }
            quit();
            var watchdog = new Thread(() =>
            {
                Thread.Sleep(_grace);
                log?.Info($"still closing after {_grace.TotalSeconds:0} s; ending now");
                log?.Flush();
                _exit(Program.ExitOk);
            }) { IsBackground = true, Name = "closing watchdog" };
            watchdog.Start();
            return;
        }
        // Already closing: a second hang-up is noise; a second terminate or interrupt means now.
        if (context.Signal != PosixSignal.SIGHUP) _exit(Program.ExitOk);
    }

    private static void WriteQuietly(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }

    internal static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
