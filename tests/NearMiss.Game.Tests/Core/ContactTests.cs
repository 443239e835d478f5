using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Game.Objects;
using NearMiss.Game.World;
using NearMiss.Platform;
using NearMiss.Game.Tests.World;

namespace NearMiss.Game.Tests.Core;

/// <summary>
/// What the car's trigger volume does with traffic, ramps and coins. The world is the small stand-in one with
/// its own traffic switched off, so every car, ramp and coin here is placed by the test.
/// </summary>
public sealed class ContactTests
{
    private static readonly string QuietConfig = WorldFixture.Config
        .Replace("\"npc\": [ { \"distance\": 1600,", "\"npc\": [ { \"distance\": 1600, \"每跑多少米尝试一次刷怪\": 100000,");

    private static GameFixture Start()
    {
        var g = WorldFixture.Start(QuietConfig);
        g.StartRun();
        return g;
    }

    /// <summary>A standing traffic car <paramref name="ahead"/> metres in front of the car, at lane x.</summary>
    private static NpcController PlaceCar(GameFixture g, string name, float x, float ahead, int damage1 = 30, int damage2 = 40)
    {
        var o = WorldFixture.Car(g.engine, null!, name, speed: 0, police: false);
        var n = o.GetComponent<NpcController>()!;
        n.damage1 = damage1;
        n.damage2 = damage2;
        n.ResetNpc();
        o.transform.position = new Vector3(x, 0, g.player.transform.position.Z + ahead);
        return n;
    }

    /// <summary>A ramp with its coin lifted out of the car's way, <paramref name="ahead"/> metres in front.</summary>
    private static JumpPlatform PlaceRamp(GameFixture g, float ahead, float height = 1f)
    {
        using var scope = g.engine.BeginBuild();
        var ramp = g.engine.CreateObject("Ramp");
        ramp.transform.position = new Vector3(0, 0, g.player.transform.position.Z + ahead);
        var box = ramp.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2.4f, height, 1);
        var coin = g.engine.CreateObject("RampCoin", ramp.transform);
        coin.transform.localPosition = new Vector3(0, 50, 0);
        coin.AddComponent<BoxCollider>().isTrigger = true;
        var jp = ramp.AddComponent<JumpPlatform>();
        jp.coin = coin.AddComponent<Eatable>();
        return jp;
    }

    private static SceneObject PlaceCoin(GameFixture g, float ahead)
    {
        var coin = g.engine.CreateObject("Coin");
        coin.transform.position = new Vector3(0, 0.5f, g.player.transform.position.Z + ahead);
        coin.AddComponent<BoxCollider>().isTrigger = true;
        coin.AddComponent<Eatable>();
        return coin;
    }

    private static bool Until(GameFixture g, Func<bool> done, int frames = 240) => g.host.RunUntil(done, frames);

    [Fact]
    public void An_unshielded_crash_costs_health_slows_time_kills_the_car_and_shakes_once()
    {
        using var g = Start();
        var sound = g.player.GetComponent<GameSound>()!;
        var car = PlaceCar(g, "CarA", 0, 20, damage1: 30, damage2: 40);
        Assert.True(Until(g, () => g.player.counters.crashes == 1));

        // Both bars were full, so the frame's regeneration was clamped away before the hit.
        Assert.Equal(70f, g.data.hp1, 3);
        Assert.Equal(60f, g.data.hp2, 3);
        Assert.Equal(0.3f, g.data.HitScale);
        Assert.Equal(0.3f, g.engine.time.timeScale, 5);
        Assert.True(car.isDead);
        Assert.NotNull(car.GetComponent<Rigidbody>());
        Assert.True(g.engine.log.Contains("hit!! -hp by CarA"));
        // 70 from the bars is a heavy hit: the full crash clip, not the thud of a light one.
        Assert.Same(sound.evtSounds[(int)CarEvent.crash], sound.sourceEvent.clip);
        Assert.True(g.player.mainCamera.GetComponent<ShakeCamera>()!.isShaking);
        Assert.Equal(1, g.player.mainCamera.GetComponent<ShakeCamera>()!.shakesStarted);

        // The wreck is left behind without a near miss, and the slow-down recovers at 回复速率 per second.
        Assert.True(Until(g, () => g.player.transform.position.Z > car.transform.position.Z + 10 && g.data.HitScale >= 1f, 600));
        Assert.Equal(0, g.player.counters.nearMisses);
        Assert.Equal(1, g.player.counters.crashes);
    }

    [Fact]
    public void A_shielded_crash_costs_nothing_and_scores_destruction()
    {
        using var g = Start();
        PlaceCoin(g, 5);
        Assert.True(Until(g, () => g.player.isGlowing));
        g.Frames(2);
        float hp1 = g.data.hp1, hp2 = g.data.hp2;
        int score = g.data.score;
        var car = PlaceCar(g, "Smashed", 0, 20);
        Assert.True(Until(g, () => car.isDead));

        Assert.Equal(hp1, g.data.hp1);
        Assert.Equal(hp2, g.data.hp2);
        Assert.Equal(1f, g.data.HitScale);
        Assert.Equal(1, g.player.counters.destructions);
        Assert.Equal(0, g.player.counters.crashes);
        Assert.StartsWith("DESTRUCTION!", g.session.uimgr.gameView.txtPopText.text);
        Assert.True(g.data.score > score);
        Assert.Equal(1, g.player.mainCamera.GetComponent<ShakeCamera>()!.shakesStarted);
    }

    [Fact]
    public void A_dead_car_is_ignored_on_entry_and_on_exit()
    {
        using var g = Start();
        var wreck = PlaceCar(g, "Wreck", 0, 20);
        wreck.isDead = true;
        int popVersion = g.session.uimgr.gameView.txtPopText.version;
        Assert.True(Until(g, () => g.player.transform.position.Z > wreck.transform.position.Z + 10));
        Assert.Equal(100f, g.data.hp1);
        Assert.Equal(0, g.player.counters.crashes + g.player.counters.nearMisses);
        Assert.Equal(popVersion, g.session.uimgr.gameView.txtPopText.version);
        Assert.False(g.player.mainCamera.GetComponent<ShakeCamera>()!.isShaking);
    }

    [Fact]
    public void Brushing_past_scores_a_near_miss_only_when_the_car_leaves_the_near_by_box()
    {
        using var g = Start();
        var sound = g.player.GetComponent<GameSound>()!;
        foreach (var f in g.player.effectFires) Assert.False(f.activeSelf);
        // Hit boxes 1.0 and 0.98 wide need 0.99 apart to touch; the near-by box reaches 0.5 further.
        var car = PlaceCar(g, "Brushed", 1.2f, 20);
        var nearBy = car.nearBy!;
        Assert.True(Until(g, () => g.engine.physics.IsOverlapping(g.player.GetComponent<BoxCollider>()!, nearBy)));
        Assert.Equal(0, g.player.counters.nearMisses);     // inside the box: nothing yet

        Assert.True(Until(g, () => g.player.counters.nearMisses == 1));
        Assert.False(car.isDead);
        Assert.Equal(100f, g.data.hp1);
        Assert.StartsWith("Near Miss!", g.session.uimgr.gameView.txtPopText.text);
        Assert.Same(sound.evtSounds[(int)CarEvent.overtake], sound.sourceEvent.clip);
        Assert.Contains(g.player.effectFires, f => f.activeSelf);   // one flame restarted
    }

    [Fact]
    public void A_ramp_during_a_jump_scores_but_does_not_restart_the_arc()
    {
        using var g = Start();
        PlaceRamp(g, 10);
        Assert.True(Until(g, () => g.player.isFlying));
        Assert.True(g.engine.log.Contains("fly"));
        float startZ = g.player.transform.position.Z;
        g.Frames(10);
        float heightBefore = g.player.transform.position.Y;
        Assert.True(heightBefore > 0);

        PlaceRamp(g, 6, height: 40);      // tall enough to meet the car in the air
        int combos = g.player.counters.longestCombo;
        Assert.True(Until(g, () => g.player.counters.longestCombo > combos, 30));
        Assert.True(g.player.isFlying);
        Assert.Equal(1, g.player.counters.jumps);
        // Still the first arc: 100 units long from the first take-off.
        Assert.True(Until(g, () => !g.player.isFlying, 240));
        float landedAt = g.player.transform.position.Z;
        Assert.InRange(landedAt - startZ, 97f, 103f);
        Assert.Equal(0f, g.player.transform.position.Y);
    }

    [Fact]
    public void The_jump_arc_peaks_at_five_units_fifty_past_take_off()
    {
        using var g = Start();
        PlaceRamp(g, 10);
        Assert.True(Until(g, () => g.player.isFlying));
        float peak = 0;
        Assert.True(Until(g, () => { peak = MathF.Max(peak, g.player.transform.position.Y); return !g.player.isFlying; }, 240));
        Assert.InRange(peak, 4.9f, 5.0001f);
    }

    [Fact]
    public void A_coin_starts_the_shield_and_a_second_coin_restarts_it_and_its_boost()
    {
        using var g = Start();
        var coin = PlaceCoin(g, 5);
        Assert.True(Until(g, () => g.player.isGlowing));
        Assert.False(coin.activeSelf);
        Assert.True(g.engine.log.Contains("eat"));
        Assert.True(g.player.isSpeedUp);
        Assert.True(g.player.effectShield!.activeSelf);
        Assert.True(g.player.postProfile!.bloom.enabled);
        Assert.True(g.player.postProfile.colorGrading.enabled);
        float firstZ = g.player.transform.position.Z;

        // Ride until the boost has ended, then take another coin.
        Assert.True(Until(g, () => !g.player.isSpeedUp, 600));
        Assert.True(g.player.isGlowing);
        PlaceCoin(g, 5);
        Assert.True(Until(g, () => g.player.isSpeedUp, 30));
        float secondZ = g.player.transform.position.Z;
        Assert.True(secondZ - firstZ > 500);
        Assert.Equal(2, g.player.counters.coins);
        // The shield now lasts 600 from the second coin, long past where the first would have ended.
        Assert.True(Until(g, () => g.player.transform.position.Z > firstZ + 650, 600));
        Assert.True(g.player.isGlowing);
    }

    [Fact]
    public void With_the_defaults_the_boost_ends_past_500_and_the_shield_past_600()
    {
        using var g = Start();
        PlaceCoin(g, 5);
        Assert.True(Until(g, () => g.player.isGlowing));
        float start = g.player.transform.position.Z;
        float lastBoosted = start, lastShielded = start;
        float boostEnd = 0, shieldEnd = 0;
        Assert.True(Until(g, () =>
        {
            float z = g.player.transform.position.Z;
            if (g.player.isSpeedUp) lastBoosted = z; else if (boostEnd == 0) boostEnd = z;
            if (g.player.isGlowing) lastShielded = z; else if (shieldEnd == 0) shieldEnd = z;
            return shieldEnd > 0;
        }, 900));
        // The take-off frame picked the coin up at some point of its step, so allow one step of slack.
        Assert.InRange(lastBoosted - start, 497.5f, 500.5f);
        Assert.InRange(boostEnd - start, 500f, 503f);
        Assert.InRange(lastShielded - start, 597.5f, 600.5f);
        Assert.InRange(shieldEnd - start, 600f, 603f);
        Assert.False(g.player.effectShield!.activeSelf);
        Assert.False(g.player.postProfile!.bloom.enabled);
    }

    [Fact]
    public void The_field_of_view_eases_toward_120_with_the_shield_and_back_toward_90()
    {
        using var g = Start();
        var cam = g.player.mainCamera;
        Assert.Equal(90f, cam.fieldOfView, 3);
        PlaceCoin(g, 5);
        Assert.True(Until(g, () => g.player.isGlowing));
        g.Frames(120);
        float wide = cam.fieldOfView;
        Assert.InRange(wide, 100f, 120f);
        Assert.True(Until(g, () => !g.player.isGlowing, 900));
        g.Frames(120);
        Assert.True(cam.fieldOfView < wide);
    }

    [Fact]
    public void No_contact_is_handled_on_the_start_screen_or_after_game_over()
    {
        using var g = WorldFixture.Start(QuietConfig);
        // Start screen: a car and a coin right on top of the standing car.
        var car = PlaceCar(g, "Parked", 0, 0);
        var coin = PlaceCoin(g, 0);
        g.Frames(5);
        Assert.False(car.isDead);
        Assert.True(coin.activeSelf);
        Assert.False(g.player.isGlowing);

        g.StartRun();
        g.Wreck();
        var later = PlaceCar(g, "AfterTheEnd", 0, 0);
        PlaceRamp(g, 0);
        g.Frames(5);
        Assert.False(later.isDead);
        Assert.False(g.player.isFlying);
        Assert.Equal(0, g.player.counters.crashes + g.player.counters.jumps);
    }
}
