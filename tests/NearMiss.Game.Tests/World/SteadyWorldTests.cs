
namespace NearMiss.Game.Tests.World;

/// <summary>The shipped world over a long drive: the pool settles and play allocates nothing.</summary>
public sealed class SteadyWorldTests
{
    [Fact]
    public void After_two_stages_a_long_drive_through_traffic_clones_nothing_and_allocates_nothing()
    {
        using var g = new GameFixture();
        g.StartRun();
        // Health is topped up every frame: the cars met crash and fly, near misses chain combos, and the run goes on.
        // Two stages first: by then the crashed cars' bodies, the physics world and the pool have met their peaks.
        Assert.True(g.RunAliveUntil(() => g.player.transform.position.Z > 6400, 8000));
        int clones = g.session.context.objCache.totalClones;
        Func<bool> fiveKmMore = () => g.player.transform.position.Z > 11400;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int crashes = g.player.counters.crashes, nearMisses = g.player.counters.nearMisses;
        bool reached = Weave(g, fiveKmMore, 8000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(reached);
        Assert.True(g.player.counters.crashes - crashes > 5, $"crashes {g.player.counters.crashes - crashes}");
        Assert.True(g.player.counters.nearMisses - nearMisses > 5, $"near misses {g.player.counters.nearMisses - nearMisses}");
        Assert.True(g.RunAliveUntil(() => g.player.transform.position.Z > 16400, 8000));
        Assert.Equal(0, allocated);
        Assert.Equal(clones, g.session.context.objCache.totalClones);
        Assert.True(g.session.roadManager.spawnedCheckPoints >= 7);
        Assert.True(g.session.roadManager.spawnedNpcs > 100);
        Assert.Equal(0, g.engine.log.errorCount);
    }

    /// <summary>Drives with health topped up, changing lanes every 500 frames (for near misses), until the condition holds.</summary>
    private static bool Weave(GameFixture g, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            var key = (i / 500) % 2 == 0 ? NearMiss.Platform.Key.Right : NearMiss.Platform.Key.Left;
            if (i % 500 == 0) g.host.feed.KeyDown(key);
            if (i % 500 == 15) g.host.feed.KeyUp(key);
            g.FramesAlive(1);
        }
        return condition();
    }
}
