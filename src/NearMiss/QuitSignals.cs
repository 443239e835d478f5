using System.Runtime.InteropServices;
using NearMiss.Platform;

namespace NearMiss;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (logout, Ctrl-C, a closed terminal) close the game as the window's close button
/// does: the signal only asks the engine to quit, and the frame loop ends at the end of the current frame on
/// the main thread, which then saves and flushes as on any exit. A second SIGTERM or SIGINT while it is
/// closing ends the process at once; a second SIGHUP changes nothing.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly Engine _engine;
    private readonly Logger _log;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _closing;

    internal QuitSignals(Engine engine, Logger log)
    {
        _engine = engine;
        _log = log;
    }

    /// <summary>From now until disposed, the three signals close <paramref name="engine"/>.</summary>
    public static QuitSignals Listen(Engine engine, Logger log)
    {
        var signals = new QuitSignals(engine, log);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    /// <summary>The signal that asked the game to close, if one did.</summary>
    public PosixSignal? received { get; private set; }

    internal void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _closing, 1) == 0)
        {
            context.Cancel = true;
            received = context.Signal;
            _log.Info($"closing on {Name(context.Signal)}");
            _engine.Quit();
            return;
        }
        // Already closing: a second hang-up is noise; a second terminate or interrupt means now.
        context.Cancel = context.Signal == PosixSignal.SIGHUP;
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
