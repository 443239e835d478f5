using System.Diagnostics;
using System.Threading.Channels;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// Releases requests 0 .. count-1 at a steady rate, each at its own due time, from a thread of its own, and
/// notes when each was actually released. Timers and Task.Delay are no good for this on Linux: they run on a
/// coarse clock (4 ms per tick here), so requests meant to go every 0.5 ms went out in clumps, up to 4 ms early
/// or late. The pacer sleeps while a due time is more than 2 ms off and otherwise keeps its core, yielding it
/// while it waits: on this machine a thread woken from a sleep (even an exact one, clock_nanosleep) starts
/// 2–4 ms late at the 99th percentile, one that keeps its core mostly on time.
/// </summary>
public sealed class Pacer
{
    private readonly Channel<int> _released = Channel.CreateUnbounded<int>(new UnboundedChannelOptions { SingleWriter = true });
    private readonly int _count, _clients;
    private readonly double _ticksPerRequest;
    private readonly long[] _releasedAt;
    private long _start;

    /// <param name="clients">the clients taking requests: each is told once that there are no more</param>
    public Pacer(int count, int perSecond, int clients)
    {
        _clients = clients;
        _count = count;
        _ticksPerRequest = Stopwatch.Frequency / (double)perSecond;
        _releasedAt = new long[count];
    }

    /// <summary>When request <paramref name="i"/> is due, in stopwatch ticks.</summary>
    public long Due(int i) => _start + (long)(i * _ticksPerRequest);

    /// <summary>When request <paramref name="i"/> was released, in stopwatch ticks.</summary>
    public long Released(int i) => _releasedAt[i];

    /// <summary>
    /// The next released request, or -1 when all have been released. Each waiting client is handed one request
    /// (waiting for "something to read" instead would wake every idle client for each request).
    /// </summary>
    public ValueTask<int> Next() => _released.Reader.ReadAsync();

    public void Start()
    {
        _start = Stopwatch.GetTimestamp();
        var thread = new Thread(Release) { IsBackground = true, Name = "bench pacer" };
        thread.Start();
    }

    private void Release()
    {
        for (int i = 0; i < _count; i++)
        {
            long due = Due(i);
            WaitUntil(due);
            _releasedAt[i] = Stopwatch.GetTimestamp();
            _released.Writer.TryWrite(i);
        }
        for (int c = 0; c < _clients; c++) _released.Writer.TryWrite(-1);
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
