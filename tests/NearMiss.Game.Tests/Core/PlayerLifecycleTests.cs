/*
 * Takes the game through its screens: start, run, wreck, then a revive or the result screen, and
 * back to start. Tests press buttons by name and read the game state, the visible views, the run
 * data and the stored prefs. Prefs are seeded through the GameFixture constructor, because the
 * stored car is already in use when the first start screen shows. Switching the rewarded video off
 * makes a game over lead straight to the result screen.
 */
using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Game.Services;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Core;

public sealed class PlayerLifecycleTests
{
    [Fact]
    public void Start_play_game_over_revive_game_over_and_back_to_start()
    {
        using var g = new GameFixture();
        var ui = g.session.uimgr;
        Assert.True(ui.startView.sceneObject.activeSelf);
        Assert.False(ui.gameView.sceneObject.activeSelf);

        g.StartRun();
        Assert.True(ui.gameView.sceneObject.activeSelf);
        Assert.False(ui.startView.sceneObject.activeSelf);
        Assert.Equal(1, g.data.reviveLeft);
        g.Frames(30);
        Assert.True(g.player.transform.position.Z > 10);

        g.Wreck();
        Assert.True(ui.reviveView.sceneObject.activeSelf);
        Assert.False(ui.retryView.sceneObject.activeSelf);
        // The revive is spent when it is offered, before any video has been watched.
        Assert.Equal(0, g.data.reviveLeft);
        Assert.Equal(1f, g.engine.time.timeScale);

        var runData = g.data;
        g.Click("btnRevive");
        g.WatchRewardedVideo();
        Assert.Equal(GameState.PLAYING, g.player.gameState);
        Assert.Same(runData, g.data);                 // a revive keeps the run
        Assert.Equal(100f, g.data.hp1);
        Assert.Equal(100f, g.data.hp2);
        // The revived car comes back shielded, and a shielded car does not count as on the rumble
        // strip.
        Assert.True(g.player.isGlowing);

        g.Frames(10);
        g.Wreck();
        // The only revive is spent: straight to the result screen.
        Assert.False(ui.reviveView.sceneObject.activeSelf);
        Assert.True(ui.retryView.sceneObject.activeSelf);

        g.Click("btnAgain");
        Assert.Equal(GameState.START, g.player.gameState);
        Assert.True(ui.startView.sceneObject.activeSelf);
        Assert.False(ui.gameView.sceneObject.activeSelf);
        // Exact equality: the car is put back on its stored start position, not merely near it.
        Assert.Equal(g.player.startPos, g.player.transform.position);
        Assert.Equal(g.player.startPolicePos, g.player.policeCar.position);
    }

    /// <summary>
    /// A storedBest of 0 seeds no pref at all, so the last case covers a missing key. The
    /// comparison is strict: 100 against 100 leaves the record mark off and the stored value as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData(120, 100, true, 120)]
    [InlineData(80, 100, false, 100)]
    [InlineData(100, 100, false, 100)]   // equal is not a new record
    [InlineData(5, 0, true, 5)]          // first run ever
    public void Game_over_hands_the_previous_best_to_the_result_screen_and_stores_the_larger(
        int score, int storedBest, bool newRecord, int bestAfter)
    {
        using var g = new GameFixture(seedPrefs: p => { if (storedBest > 0) p.SetInt("beatscore", storedBest); },
            ads: a => a.settings.rewardedVideoReady = false);
        g.StartRun();
        g.Frames(1);
        // Overwritten right before GameOver with no frame between, or distance score would be
        // added to the number under test.
        g.data.score = score;
        g.player.GameOver();
        var retry = g.session.uimgr.retryView;
        // The screen shows the old best although the pref already holds the larger value by now.
        // The old value must therefore be read before the new one is stored: with 120 against 100
        // it shows 100 and stores 120.
        Assert.Equal(storedBest, retry.bestShown);
        Assert.Equal(newRecord, retry.newRecord.activeSelf);
        Assert.Equal(bestAfter, g.engine.prefs.GetInt("beatscore"));
        Assert.False(g.engine.prefs.hasUnsavedChanges); // saved at once
        Assert.Equal(storedBest.ToString(), retry.txtTop.text);
    }

    [Fact]
    public void Without_a_rewarded_video_no_revive_is_offered_or_spent()
    {
        using var g = new GameFixture(ads: a => a.settings.rewardedVideoReady = false);
        g.StartRun();
        g.Wreck();
        Assert.True(g.session.uimgr.retryView.sceneObject.activeSelf);
        Assert.False(g.session.uimgr.reviveView.sceneObject.activeSelf);
        // The offer is what costs a revive, so with no video to offer the count stays at 1.
        Assert.Equal(1, g.data.reviveLeft);
    }

    [Fact]
    public void A_revive_sets_both_bars_to_100_whatever_the_car_maxima()
    {
        // Car 1 (maxima 140/130) starts its revived run below full; car 2 (85/80) is clamped down next frame.
        using var g = new GameFixture(seedPrefs: p => p.SetInt("current_car", 2));
        g.StartRun();
        g.Wreck();
        g.Click("btnRevive");
        g.WatchRewardedVideo();
        // Must be read before another frame runs, since that frame's clamp cuts the bars to this
        // car's maxima of 85 and 80.
        Assert.Equal(100f, g.data.hp1);
        g.Frames(1);
        Assert.Equal(g.data.maxHp1, g.data.hp1);
        Assert.Equal(85f, g.data.hp1);
        Assert.Equal(80f, g.data.hp2);
    }

    [Fact]
    public void The_start_screen_shows_the_stored_car_with_its_width_and_engine_clip()
    {
        using var g = new GameFixture(seedPrefs: p => p.SetInt("current_car", 1));
        var models = g.player.carModelList;
        Assert.False(models[0].sceneObject.activeSelf);
        Assert.True(models[1].sceneObject.activeSelf);
        // The collider sits on the player, not on the model, so its width has to be set from the
        // chosen car's config entry.
        Assert.Equal(g.session.config.car[1].车辆碰撞宽度, g.player.GetComponent<BoxCollider>()!.size.X);
        // The player's own GameSound takes over the clip object carried by the active model, so
        // switching cars must hand over the clip as well as the visible model.
        Assert.Same(models[1].sceneObject.GetComponent<EngineSound>()!.engClipSound, g.player.GetComponent<GameSound>()!.engClipSound);
        Assert.Equal(80f, g.player.carCfg.前进速度);

        // Choosing another car and confirming enters the start state again with it.
        g.engine.prefs.SetInt("current_car", 2);
        g.session.uimgr.carView.Show(true);
        g.Click("btnOK");
        Assert.True(models[2].sceneObject.activeSelf);
        Assert.False(models[1].sceneObject.activeSelf);
        Assert.Equal(g.session.config.car[2].车辆碰撞宽度, g.player.GetComponent<BoxCollider>()!.size.X);
    }

    [Fact]
    public void A_stored_car_without_a_configured_car_falls_back_to_car_0_and_is_logged_once()
    {
        using var g = new GameFixture(seedPrefs: p => p.SetInt("current_car", 9));
        Assert.True(g.player.carModelList[0].sceneObject.activeSelf);
        Assert.Equal(0, g.player.currentCar);
        // Counted before the first run: the single error comes from the first start screen. The
        // steps below enter the start state again with the bad car number, and that must add no
        // second error.
        int errors = g.engine.log.errorCount;
        Assert.Equal(1, errors);
        g.StartRun();
        g.Wreck();
        // A wreck with a revive left shows the revive offer first; skipping it leads to the result
        // screen, where btnAgain is.
        g.Click("btnSkip");
        g.Click("btnAgain");
        Assert.Equal(errors, g.engine.log.errorCount);
    }

    [Fact]
    public void The_car_and_police_car_return_to_their_start_positions_at_every_start_screen()
    {
        using var g = new GameFixture(ads: a => a.settings.rewardedVideoReady = false);
        var start = g.player.transform.position;
        var police = g.player.policeCar.position;
        // The second run is longer, 180 frames against 120, and begins from the reset state. A
        // start position that drifted or was captured anew after the first run would show up here.
        for (int run = 0; run < 2; run++)
        {
            g.StartRun();
            g.Frames(120 + run * 60);
            Assert.True(g.player.transform.position.Z > 100);
            g.Wreck();
            g.Click("btnAgain");
            Assert.Equal(start, g.player.transform.position);
            Assert.Equal(police, g.player.policeCar.position);
        }
    }

    [Fact]
    public void Start_up_sets_the_frame_rate_the_sdks_and_the_overlays()
    {
        // StartRun is not called, so everything checked here has to be in place by the first start
        // screen.
        using var g = new GameFixture();
        Assert.Equal(60, g.engine.time.targetFrameRate);
        Assert.True(g.engine.analytics.initialized);
        var ads = (SimulatedAdvertising)g.engine.ads;
        Assert.Equal(2, ads.zone);
        Assert.Equal("car_banner", ads.bannerPlacement);
        Assert.NotNull(g.player.GetComponent<ShowFPS>());
        Assert.NotNull(g.player.GetComponent<FacebookBehaviour>());
        Assert.Same(g.player, g.engine.game.player);
        Assert.Same(g.session.context, g.engine.game);
        Assert.Equal(1, g.engine.social.activations);
        // Bloom and grading were on for the warm-up frame only.
        Assert.False(g.player.postProfile!.bloom.enabled);
        Assert.False(g.player.postProfile.depthOfField.enabled);
    }
}
