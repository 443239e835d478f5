using NearMiss.Game.Core;

namespace NearMiss.Game.Tests.Core;

/// <summary>An empty table met at run time (the loader refuses one, so only code can make it): reported once, not every frame.</summary>
public sealed class EmptyTableReportTests
{
    [Fact]
    public void Each_empty_table_is_reported_once_however_often_it_is_looked_up()
    {
        var (host, _) = TableFixture.WithConfig(new GameConfig { road = new[] { TableFixture.Rec<RoadConfig>(100) } });
        var tables = host.engine.game.tables;
        for (int frame = 0; frame < 1000; frame++)
        {
            Assert.Null(tables.GetConfigByDistance<StageConfig>(frame));
            Assert.Null(tables.GetConfigByDistance<NpcConfig>(frame, true, out int round, out float length));
            Assert.Equal((0, 0f), (round, length));
            Assert.NotNull(tables.GetConfigByDistance<RoadConfig>(frame));
        }
        Assert.Equal(2, host.engine.log.errorCount);

        // A new game reports again.
        var (next, _) = TableFixture.WithConfig(new GameConfig());
        next.engine.game.tables.GetConfigByDistance<StageConfig>(0);
        next.engine.game.tables.GetConfigByDistance<StageConfig>(0);
        Assert.Equal(1, next.engine.log.errorCount);
    }
}
