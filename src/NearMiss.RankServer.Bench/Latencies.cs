using System.Diagnostics;

namespace NearMiss.RankServer.Bench;

/// <summary>Request latencies in stopwatch ticks, and their percentiles in milliseconds.</summary>
public sealed class Latencies(int capacity)
{
    private readonly long[] _ticks = new long[capacity];
    private int _count;

    public int count => Math.Min(_count, _ticks.Length);

    public void Add(long ticks) => _ticks[Interlocked.Increment(ref _count) - 1] = ticks;

    /// <summary>Adds when there is room (a count of requests not known in advance).</summary>
    public void TryAdd(long ticks)
    {
        int at = Interlocked.Increment(ref _count) - 1;
        if (at < _ticks.Length) _ticks[at] = ticks;
    }

    /// <summary>The latency below which the fraction <paramref name="p"/> of requests fall, in ms (nearest rank).</summary>
    public double Percentile(double p)
    {
        int n = count;
        if (n == 0) return 0;
        var sorted = _ticks[..n];
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index] * 1000.0 / Stopwatch.Frequency;
    }
}
