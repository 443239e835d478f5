/*
 * Drives a car with traffic spawning pushed out of reach and checks what each frame does to score,
 * health, the police gap and the stage display. Start() builds the running game. A test then
 * places the car or sets the bars, and where the result comes from the frame update it runs frames
 * before reading it. Values are set just before the frame under test, so that earlier frames do
 * not disturb them.
 */
using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Game.Tests.World;

namespace NearMiss.Game.Tests.Core;

/// <summary>Distance score, the rumble strip, regeneration, the police gap and the game-over test.</summary>
public sealed class HpAndScoreTests
{
    private static GameFixture Start()
    {
        // Raises the distance between spawn attempts to 100,000 m, far beyond these runs, so
        // traffic cannot touch score or health. Replace returns the text unchanged when it finds
        // no match, so this literal must stay identical to the one in WorldFixture.Config.
        var g = WorldFixture.Start(WorldFixture.Config.Replace("\"npc\": [ { \"distance\": 1600,",
            "\"npc\": [ { \"distance\": 1600, \"每跑多少米尝试一次刷怪\": 100000,"));
        g.StartRun();
        g.Frames(2);
        return g;
    }

    [Fact]
    public void Two_metre_marks_in_one_frame_score_two_and_on_the_strip_drain_twice()
    {
        using var g = Start();
        var p = g.player;
        // Park the car on the strip (target and car both out there) at a known fraction of a metre.
        SetTarget(g, 7);
        p.transform.position = new Vector3(7, 0, 100.9f);
        g.Frames(1);
        // Set after the settling frame, so that frame's drain does not count. With regeneration
        // off, the strip is the only thing left to move hp1.
        g.data.hp1 = 50;
        g.data.incHp1PerSecond = 0;
        int score = g.data.score;
        float z0 = p.transform.position.Z;
        g.host.fixedDeltaTime = 2.2f / 90f;      // a 2.2 m step
        g.Frames(1);
        // Marks are whole metres passed, counted by cutting off the fraction: going from 102.4 to
        // 104.6 passes 103 and 104, which makes 2. Each mark scores 1 and drains 0.6, so hp1 ends
        // at 50 - 1.2 = 48.8.
        int marks = (int)p.transform.position.Z - (int)z0;
        Assert.Equal(2, marks);
        Assert.Equal(score + 2, g.data.score);
        Assert.Equal(50f - 2 * 0.6f, g.data.hp1, 4);

        // A step that crosses no mark changes neither.
        p.transform.position = new Vector3(7, 0, 200.1f);
        g.host.fixedDeltaTime = 1f / 60f;
        g.Frames(1);
        score = g.data.score;
        float hp = g.data.hp1;
        int version = g.session.uimgr.gameView.txtStage.version;
        g.host.fixedDeltaTime = 0.5f / 90f;
        g.Frames(1);
        Assert.Equal(score, g.data.score);
        Assert.Equal(hp, g.data.hp1);
        // The text's version must hold still too: the metre label does not change in a frame that
        // passes no mark.
        Assert.Equal(version, g.session.uimgr.gameView.txtStage.version);
    }

    [Theory]
    [InlineData(6f, false)]
    [InlineData(-6f, false)]
    [InlineData(6.001f, true)]
    [InlineData(-6.001f, true)]
    [InlineData(0f, false)]
    public void The_rumble_strip_starts_strictly_beyond_half_the_paved_width(float x, bool onStrip)
    {
        using var g = Start();
        // The check follows with no frame between, since steering would ease the car back toward
        // its target and off the exact boundary value.
        g.player.transform.position = new Vector3(x, 0, 10);
        Assert.Equal(onStrip, g.player.IsInRodeSide());
    }

    [Fact]
    public void A_jumping_or_shielded_car_is_never_on_the_strip()
    {
        using var g = Start();
        // At x = 7 the car would count as on the strip. The flags are set one at a time, so each
        // is shown to be enough by itself.
        g.player.transform.position = new Vector3(7, 0, 10);
        g.player.isFlying = true;
        Assert.False(g.player.IsInRodeSide());
        g.player.isFlying = false;
        g.player.isGlowing = true;
        Assert.False(g.player.IsInRodeSide());
    }

    [Theory]
    // hp1, hp2, regenerating, ends, crash sound
    [InlineData(0f, 50f, false, false, false)]
    [InlineData(50f, 0f, false, false, false)]
    [InlineData(-0.01f, 50f, false, true, false)]
    [InlineData(50f, -0.01f, false, true, true)]
    [InlineData(-0.1f, 50f, true, false, false)]      // 15/s lifts it by 0.25 in the frame before the test
    public void Only_a_bar_still_below_zero_after_regeneration_ends_the_run(float hp1, float hp2, bool regen, bool ends, bool crashSound)
    {
        using var g = Start();
        var sound = g.player.GetComponent<GameSound>()!;
        var crashClip = sound.evtSounds[(int)CarEvent.crash];
        // Regeneration comes before the end-of-run check, so if left on it would lift an hp1 of
        // -0.01 back above zero and the run would go on. In the last case that is the point: -0.1
        // + 0.25 = 0.15 survives.
        if (!regen) { g.data.incHp1PerSecond = 0; g.data.incHp2PerSecond = 0; }
        g.data.hp1 = hp1;
        g.data.hp2 = hp2;
        g.Frames(1);
        Assert.Equal(ends ? GameState.END : GameState.PLAYING, g.player.gameState);
        // Only an empty second bar plays the crash clip; a run lost through hp1 ends without it.
        Assert.Equal(crashSound, sound.sourceEvent.clip == crashClip);
        if (ends)
        {
            Assert.True(g.engine.log.Contains("hp1=" + g.data.hp1 + " hp2=" + g.data.hp2));
            Assert.Equal(1, g.player.counters.gameOvers);
        }
    }

    [Fact]
    public void The_police_car_closes_in_as_hp1_falls()
    {
        using var g = Start();
        g.Frames(120);
        var p = g.player;
        // The gap is 1.8 + 1.4 × hp1/100, so 3.2 at 100 and 1.8 at 0. The 120 frames before each
        // read give the police car time to settle. An hp1 of exactly 0 keeps the run going, which
        // the second half relies on.
        Assert.Equal(3.2f, p.transform.position.Z - p.policeCar.position.Z, 1);
        g.data.incHp1PerSecond = 0;
        g.data.hp1 = 0;
        g.Frames(120);
        Assert.Equal(1.8f, p.transform.position.Z - p.policeCar.position.Z, 1);
        Assert.Equal(0f, p.policeCar.position.Y);
    }

    [Fact]
    public void The_stage_bar_fills_over_each_stage_and_the_meter_shows_whole_metres()
    {
        using var g = Start();
        var view = g.session.uimgr.gameView;
        // The stage is 1600 m long. One frame of about 1.5 m brings the car to 801, and 801/1600
        // is about 0.5006, hence the narrow range.
        g.player.transform.position = new Vector3(0, 0, 799.5f);
        g.Frames(1);
        Assert.InRange(view.progress!.fillAmount, 0.5f, 0.502f);
        Assert.StartsWith("Meterage: 80", view.txtStage.text);
        // The same frame now carries the car past 1600, where the next stage begins and the bar
        // drops back to nearly empty.
        g.player.transform.position = new Vector3(0, 0, 1599.5f);
        g.Frames(1);
        Assert.InRange(view.progress.fillAmount, 0f, 0.002f);
    }

    /// <summary>
    /// The stop condition goes by the sign of x, so call this with the target nearer the centre
    /// than x. The target is clamped at ±8, so x must lie within that. The closing 30 frames let
    /// the car itself catch up.
    /// </summary>
    private static void SetTarget(GameFixture g, float x)
    {
        // Steer with the keyboard until the target reaches x (the target is what the car eases toward).
        var key = x > g.player.playerTargetX ? NearMiss.Platform.Key.Right : NearMiss.Platform.Key.Left;
        g.host.feed.KeyDown(key);
        g.host.RunUntil(() => x > 0 ? g.player.playerTargetX >= x : g.player.playerTargetX <= x, 120);
        g.host.feed.KeyUp(key);
        g.Frames(30);
    }
}
