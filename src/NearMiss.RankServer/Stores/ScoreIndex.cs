namespace NearMiss.RankServer.Stores;

/// <summary>
/// Counts how many bests lie strictly above a score in O(log n), for the all-time board of the SQLite store
/// (SQLite counts an index range row by row: about 0.2 ms at 10 000 devices, growing with the board). Scores
/// from 0 to the highest accepted fall into at most 2^20 equal buckets: a Fenwick tree counts the bests per
/// bucket, and each bucket keeps its own scores sorted for the part of a count inside one bucket. Thread-safe.
/// </summary>
public sealed class ScoreIndex
{
    private const int MaxBuckets = 1 << 20;
    private readonly long _width;
    private readonly int[] _tree;
    private readonly List<long>?[] _buckets;
    private readonly Lock _lock = new();

    public ScoreIndex(long maxScore)
    {
        _width = Math.Max(1, (maxScore + MaxBuckets) / MaxBuckets);
        int buckets = (int)(maxScore / _width) + 1;
        _tree = new int[buckets + 1];
        _buckets = new List<long>?[buckets];
    }

    public long count { get; private set; }

    public void Add(long score)
    {
        lock (_lock) Insert(score);
    }

    /// <summary>A device's best rose from <paramref name="from"/> (null: it had none) to <paramref name="to"/>.</summary>
    public void Move(long? from, long to)
    {
        lock (_lock)
        {
            if (from is long old) Remove(old);
            Insert(to);
        }
    }

    public long CountAbove(long score)
    {
        lock (_lock)
        {
            int b = Bucket(score);
            long above = count - Prefix(b + 1);
            var list = _buckets[b];
            if (list != null) above += list.Count - UpperBound(list, score);
            return above;
        }
    }

    private int Bucket(long score) => (int)Math.Min(score / _width, _buckets.Length - 1);

    private void Insert(long score)
    {
        int b = Bucket(score);
        var list = _buckets[b] ??= [];
        list.Insert(UpperBound(list, score), score);
        Adjust(b, +1);
        count++;
    }

    private void Remove(long score)
    {
        int b = Bucket(score);
        var list = _buckets[b];
        if (list == null) return;
        int at = UpperBound(list, score) - 1;
        if (at < 0 || list[at] != score) return;
        list.RemoveAt(at);
        Adjust(b, -1);
        count--;
    }

    /// <summary>The first place in the sorted list holding a value above <paramref name="score"/>.</summary>
    private static int UpperBound(List<long> list, long score)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid] <= score) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void Adjust(int bucket, int delta)
    {
        for (int i = bucket + 1; i < _tree.Length; i += i & -i) _tree[i] += delta;
    }

    /// <summary>The bests in buckets 0 .. <paramref name="buckets"/> - 1.</summary>
    private long Prefix(int buckets)
    {
        long sum = 0;
        for (int i = buckets; i > 0; i -= i & -i) sum += _tree[i];
        return sum;
    }
}
