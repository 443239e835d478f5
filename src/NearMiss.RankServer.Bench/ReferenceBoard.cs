namespace NearMiss.RankServer.Bench;

/// <summary>A board's scores sorted once, answering how many are strictly above a score (binary search).</summary>
public sealed class ReferenceBoard
{
    private readonly long[] _ascending;

    public ReferenceBoard(IEnumerable<long> scores)
    {
        _ascending = scores.ToArray();
        Array.Sort(_ascending);
    }

    public long Above(long score)
    {
        int lo = 0, hi = _ascending.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_ascending[mid] <= score) lo = mid + 1; else hi = mid;
        }
        return _ascending.Length - lo;
    }
}
