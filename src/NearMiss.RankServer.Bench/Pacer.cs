using System.Diagnostics;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// Releases requests 0 .. count-1 at a steady rate, each at its own due time, from a thread of its own that
/// also sends them (handing each to a waiting task instead cost one more thread wake-up, 2–4 ms at the 99th
/// percentile here), and notes when each was actually released. Timers and Task.Delay are no good for this on
/// Linux: they run on a coarse clock (4 ms per tick here), so requests meant to go every 0.5 ms went out in
/// clumps, up to 4 ms early or late. The pacer sleeps while a due time is more than 2 ms off and otherwise keeps its core, yielding it
/// while it waits: on this machine a thread woken from a sleep (even an exact one, clock_nanosleep) starts
/// 2–4 ms late at the 99th percentile, one that keeps its core mostly on time.
/// </summary>
public sealed class Pacer(int count, int perSecond)
{
    private readonly double _ticksPerRequest = Stopwatch.Frequency / (double)perSecond;
    private readonly long[] _releasedAt = new long[count];
    private long _start;

    /// <summary>When request <paramref name="i"/> is due, in stopwatch ticks.</summary>
    public long Due(int i) => _start + (long)(i * _ticksPerRequest);

    /// <summary>When request <paramref name="i"/> was released, in stopwatch ticks.</summary>
    public long Released(int i) => _releasedAt[i];

    /// <summary>Calls <paramref name="release"/> for each request at its due time, on the pacer's thread; done when all are released.</summary>
    public Task Run(Action<int> release)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _start = Stopwatch.GetTimestamp();
        var thread = new Thread(() =>
        {
            try
            {
                for (int i = 0; i < count; i++)
                {
                    WaitUntil(Due(i));
                    _releasedAt[i] = Stopwatch.GetTimestamp();
                    release(i);
                }
                done.SetResult();
            }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = "bench pacer" };
        thread.Start();
        return done.Task;
    }

    private static void WaitUntil(long due)
    {
        long sleepAbove = Stopwatch.Frequency / 500;
        long remaining;
        while ((remaining = due - Stopwatch.GetTimestamp()) > 0)
        {
            if (remaining > sleepAbove) Thread.Sleep(1);
            else Thread.Yield();
        }
    }
}
