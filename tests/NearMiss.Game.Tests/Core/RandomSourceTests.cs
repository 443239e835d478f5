/*
 * Checks the random draws used by the game: their range, their edge cases and their repeatability
 * from a seed. The first two tests take the generator from a bare TableFixture, the last builds
 * two with the same seed.
 */
using NearMiss.Game.Core;

namespace NearMiss.Game.Tests.Core;

public sealed class RandomSourceTests
{
    [Theory]
    [InlineData(0, 5)]
    [InlineData(-2, 3)]
    [InlineData(7, 8)]
    public void Draws_stay_within_min_inclusive_max_exclusive_and_cover_it(int min, int max)
    {
        var random = TableFixture.WithConfig(new GameConfig()).random;
        var seen = new HashSet<int>();
        // With at most five possible values, 2000 draws make a missed one practically impossible,
        // so the count below can demand full coverage.
        for (int i = 0; i < 2000; i++)
        {
            int v = random.GetRandom(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Equal_bounds_give_min_and_reversed_bounds_are_an_error()
    {
        var random = TableFixture.WithConfig(new GameConfig()).random;
        Assert.Equal(0, random.GetRandom(0, 0));
        Assert.Equal(-4, random.GetRandom(-4, -4));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.GetRandom(3, 2));
    }

    [Fact]
    public void A_fixed_seed_replays_the_same_draws()
    {
        var a = new GameRandom(42);
        // ToArray draws the twenty numbers once; a lazy query would draw new ones each time it was
        // read.
        var first = Enumerable.Range(0, 20).Select(_ => a.GetRandom(0, 1000)).ToArray();
        var b = new GameRandom(42);
        var second = Enumerable.Range(0, 20).Select(_ => b.GetRandom(0, 1000)).ToArray();
        Assert.Equal(first, second);
    }
}
