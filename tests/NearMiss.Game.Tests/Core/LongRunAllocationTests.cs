using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Core;

/// <summary>
/// A long headless run through traffic (some 25 km, health topped up). Traffic grows denser for tens of
/// kilometres, so the pool still makes a car now and then (its batching included); every other frame of the last
/// 15 000, crashes, near misses, combos and pop-ups included, allocates nothing.
/// </summary>
public sealed class LongRunAllocationTests
{
    [Fact]
    public void Over_twenty_thousand_frames_through_traffic_only_frames_that_grow_the_pool_allocate()
    {
        using var g = new GameFixture();
        g.StartRun();
        const int frames = 20_000, stretchFrom = 5_000;
        int crashesAtStretch = 0, nearMissesAtStretch = 0, clonesAtStretch = 0;
        long otherBytes = 0;
        int allocatingFrames = 0, firstAllocatingFrame = -1, lastCloneFrame = -100;
        for (int i = 0; i < frames; i++)
        {
            if (i == stretchFrom)
            {
                crashesAtStretch = g.player.counters.crashes;
                nearMissesAtStretch = g.player.counters.nearMisses;
                clonesAtStretch = g.session.context.objCache.totalClones;
            }
            // A lane change to the right and back every thousand frames, into the traffic and out of it again.
            int phase = i % 1000;
            if (phase == 0) g.host.feed.KeyDown(Key.Right);
            if (phase == 15) { g.host.feed.KeyUp(Key.Right); g.host.feed.KeyDown(Key.Left); }
            if (phase == 45) g.host.feed.KeyUp(Key.Left);
            int clones = g.session.context.objCache.totalClones;
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.FramesAlive(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A frame that cloned a car also starts its batching routine, which finishes on the next frame.
            if (g.session.context.objCache.totalClones != clones) lastCloneFrame = i;
            if (i < stretchFrom || i - lastCloneFrame <= 2 || bytes == 0) continue;
            otherBytes += bytes;
            allocatingFrames++;
            if (firstAllocatingFrame < 0) firstAllocatingFrame = i;
        }

        Assert.Equal(GameState.PLAYING, g.player.gameState);
        var c = g.player.counters;
        Assert.True(c.crashes - crashesAtStretch > 30, $"crashes in the stretch {c.crashes - crashesAtStretch}");
        Assert.True(c.nearMisses - nearMissesAtStretch > 15, $"near misses in the stretch {c.nearMisses - nearMissesAtStretch}");
        Assert.True(g.session.context.objCache.totalClones - clonesAtStretch < 60, $"clones in the stretch {g.session.context.objCache.totalClones - clonesAtStretch}");
        Assert.True(otherBytes == 0, $"{otherBytes} bytes in {allocatingFrames} frames that grew no pool, the first at frame {firstAllocatingFrame}");
        Assert.Equal(0, g.engine.log.errorCount);
    }
}
