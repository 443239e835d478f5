/*
 * Checks how a travelled distance selects a record from the config tables, both when the last
 * record holds for good and when the table repeats in rounds. Each test builds a GameConfig, has
 * TableFixture wrap it in a DistanceTables and then looks records up by type. The first lookup
 * sorts and links a table, so tests that inspect order or neighbours must do a lookup first.
 */
using NearMiss.Game.Core;

namespace NearMiss.Game.Tests.Core;

public sealed class DistanceTableTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no sorted table carries over from one
    /// case to the next.
    /// </summary>
    private DistanceTables _tables = null!;

    /// <summary>
    /// Must run before _tables is used. Records keep the order of the arguments, so a test can pass
    /// them unsorted, and the returned config lets it see what the lookup did to them.
    /// </summary>
    private GameConfig ConfigWithRoad(params float[] distances)
    {
        var cfg = new GameConfig { road = distances.Select(d => TableFixture.Rec<RoadConfig>(d)).ToArray() };
        _tables = TableFixture.WithConfig(cfg).tables;
        return cfg;
    }

    [Theory]
    [InlineData(0f, 100f)]      // before the first record
    [InlineData(99.9f, 100f)]
    [InlineData(100f, 250f)]    // equal to a record's distance selects the next one
    [InlineData(249f, 250f)]
    [InlineData(250f, 400f)]
    [InlineData(400f, 400f)]    // at the largest distance: the last record
    [InlineData(5000f, 400f)]   // beyond it: still the last record
    [InlineData(-30f, 100f)]    // negative: the first record
    public void Without_rounds_the_record_beyond_the_distance_governs(float distance, float expected)
    {
        // Given out of order on purpose: the expected values hold only if the lookup sorts to 100,
        // 250, 400 before it searches.
        ConfigWithRoad(250, 100, 400);
        var rec = _tables.GetConfigByDistance<RoadConfig>(distance);
        Assert.Equal(expected, rec!.distance);
    }

    [Theory]
    [InlineData(0f, 0, 100f)]
    [InlineData(800f, 2, 100f)]      // exactly k·L: round k, reduced distance 0, the first record
    [InlineData(950f, 2, 250f)]
    [InlineData(1199.5f, 2, 400f)]
    [InlineData(-100f, -1, 100f)]    // the remainder keeps the sign of the distance: -100 is before the first record
    public void With_rounds_the_table_repeats_every_last_distance(float distance, int round, float expected)
    {
        // The round length is the last distance, 400. For 950 that is round 2 with 150 left over,
        // which lies past 100 and so selects 250; 1199.5 leaves 399.5 and selects 400. For -100
        // the round is rounded down to -1.
        ConfigWithRoad(100, 250, 400);
        var rec = _tables.GetConfigByDistance<RoadConfig>(distance, true, out int r, out float L);
        Assert.Equal(round, r);
        Assert.Equal(400f, L);
        Assert.Equal(expected, rec!.distance);
    }

    [Fact]
    public void Without_rounds_the_outputs_are_zero()
    {
        ConfigWithRoad(100, 250);
        // 900 is 3.6 times the last distance, so the zeros come from the false flag and not from a
        // distance within the first round.
        _tables.GetConfigByDistance<RoadConfig>(900f, false, out int r, out float L);
        Assert.Equal(0, r);
        Assert.Equal(0f, L);
    }

    [Fact]
    public void A_table_is_sorted_and_linked_once_at_its_first_lookup()
    {
        var cfg = ConfigWithRoad(300, 100, 200);
        _tables.GetConfigByDistance<RoadConfig>(0);
        Assert.Equal(new[] { 100f, 200f, 300f }, cfg.road.Select(r => r.distance));
        // The links stop at both ends with null; they do not wrap round, even though lookups with
        // rounds repeat the table.
        Assert.Null(cfg.road[0].GetPrev());
        Assert.Same(cfg.road[1], cfg.road[0].GetNext());
        Assert.Same(cfg.road[0], cfg.road[1].GetPrev());
        Assert.Null(cfg.road[2].GetNext());

        // Reordering the asset afterwards is not noticed: no second sort.
        (cfg.road[0], cfg.road[2]) = (cfg.road[2], cfg.road[0]);
        _tables.GetConfigByDistance<RoadConfig>(0);
        Assert.Equal(new[] { 300f, 200f, 100f }, cfg.road.Select(r => r.distance));
    }

    [Fact]
    public void A_single_record_table_is_never_linked_and_always_returned()
    {
        var cfg = ConfigWithRoad(500);
        // The values lie before, at and past the only record, which is both the first and the last
        // one.
        foreach (var d in new[] { -1f, 0f, 499f, 500f, 10_000f })
            Assert.Same(cfg.road[0], _tables.GetConfigByDistance<RoadConfig>(d));
        Assert.Null(cfg.road[0].GetPrev());
        Assert.Null(cfg.road[0].GetNext());
    }

    [Fact]
    public void Equal_distances_return_the_earlier_record_except_at_the_largest()
    {
        var a = TableFixture.Rec<RoadConfig>(100); var b = TableFixture.Rec<RoadConfig>(100);
        var c = TableFixture.Rec<RoadConfig>(300); var d = TableFixture.Rec<RoadConfig>(300);
        var cfg = new GameConfig { road = new[] { a, b, c, d } };
        _tables = TableFixture.WithConfig(cfg).tables;
        // The expected record is read before the lookup sorts, so this compares with a itself. Of
        // the two records at 100 the first one wins, while 200 below yields the second of the two
        // at 300.
        Assert.Same(cfg.road[0], _tables.GetConfigByDistance<RoadConfig>(50));
        // At the largest distance the scan starts from the last record and nothing smaller-but-beyond replaces it.
        Assert.Same(cfg.road[3], _tables.GetConfigByDistance<RoadConfig>(200));
    }

    [Fact]
    public void Each_record_kind_reads_its_own_table()
    {
        // Each table holds one record with a distance of its own, so the number returned shows
        // which table was read.
        var cfg = new GameConfig
        {
            npc = new[] { TableFixture.Rec<NpcConfig>(1) },
            road = new[] { TableFixture.Rec<RoadConfig>(2) },
            stage = new[] { TableFixture.Rec<StageConfig>(3) },
            weather = new[] { TableFixture.Rec<WeatherConfig>(4) },
            building = new[] { TableFixture.Rec<BuildingSectionConfig>(5) },
        };
        _tables = TableFixture.WithConfig(cfg).tables;
        Assert.Equal(1f, _tables.GetConfigByDistance<NpcConfig>(0)!.distance);
        Assert.Equal(2f, _tables.GetConfigByDistance<RoadConfig>(0)!.distance);
        Assert.Equal(3f, _tables.GetConfigByDistance<StageConfig>(0)!.distance);
        Assert.Equal(4f, _tables.GetConfigByDistance<WeatherConfig>(0)!.distance);
        Assert.Equal(5f, _tables.GetConfigByDistance<BuildingSectionConfig>(0)!.distance);
    }

    [Fact]
    public void An_empty_table_is_reported_and_yields_nothing()
    {
        var (host, _) = TableFixture.WithConfig(new GameConfig());
        // The lookup gives null instead of throwing, so callers have to handle a missing record;
        // the one logged error is the only other sign.
        Assert.Null(host.engine.game.tables.GetConfigByDistance<StageConfig>(10));
        Assert.Equal(1, host.engine.log.errorCount);
    }

    [Fact]
    public void A_new_record_has_the_documented_defaults()
    {
        var n = new NpcConfig();
        Assert.Equal((15, 30, 2, 3), (n.NPC车左右抖动率, n.每跑多少米尝试一次刷怪, n.每次刷几辆, n.纵向间距));
        // The list starts empty rather than null, so it can be enumerated before anything is
        // filled in.
        Assert.Empty(n.npcList);
        Assert.Equal(0f, new RoadConfig().radius);
        Assert.Null(new StageConfig().checkPoint);
    }

    [Fact]
    public void A_nan_distance_orders_before_every_number()
    {
        // The < operator is false for any comparison with NaN, so an order built on it would be
        // inconsistent. CompareTo has to place NaN first, as float.CompareTo does, to keep the
        // sort well defined.
        Assert.True(new RoadConfig { distance = float.NaN }.CompareTo(new RoadConfig { distance = -1e30f }) < 0);
        Assert.Throws<ArgumentNullException>(() => new RoadConfig().CompareTo(null));
    }
}
