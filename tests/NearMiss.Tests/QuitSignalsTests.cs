using System.Runtime.InteropServices;
using NearMiss.Platform;

namespace NearMiss.Tests;

/// <summary>What each signal does to the game, in order: the first asks it to close, a second may end it at once.</summary>
public sealed class QuitSignalsTests
{
    [Theory]
    [InlineData(PosixSignal.SIGTERM, PosixSignal.SIGTERM, false)]
    [InlineData(PosixSignal.SIGINT, PosixSignal.SIGINT, false)]
    [InlineData(PosixSignal.SIGHUP, PosixSignal.SIGTERM, false)]
    [InlineData(PosixSignal.SIGTERM, PosixSignal.SIGHUP, true)]
    [InlineData(PosixSignal.SIGHUP, PosixSignal.SIGHUP, true)]
    public void The_first_signal_asks_to_close_and_a_second_terminate_or_interrupt_ends_the_process(
        PosixSignal first, PosixSignal second, bool secondHeldOff)
    {
        var host = HeadlessHost.Create();
        var signals = new QuitSignals(host.engine, host.engine.log);

        var a = new PosixSignalContext(first);
        signals.OnSignal(a);

        Assert.True(a.Cancel, "the first signal is handled by closing, not by the system's default");
        Assert.True(host.engine.quitRequested);
        Assert.Equal(first, signals.received);
        Assert.True(host.engine.log.Contains("closing on " + QuitSignals.Name(first)));
        host.RunFrames(10);
        Assert.Equal(0, host.engine.time.frameCount);

        var b = new PosixSignalContext(second);
        signals.OnSignal(b);
        Assert.Equal(secondHeldOff, b.Cancel);
        Assert.Single(host.engine.log.recent, l => l.Contains("closing on"));
    }
}
