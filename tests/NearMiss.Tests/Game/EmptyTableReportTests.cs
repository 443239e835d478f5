using NearMiss.Game;

namespace NearMiss.Tests.Game;

/// <summary>An empty table met at run time (the loader refuses one, so only code can make it): reported once, not every frame.</summary>
[Collection("Game")]
public sealed class EmptyTableReportTests
{
    [Fact]
    public void Each_empty_table_is_reported_once_however_often_it_is_looked_up()
    {
        var (host, _) = TableFixture.WithConfig(new GameConfig { road = new[] { TableFixture.Rec<RoadConfig>(100) } });
        for (int frame = 0; frame < 1000; frame++)
        {
            Assert.Null(Util.GetConfigByDistance<StageConfig>(frame));
            Assert.Null(Util.GetConfigByDistance<NpcConfig>(frame, true, out int round, out float length));
            Assert.Equal((0, 0f), (round, length));
            Assert.NotNull(Util.GetConfigByDistance<RoadConfig>(frame));
        }
        Assert.Equal(2, host.engine.log.errorCount);

        // A new game reports again.
        var (next, _) = TableFixture.WithConfig(new GameConfig());
        Util.GetConfigByDistance<StageConfig>(0);
        Util.GetConfigByDistance<StageConfig>(0);
        Assert.Equal(1, next.engine.log.errorCount);
    }
}
