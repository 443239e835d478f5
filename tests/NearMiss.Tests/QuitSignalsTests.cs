/*
 * Feeds QuitSignals hand-made PosixSignalContext objects through OnSignal instead of raising real
 * signals, and takes the exit codes through a callback, so the test process itself lives on. The
 * order of calls decides the outcome: Attach hands over the engine and its log, and Running marks
 * the end of starting up. A signal before Running exits at once, while one after it asks the
 * engine to quit and leaves the grace period to force the end.
 */
using System.Runtime.InteropServices;
using NearMiss.Platform;

namespace NearMiss.Tests;

/// <summary>What each signal does to the game, in order: the first asks it to close, a second may end it at once.</summary>
public sealed class QuitSignalsTests
{
    [Theory]
    [InlineData(PosixSignal.SIGTERM, PosixSignal.SIGTERM, true)]
    [InlineData(PosixSignal.SIGINT, PosixSignal.SIGINT, true)]
    [InlineData(PosixSignal.SIGHUP, PosixSignal.SIGTERM, true)]
    [InlineData(PosixSignal.SIGTERM, PosixSignal.SIGHUP, false)]
    [InlineData(PosixSignal.SIGHUP, PosixSignal.SIGHUP, false)]
    public void The_first_signal_asks_to_close_and_a_second_terminate_or_interrupt_ends_the_process(
        PosixSignal first, PosixSignal second, bool secondEndsAtOnce)
    {
        var host = HeadlessHost.Create();
        var exits = new List<int>();
        // With a grace of an hour the timeout cannot fire during the test, so a code in the list
        // comes from a signal alone.
        using var signals = new QuitSignals(exits.Add, TimeSpan.FromHours(1));
        signals.Attach(host.engine, host.engine.log);
        signals.Running();

        var a = new PosixSignalContext(first);
        signals.OnSignal(a);

        Assert.True(a.Cancel, "the first signal is handled by closing, not by the system's default");
        Assert.Empty(exits);
        Assert.True(host.engine.quitRequested);
        Assert.Equal(first, signals.received);
        Assert.True(host.engine.log.Contains("closing on " + QuitSignals.Name(first)));
        // Ten frames are asked for and none is played: the quit request stops the host before its
        // first frame.
        host.RunFrames(10);
        Assert.Equal(0, host.engine.time.frameCount);

        var b = new PosixSignalContext(second);
        signals.OnSignal(b);
        Assert.True(b.Cancel, "never the system's default: death by the signal is not exit code 0");
        // SIGHUP then SIGTERM gives one exit code 0; SIGTERM then SIGHUP leaves the list empty.
        Assert.Equal(secondEndsAtOnce ? new[] { 0 } : Array.Empty<int>(), exits);
        Assert.Single(host.engine.log.recent, l => l.Contains("closing on"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_signal_while_starting_ends_the_process_at_once_with_exit_code_0(bool attached)
    {
        var host = HeadlessHost.Create();
        var exits = new List<int>();
        using var signals = new QuitSignals(exits.Add, TimeSpan.FromHours(1));
        if (attached) signals.Attach(host.engine, host.engine.log);

        var a = new PosixSignalContext(PosixSignal.SIGTERM);
        signals.OnSignal(a);

        Assert.True(a.Cancel);
        Assert.Equal(new[] { 0 }, exits);
    }

    [Fact]
    public async Task A_running_game_that_does_not_close_within_the_grace_is_ended_with_exit_code_0()
    {
        var host = HeadlessHost.Create();
        var exited = new TaskCompletionSource<int>();
        // A zero grace runs out at once, and as no frame is run the engine cannot close by itself
        // first.
        using var signals = new QuitSignals(code => exited.TrySetResult(code), TimeSpan.Zero);
        signals.Attach(host.engine, host.engine.log);
        signals.Running();

        signals.OnSignal(new PosixSignalContext(PosixSignal.SIGTERM));

        Assert.True(host.engine.quitRequested);
        Assert.Equal(0, await exited.Task.WaitAsync(TimeSpan.FromMinutes(1)));
    }
}
