using NearMiss.Game.Core;

namespace NearMiss.Game.Tests.Core;

public sealed class SteadyDrivingTests
{
    [Fact]
    public void Ten_thousand_frames_of_driving_through_traffic_end_with_nothing_allocated_per_frame()
    {
        using var g = new GameFixture();
        g.StartRun();
        for (int i = 0; i < 10; i++)
        {
            // Weave across the lanes now and then: steering, scoring, streaming, spawning, HUD text; the traffic
            // met on the way brings crashes, near misses, combos and pop-ups (health is topped up to keep going).
            g.host.feed.KeyDown(i % 2 == 0 ? NearMiss.Platform.Key.Right : NearMiss.Platform.Key.Left);
            g.FramesAlive(15);
            g.host.feed.KeyUp(i % 2 == 0 ? NearMiss.Platform.Key.Right : NearMiss.Platform.Key.Left);
            g.FramesAlive(985);
        }
        Assert.Equal(GameState.PLAYING, g.player.gameState);
        Assert.True(g.player.transform.position.Z > 10_000);
        var c = g.player.counters;
        Assert.True(c.crashes > 10, $"crashes {c.crashes}");
        Assert.True(c.nearMisses > 10, $"near misses {c.nearMisses}");
        Assert.Equal(0.0, g.host.stats.allocatedBytesPerFrame);
        Assert.Equal(0, g.engine.log.errorCount);
    }
}
