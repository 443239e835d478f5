using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Game.Objects;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Feedback;

/// <summary>
/// A crash on the real road (seed 3, no steering): the wreck is set touching the car instead of inside it, a red
/// flash scaled by the damage fades, sparks and debris fly from a pool, and reduced motion tones both down.
/// </summary>
public sealed class CrashImpactTests
{
    private static (GameFixture g, NpcController wreck) CrashOnce(bool reducedMotion)
    {
        var g = new GameFixture();
        g.player.settings.reducedMotion = reducedMotion;
        g.StartRun();
        Assert.True(g.RunAliveUntil(() => g.player.counters.crashes == 1, 1200), "no crash on seed 3's road");
        var wreck = FindWreck(g);
        return (g, wreck);
    }

    private static NpcController FindWreck(GameFixture g)
    {
        var all = new List<NpcController>();
        foreach (var root in g.engine.roots) root.GetComponentsInChildren(false, all);
        return Assert.Single(all, n => n.isDead);
    }

    [Fact]
    public void On_the_crash_frame_the_wreck_touches_the_car_and_is_not_inside_it()
    {
        var (g, wreck) = CrashOnce(false);
        using var _ = g;
        var own = g.player.GetComponent<BoxCollider>()!;
        var push = ContactPush.Separation(own.worldCenter, ContactPush.WorldHalf(own),
            wreck.hitBox!.worldCenter, ContactPush.WorldHalf(wreck.hitBox));
        Assert.True(push.Length() < 0.02f, $"the wreck is still {push.Length():0.000} m inside the car");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crash_flashes_and_throws_sparks_and_debris_by_its_damage_toned_down_for_reduced_motion(bool reduced)
    {
        var (g, _) = CrashOnce(reduced);
        using var __ = g;
        var impact = g.player.GetComponent<CrashImpact>()!;
        float share = reduced ? CrashImpact.ReducedShare : 1f;
        float severity = CrashImpact.Severity(g.player.lastHitDamage);
        Assert.True(g.player.lastHitDamage > 0);
        // The frame of the crash already faded the flash a little; it starts at the damage's strength.
        Assert.InRange(impact.flash, CrashImpact.MaxFlash * severity * share * 0.8f, CrashImpact.MaxFlash * severity * share + 1e-4f);
        Assert.Equal(impact.flash, g.engine.renderSettings.screenFlash.a, 4);
        Assert.Equal((int)MathF.Ceiling(CrashImpact.MaxSparks * severity * share), impact.sparks!.emitted);
        Assert.Equal((int)MathF.Ceiling(CrashImpact.MaxDebris * severity * share), impact.debris!.emitted);
        Assert.True(impact.sparks.alive > 0 && impact.debris.alive > 0);

        // Half a second of real time later the flash is gone, and the particles soon after.
        g.FramesAlive(30);
        Assert.Equal(0f, g.engine.renderSettings.screenFlash.a);
        g.FramesAlive(300);
        Assert.Equal(0, impact.sparks.alive);
    }

    [Fact]
    public void A_full_pool_reuses_its_oldest_particles_and_never_grows()
    {
        var host = HeadlessHost.Create(seed: 1);
        try
        {
            ParticlePool pool;
            using (host.engine.BeginBuild())
            {
                var o = host.engine.CreateObject("Pool");
                pool = o.AddComponent<ParticlePool>();
            }
            host.RunFrames(1);
            int vertices = pool.mesh.vertexCount;
            pool.Emit(Vector3.Zero, ParticlePool.DefaultCapacity * 3, Vector3.UnitY, 1f, 0.1f, 5f, Color.white, Color.white);
            host.RunFrames(1);
            Assert.Equal(ParticlePool.DefaultCapacity, pool.alive);
            Assert.Equal(vertices, pool.mesh.vertexCount);
        }
        finally
        {
            host.Shutdown();
            host.engine.log.Dispose();
        }
    }

    /// <summary>
    /// Weaving into traffic for 8 000 frames (health topped up): once the road's pools are warm (the last 4 000), every frame that grew no
    /// pool allocates nothing, though dozens of crashes flash, throw sparks and debris, and the strip raises dust.
    /// </summary>
    [Fact]
    public void A_crash_heavy_run_allocates_nothing_per_frame_once_warm()
    {
        using var g = new GameFixture();
        g.StartRun();
        var impact = g.player.GetComponent<CrashImpact>()!;
        const int frames = 8_000, stretchFrom = 4_000;
        int crashesAtStretch = 0, emittedAtStretch = 0, lastCloneFrame = -100, allocating = 0;
        long bytesTotal = 0;
        string where = "";
        for (int i = 0; i < frames; i++)
        {
            if (i == stretchFrom)
            {
                crashesAtStretch = g.player.counters.crashes;
                emittedAtStretch = impact.sparks!.emitted;
            }
            // Across the lanes and back every 200 frames: into the cars ahead and onto both strips.
            int phase = i % 400;
            if (phase == 0) g.host.feed.KeyDown(Key.Right);
            if (phase == 60) { g.host.feed.KeyUp(Key.Right); g.host.feed.KeyDown(Key.Left); }
            if (phase == 180) g.host.feed.KeyUp(Key.Left);
            int clones = g.session.context.objCache.totalClones;
            int crashesBefore = g.player.counters.crashes, nmBefore = g.player.counters.nearMisses;
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.FramesAlive(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (g.session.context.objCache.totalClones != clones) lastCloneFrame = i;
            if (i < stretchFrom || i - lastCloneFrame <= 2 || bytes == 0) continue;
            bytesTotal += bytes;
            allocating++;
            where += $" frame {i} ({bytes} B, crashes {crashesBefore}->{g.player.counters.crashes}, nm {nmBefore}->{g.player.counters.nearMisses}, destr {g.player.counters.destructions}, combo {g.data.comble}, strip {g.player.IsInRodeSide()}, sparks {impact.sparks!.emitted})";
        }
        Assert.True(g.player.counters.crashes - crashesAtStretch >= 10, $"crashes in the stretch {g.player.counters.crashes - crashesAtStretch}");
        Assert.True(impact.sparks!.emitted > emittedAtStretch);
        Assert.True(bytesTotal == 0, $"{bytesTotal} bytes in {allocating} frames:{where}");
    }
}
