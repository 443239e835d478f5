using NearMiss.Game;
using NearMiss.Platform;

namespace NearMiss.Tests.Game;

/// <summary>A long headless run through traffic: once the pools are warm, whole stretches allocate nothing.</summary>
[Collection("Game")]
public sealed class LongRunAllocationTests
{
    [Fact]
    public void Thirty_thousand_frames_through_traffic_end_with_long_stretches_that_allocate_nothing()
    {
        using var g = new GameFixture();
        g.StartRun();
        const int frames = 30_000, stretchFrom = 25_000;
        long stretchStart = 0;
        int clonesAtStretch = 0, crashesAtStretch = 0, nearMissesAtStretch = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == stretchFrom)
            {
                clonesAtStretch = ObjCache.totalClones;
                crashesAtStretch = g.player.counters.crashes;
                nearMissesAtStretch = g.player.counters.nearMisses;
                stretchStart = GC.GetAllocatedBytesForCurrentThread();
            }
            // A lane change to the right and back every thousand frames, into the traffic and out of it again.
            int phase = i % 1000;
            if (phase == 0) g.host.feed.KeyDown(Key.Right);
            if (phase == 15) { g.host.feed.KeyUp(Key.Right); g.host.feed.KeyDown(Key.Left); }
            if (phase == 45) g.host.feed.KeyUp(Key.Left);
            g.FramesAlive(1);
        }
        long stretchBytes = GC.GetAllocatedBytesForCurrentThread() - stretchStart;

        Assert.Equal(GameState.PLAYING, g.player.gameState);
        var c = g.player.counters;
        Assert.True(c.crashes - crashesAtStretch > 20, $"crashes in the stretch {c.crashes - crashesAtStretch}");
        Assert.True(c.nearMisses - nearMissesAtStretch > 10, $"near misses in the stretch {c.nearMisses - nearMissesAtStretch}");
        Assert.Equal(0, stretchBytes);                                    // the last 5 000 frames, some 7 km
        Assert.Equal(0.0, g.host.stats.allocatedBytesPerFrame);           // and so the last 600
        Assert.Equal(clonesAtStretch, ObjCache.totalClones);
        Assert.Equal(0, g.engine.log.errorCount);
    }
}
