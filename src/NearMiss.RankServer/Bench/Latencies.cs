using System.Diagnostics;

namespace NearMiss.RankServer.Bench;

/// <summary>Request latencies in stopwatch ticks, and their percentiles in milliseconds.</summary>
public sealed class Latencies(int capacity)
{
    private readonly long[] _ticks = new long[capacity];
    private int _count;

    public int count => _count;

    public void Add(long ticks) => _ticks[Interlocked.Increment(ref _count) - 1] = ticks;

    /// <summary>The latency below which the fraction <paramref name="p"/> of requests fall, in ms (nearest rank).</summary>
    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        var sorted = _ticks[.._count];
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index] * 1000.0 / Stopwatch.Frequency;
    }
}
