/*
 * Checks that a date maps to one fixed game seed, that neither these seeds nor the random streams
 * derived from them collide over about three years, and that the day is counted in UTC.
 */
using NearMiss.Game.Core;

namespace NearMiss.Game.Tests.Core;

public sealed class DailySeedTests
{
    /// <summary>
    /// The seeds are pinned: every player's game, on any machine and in any later build, must draw the same road
    /// for a date. A change here changes every day's road.
    /// </summary>
    [Theory]
    [InlineData("2026-03-14", -1766252516)]
    [InlineData("2026-01-01", 816680218)]
    [InlineData("2026-01-02", -1880878521)]
    [InlineData("2025-12-31", -237388988)]
    [InlineData("2024-02-29", -559783103)]
    [InlineData("2000-01-01", -1804987319)]
    [InlineData("0001-01-01", -285725886)]
    [InlineData("9999-12-31", -542494156)]
    [InlineData("2026-02-01", 103389979)]
    [InlineData("2026-10-01", -1262108194)]
    public void The_seed_of_a_date_is_fixed(string date, int seed)
    {
        var day = DateOnly.ParseExact(date, "yyyy-MM-dd");
        Assert.Equal(seed, DailySeed.For(day));
        Assert.Equal(DailySeed.For(day), DailySeed.For(DateOnly.FromDayNumber(day.DayNumber)));
    }

    [Fact]
    public void Every_day_of_several_years_has_its_own_seed_and_streams()
    {
        var seen = new HashSet<int>();
        var streams = new HashSet<int>();
        var first = new DateOnly(2024, 1, 1);
        // Covers 1098 days, 1 January 2024 to 2 January 2027. Add returns false for a value
        // already held, and the sets outlive the loop, so a stream shared by two uses or two days
        // fails.
        for (int i = 0; i < 3 * 366; i++)
        {
            int s = DailySeed.For(first.AddDays(i));
            Assert.True(seen.Add(s), $"{first.AddDays(i)} has the seed of an earlier day");
            for (int k = 0; k < (int)RandomUse.Count; k++) Assert.True(streams.Add(DailySeed.ForStream(s, k)));
        }
    }

    [Fact]
    public void The_day_is_the_UTC_date()
    {
        var utc = new DateTime(2026, 3, 14, 23, 30, 0, DateTimeKind.Utc);
        Assert.Equal(new DateOnly(2026, 3, 14), DailySeed.UtcDateOf(utc));
        // 23:30 plus two hours is 01:30 on 15 March, and the kind stays UTC, so both sides give
        // the next day.
        Assert.Equal(DateOnly.FromDateTime(utc.AddHours(2).ToUniversalTime()), DailySeed.UtcDateOf(utc.AddHours(2)));
        // Where local time runs ahead of UTC, this instant can already be 15 March locally; the
        // result must still be the 14th.
        var local = utc.ToLocalTime();
        Assert.Equal(new DateOnly(2026, 3, 14), DailySeed.UtcDateOf(local));
    }
}
