/*
 * Drives the game fixture past 3200 so the object pool can fill, then requires an unchanged clone
 * count up to 13200 and zero allocated bytes between the first mark and 8200.
 */
using NearMiss.Game;
using NearMiss.Tests.Game;

namespace NearMiss.Tests.World;

/// <summary>The shipped world over a long drive: the pool settles and play allocates nothing.</summary>
[Collection("Game")]
public sealed class SteadyWorldTests
{
    [Fact]
    public void After_the_first_stage_a_long_drive_clones_nothing_and_allocates_nothing()
    {
        using var g = new GameFixture();
        g.StartRun();
        Assert.True(g.host.RunUntil(() => g.player.transform.position.Z > 3200, 5000));
        int clones = ObjCache.totalClones;
        // Created before the byte count is taken, since the delegate is itself an allocation on
        // this thread.
        Func<bool> fiveKmMore = () => g.player.transform.position.Z > 8200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool reached = g.host.RunUntil(fiveKmMore, 8000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(reached);
        // This second stretch is checked for clones only; its inline lambda allocates after the
        // measurement has ended.
        Assert.True(g.host.RunUntil(() => g.player.transform.position.Z > 13200, 8000));
        Assert.Equal(clones, ObjCache.totalClones);
        Assert.Equal(0, allocated);
        Assert.True(g.session.roadManager.spawnedCheckPoints >= 7);
        Assert.True(g.session.roadManager.spawnedNpcs > 100);
        Assert.Equal(0, g.engine.log.errorCount);
    }
}
