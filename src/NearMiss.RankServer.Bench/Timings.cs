using System.Diagnostics;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// When each request of a round was due, released by the pacer, sent by a client and answered (stopwatch
/// ticks). Measured from the send, the latency is what the request itself took; measured from the due time it
/// also holds any wait for the pacer or for a free client, so a stall that holds back the requests behind it is
/// counted for each of them (no coordinated omission).
/// </summary>
public sealed class Timings(int count)
{
    private readonly long[] _due = new long[count], _released = new long[count], _sent = new long[count], _answered = new long[count];

    public void Note(int request, long due, long released, long sent, long answered)
    {
        _due[request] = due;
        _released[request] = released;
        _sent[request] = sent;
        _answered[request] = answered;
    }

    public Latencies Sent() => Of(_sent, _answered);
    public Latencies FromDue() => Of(_due, _answered);
    /// <summary>How late the pacer released each request.</summary>
    public Latencies PacerLag() => Of(_due, _released);
    /// <summary>How long each released request waited for a client to send it.</summary>
    public Latencies PickUp() => Of(_released, _sent);

    public int LateStarts(double ms)
    {
        long limit = (long)(ms * Stopwatch.Frequency / 1000);
        int late = 0;
        for (int i = 0; i < _due.Length; i++) if (_sent[i] - _due[i] > limit) late++;
        return late;
    }

    private static Latencies Of(long[] from, long[] to)
    {
        var latencies = new Latencies(from.Length);
        for (int i = 0; i < from.Length; i++) latencies.Add(Math.Max(0, to[i] - from[i]));
        return latencies;
    }
}
