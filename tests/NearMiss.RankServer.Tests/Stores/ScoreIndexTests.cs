using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Tests.Stores;

/// <summary>The all-time board's rank index against a plain count, over random moves, bucket edges and ties.</summary>
public sealed class ScoreIndexTests
{
    [Theory]
    [InlineData(1_000_000_000, 0, 1_000_000_000)] // wide buckets: ties and neighbours share one
    [InlineData(1_000, 0, 1_000)]                 // one score per bucket
    [InlineData(1_000_000_000, 0, 3_000)]         // everyone crowded into the lowest buckets
    public void Counts_above_a_score_match_a_plain_count(long maxScore, int low, int high)
    {
        var random = new Random(5);
        var index = new ScoreIndex(maxScore);
        var bests = new Dictionary<int, long>();
        for (int step = 0; step < 5000; step++)
        {
            int device = random.Next(400);
            long score = low + (long)(random.NextDouble() * (high - low));
            bests.TryGetValue(device, out long old);
            bool had = bests.ContainsKey(device);
            if (!had || score > old)
            {
                index.Move(had ? old : null, score);
                bests[device] = score;
            }
            long probe = step % 3 == 0 ? score : low + (long)(random.NextDouble() * (high - low));
            Assert.Equal(bests.Values.Count(v => v > probe), index.CountAbove(probe));
        }
        Assert.Equal(bests.Count, index.count);
        Assert.Equal(0, index.CountAbove(maxScore));
    }
}
