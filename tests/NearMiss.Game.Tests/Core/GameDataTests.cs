/*
 * Checks the data of a run: the two time-scale factors, the combo chain, the score and the two
 * health bars. Each test builds its own GameFixture. Where a test writes to g.data, it reads the
 * effect back from the data, the engine clock or the HUD views. Frames are run only where a value
 * has to change over time.
 */
namespace NearMiss.Game.Tests.Core;

public sealed class GameDataTests
{
    [Fact]
    public void The_engine_time_scale_is_the_product_of_the_two_factors()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.data.AniScale = 0.1f;
        g.data.HitScale = 0.3f;
        // No frame runs between the writes and these reads, so the product must reach the clock at
        // once. The fixed step shrinks with it: 0.03 × 0.02 = 0.0006.
        Assert.Equal(0.03f, g.engine.time.timeScale, 5);
        Assert.Equal(0.0006f, g.engine.time.fixedDeltaTime, 6);
        Assert.Equal(0.03f, g.data.GetTimeScale(), 5);

        // A crash slow-down recovers by the recovery rate per second of scaled frame time.
        g.data.AniScale = 1f;
        g.Frames(1);
        // One frame at scale 0.3 lasts 0.3/60 = 0.005 s of scaled time, and at 2 per second that
        // adds 0.01, giving 0.31. The exact asserts after 300 more frames show that the recovery
        // stops at 1.
        Assert.Equal(0.3f + 2f * (0.3f / 60f), g.data.HitScale, 4);
        g.Frames(300);
        Assert.Equal(1f, g.data.HitScale);
        Assert.Equal(1f, g.engine.time.timeScale);
    }

    [Fact]
    public void Game_over_puts_both_factors_back_to_one()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.data.AniScale = 0.1f;
        g.data.HitScale = 0.3f;
        g.Wreck();
        Assert.Equal(1f, g.data.AniScale);
        Assert.Equal(1f, g.data.HitScale);
        Assert.Equal(1f, g.engine.time.timeScale);
    }

    [Fact]
    public void The_combo_chain_continues_within_two_seconds_and_restarts_after()
    {
        using var g = new GameFixture(dt: 0.0625f); // exact binary steps
        g.StartRun();
        int score = g.data.score;
        g.data.OnCombleEvent("Near Miss!");
        Assert.Equal(1, g.data.comble);
        Assert.Equal(score + 10, g.data.score);

        g.host.RunFrames(32); // exactly 2.0 s of game time later, while the run goes on
        // Read again here because distance driven during those 32 frames also scores. The second
        // link then pays 2 × 10 = 20, so a gap of exactly 2.0 s still continues the chain.
        int before = g.data.score;
        g.data.OnCombleEvent("Near Miss!");
        Assert.Equal(2, g.data.comble);
        Assert.Equal(before + 20, g.data.score);

        // Backdating the last combo by 2.01 s stands for the wait, so no distance score or other
        // frame effects come in between.
        g.data.combleTime = g.engine.time.time - 2.01f;
        g.data.OnCombleEvent("SICK JUMP!");
        Assert.Equal(1, g.data.comble);
        Assert.Equal("SICK JUMP!\n+10", g.session.uimgr.gameView.txtPopText.text);
        Assert.True(g.session.uimgr.gameView.shakeBox.sceneObject.activeSelf);
    }

    [Fact]
    public void Score_changes_reach_the_hud_and_the_result_screen_at_once()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.data.AddDistanceScore(42);
        Assert.Equal(g.data.score.ToString(), g.session.uimgr.gameView.txtScore.text);
        Assert.Equal(g.data.score.ToString(), g.session.uimgr.retryView.txtScore.text);
    }

    [Fact]
    public void Health_is_clamped_from_above_only()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.data.AddHp1(500);
        Assert.Equal(g.data.maxHp1, g.data.hp1);
        g.data.AddHp1(-250);
        // A bar has to be able to stay negative, because a value below zero is what ends the run.
        Assert.True(g.data.hp1 < 0);
        g.data.AddHp2(1);
        Assert.Equal(g.data.maxHp2, g.data.hp2);
    }

    [Fact]
    public void No_combo_popup_shows_before_the_first_combo()
    {
        using var g = new GameFixture();
        var box = g.session.uimgr.gameView.shakeBox.sceneObject;
        Assert.False(box.activeInHierarchy);
        g.StartRun();
        g.Frames(5);
        Assert.False(box.activeInHierarchy);
        // A hidden parent already makes activeInHierarchy false, so activeSelf is needed to show
        // that the box itself is off.
        Assert.False(box.activeSelf);
    }
}
