/*
 * Drives whole games to a wreck and checks what the revive offer does next: back into the same
 * run, or on to the result screen. Each test starts a run, calls Wreck, then answers the offer
 * with a button, a simulated video report or by letting frames pass. Frames count as sixtieths of
 * a second, so the countdown and the video timeout are tested by frame numbers. A run has one
 * revive of its own, paid for with a video, and the stored "revive_times" gives bonus revives
 * without one.
 */
using NearMiss.Game.Core;
using NearMiss.Game.UI;

namespace NearMiss.Game.Tests.UI;

/// <summary>The revive offer at game over: the rewarded video, the countdown, the fallback and bonus revives.</summary>
public sealed class ReviveOfferTests
{
    /// <summary>
    /// The ways an offer can end. Each value has its own case in the switch of the test below, and
    /// only Watched is expected to revive.
    /// </summary>
    public enum Ending { Watched, Abandoned, Skipped, CountedDown, NothingReported }

    [Theory]
    [InlineData(Ending.Watched, true)]
    [InlineData(Ending.Abandoned, false)]
    [InlineData(Ending.Skipped, false)]
    [InlineData(Ending.CountedDown, false)]
    [InlineData(Ending.NothingReported, false)]
    public void The_offer_ends_in_a_revive_only_when_the_video_was_watched(Ending ending, bool revived)
    {
        using var g = new GameFixture();
        var ui = g.session.uimgr;
        g.StartRun();
        g.Frames(20);
        g.data.score = 321;
        g.Wreck();
        // Read back after the wreck instead of relying on 321, so the result screen is compared
        // with the score the run really ended on.
        int score = g.data.score;
        Assert.True(ui.reviveView.sceneObject.activeSelf);
        Assert.False(ui.reviveView.isBonusOffer);
        Assert.Equal(1, g.player.counters.reviveOffers);
        // Kept to prove that a revive goes on with the same data object and the same position, and
        // does not start a new run.
        var runData = g.data;
        var carZ = g.player.transform.position.Z;

        switch (ending)
        {
            case Ending.Watched:
                g.Click("btnRevive");
                Assert.Equal(1, g.ads.rewardedVideosShown);
                Assert.False(ui.reviveView.sceneObject.activeSelf);   // no screen of the offer while the video plays
                // Pressing the button does not revive by itself: the run stays ended until the
                // reward is reported.
                Assert.Equal(GameState.END, g.player.gameState);
                g.WatchRewardedVideo();
                break;
            case Ending.Abandoned:
                g.Click("btnRevive");
                g.ads.SimulateVideoAbandoned();
                break;
            case Ending.Skipped:
                g.Click("btnSkip");
                break;
            case Ending.CountedDown:
                // Just before the countdown's end the offer still waits for the player.
                g.Frames(290);
                Assert.True(ui.reviveView.sceneObject.activeSelf);
                // The countdown lasts 5 s, or 300 frames. The 290 frames before this make about
                // 4.8 s, and these 20 bring it to 310, just past the end.
                g.Frames(20);
                break;
            case Ending.NothingReported:
                // The video was ready for the offer, but the network then fails to play it and says nothing.
                g.ads.settings.rewardedVideoReady = false;
                g.Click("btnRevive");
                // 840 frames are 14 s, and the offer must still be waiting for a report. The 70
                // frames further down make 910, about 15.2 s, by which time it must have given up,
                // so the timeout lies between the two.
                g.Frames(60 * 14);
                Assert.True(ui.reviveView.waitingForVideo);
                Assert.False(ui.retryView.sceneObject.activeSelf);
                g.Frames(70);
                Assert.False(ui.reviveView.waitingForVideo);
                break;
        }

        Assert.False(ui.reviveView.sceneObject.activeSelf);
        if (revived)
        {
            Assert.Equal(GameState.PLAYING, g.player.gameState);
            // A new run would bring a new data object. The same one means that score and progress
            // carry over, while both hp values are filled up to 100.
            Assert.Same(runData, g.data);
            Assert.Equal(carZ, g.player.transform.position.Z);   // on from where it ended
            Assert.Equal(100f, g.data.hp1);
            Assert.Equal(100f, g.data.hp2);
            Assert.True(g.player.isGlowing);
            Assert.False(ui.retryView.sceneObject.activeSelf);
            Assert.Equal(1, g.player.counters.revives);
        }
        else
        {
            Assert.Equal(GameState.END, g.player.gameState);
            Assert.True(ui.retryView.sceneObject.activeSelf);
            Assert.Equal(score.ToString(), ui.retryView.txtScore.text);   // the run's score
            Assert.Equal(0, g.player.counters.revives);
        }
        // A video that failed to play was asked for but never shown.
        Assert.Equal(ending is Ending.Watched or Ending.Abandoned ? 1 : 0, g.ads.rewardedVideosShown);
    }

    [Fact]
    public void The_countdown_shows_the_seconds_left_and_its_ring_empties()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.Wreck();
        var countdown = g.session.uimgr.reviveView.GetComponentInChildren<ReviveCountdown>()!;
        Assert.Equal("5", countdown.txtSeconds!.text);
        g.Frames(90);   // 1.5 s
        // After 1.5 s there are 3.5 s left and the label shows 4, where cutting off the fraction
        // would show 3. The ring holds the exact share, 3.5 / 5 = 0.7.
        Assert.Equal("4", countdown.txtSeconds.text);
        Assert.InRange(countdown.ring!.fillAmount, 0.69f, 0.71f);
        g.Frames(120);  // 3.5 s
        // 90 + 120 = 210 frames are 3.5 s, so 1.5 s are left, shown as 2.
        Assert.Equal("2", countdown.txtSeconds.text);
    }

    [Fact]
    public void The_animation_event_relayed_by_ReviveAni_skips_the_offer_while_the_player_hesitates()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.Wreck();
        var relay = g.session.uimgr.reviveView.GetComponentInChildren<ReviveAni>()!;
        // Called by hand in place of the animation. No frame runs between the wreck and the
        // checks, so the countdown cannot be what closed the offer.
        relay.OnReviveSlip();
        Assert.False(g.session.uimgr.reviveView.sceneObject.activeSelf);
        Assert.True(g.session.uimgr.retryView.sceneObject.activeSelf);
    }

    [Fact]
    public void A_second_game_over_after_the_revive_goes_straight_to_the_result_screen()
    {
        using var g = new GameFixture();
        var ui = g.session.uimgr;
        g.StartRun();
        g.Wreck();
        g.Click("btnRevive");
        g.WatchRewardedVideo();
        // The run's only revive is now spent. With no bonus revive stored either, the next wreck
        // has nothing to offer.
        Assert.Equal(0, g.data.reviveLeft);
        g.Frames(30);
        g.Wreck();
        Assert.False(ui.reviveView.sceneObject.activeSelf);
        Assert.True(ui.retryView.sceneObject.activeSelf);
        // Still 1, so the second game over made no offer at all, not one that closed at once.
        Assert.Equal(1, g.player.counters.reviveOffers);
        Assert.Equal(1, g.player.counters.revives);
        Assert.Equal(1, g.ads.rewardedVideosShown);
    }

    [Fact]
    public void Rewards_the_offer_did_not_ask_for_revive_nothing()
    {
        using var g = new GameFixture();
        var ui = g.session.uimgr;
        g.StartRun();
        g.Wreck();
        // This has to come after the wreck: with no video ready at game over, the offer would not
        // have been made in the first place.
        g.ads.settings.rewardedVideoReady = false;      // the video the offer asked for never plays
        g.Click("btnRevive");
        // 16 s is past the wait for a report, so the offer has given up before the reward arrives.
        g.Frames(60 * 16);                              // nothing reported: on to the result screen
        Assert.True(ui.retryView.sceneObject.activeSelf);
        g.ads.SimulateRewardGranted("car_revive");      // the late report changes nothing
        Assert.Equal(GameState.END, g.player.gameState);
        Assert.True(ui.retryView.sceneObject.activeSelf);

        g.Click("btnAgain");
        Assert.Equal(GameState.START, g.player.gameState);
        // The start screen's test video reaches the same handlers, but no run is waiting for it.
        g.ads.settings.rewardedVideoReady = true;
        g.engine.ads.ShowRewardedVideo("car_revive");
        g.ads.SimulateRewardGranted("car_revive");
        g.ads.SimulateVideoAbandoned();
        Assert.Equal(GameState.START, g.player.gameState);
        Assert.False(ui.retryView.sceneObject.activeSelf);
        Assert.Equal(0, g.player.counters.revives);
    }

    [Fact]
    public void The_handlers_log_their_events_and_the_button_logs_OnClickRevive()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.Wreck();
        g.Click("btnRevive");
        g.WatchRewardedVideo();
        var recent = g.engine.log.recent;
        // Contains compares whole entries here, so the text after the level tag must match
        // exactly, placement and reward included.
        Assert.Contains("OnClickRevive", recent.Select(Strip));
        Assert.Contains("onRewardedVideoAdRewardedEvent car_revive revive", recent.Select(Strip));
        // The closed event keeps the start screen's logging handler.
        Assert.Contains("onRewardedVideoAdClosedEvent car_revive revive", recent.Select(Strip));
    }

    [Fact]
    public void An_abandoned_video_is_logged_with_its_placement_and_reward()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.Wreck();
        g.Click("btnRevive");
        g.ads.SimulateVideoAbandoned();
        Assert.Contains("onRewardedVideoAdAbandonedEvent car_revive revive", g.engine.log.recent.Select(Strip));
    }

    /// <summary>
    /// Drops everything up to the first ']' and trims the rest, so "[info] OnClickRevive" becomes
    /// "OnClickRevive". Without a ']' IndexOf gives -1, the cut starts at 0 and the whole line is
    /// kept.
    /// </summary>
    private static string Strip(string line) => line[(line.IndexOf(']') + 1)..].Trim();

    // ---------------------------------------------------------------- bonus revives ("revive_times")

    [Fact]
    public void With_the_runs_revives_spent_a_bonus_revive_revives_at_once_without_a_video_and_is_taken_from_the_store()
    {
        using var g = new GameFixture(seedPrefs: p => p.SetInt("revive_times", 2));
        var view = g.session.uimgr.reviveView;
        g.StartRun();
        g.Wreck();
        Assert.False(view.isBonusOffer);                // the run's own revive comes first
        g.Click("btnRevive");
        g.WatchRewardedVideo();
        // The revive by video leaves the stored bonus untouched at 2.
        Assert.Equal(2, g.engine.prefs.GetInt("revive_times"));

        g.Frames(10);
        g.Wreck();
        Assert.True(view.sceneObject.activeSelf);
        Assert.True(view.isBonusOffer);
        Assert.Equal("BONUS REVIVES LEFT: 2", view.txtBonusLeft!.text);
        Assert.True(view.bonusIcon!.activeSelf);
        Assert.False(view.videoIcon!.activeSelf);
        g.Click("btnRevive");
        // The bonus revives within the click itself, with no video and no frame in between.
        Assert.Equal(GameState.PLAYING, g.player.gameState);
        Assert.Equal(100f, g.data.hp1);
        Assert.True(g.player.isGlowing);
        Assert.Equal(1, g.ads.rewardedVideosShown);    // no second video
        // 2 - 1 = 1: the bonus is taken when it is used, not when it is offered.
        Assert.Equal(1, g.engine.prefs.GetInt("revive_times"));

        g.Frames(10);
        g.Wreck();
        Assert.True(view.isBonusOffer);
        g.Click("btnSkip");                             // skipping spends nothing
        Assert.True(g.session.uimgr.retryView.sceneObject.activeSelf);
        Assert.Equal(1, g.engine.prefs.GetInt("revive_times"));
        // Three offers were made: the video, the bonus that was used and the bonus that was
        // skipped. Only the first two became revives.
        Assert.Equal(3, g.player.counters.reviveOffers);
        Assert.Equal(2, g.player.counters.revives);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-3, false)]     // a stored value below zero counts as none
    public void Without_a_video_a_stored_bonus_revive_is_offered_and_else_the_result_screen_shows(int stored, bool offered)
    {
        // The video is set as not ready from the beginning, so the bonus is the only thing that
        // can be offered, although the run's own revive is still unspent.
        using var g = new GameFixture(seedPrefs: p => p.SetInt("revive_times", stored), ads: a => a.settings.rewardedVideoReady = false);
        var ui = g.session.uimgr;
        g.StartRun();
        g.Wreck();
        Assert.Equal(offered, ui.reviveView.sceneObject.activeSelf);
        // Exactly one of the two screens may show, whichever way the case goes.
        Assert.Equal(!offered, ui.retryView.sceneObject.activeSelf);
        Assert.Equal(1, g.data.reviveLeft);             // the run's own revive is not spent on a bonus offer
        // The rows with 0 and -3 end here, since there is no offer to accept.
        if (!offered) return;
        Assert.True(ui.reviveView.isBonusOffer);
        g.Click("btnRevive");
        Assert.Equal(GameState.PLAYING, g.player.gameState);
        Assert.Equal(0, g.engine.prefs.GetInt("revive_times"));
        Assert.Equal(0, g.ads.rewardedVideosShown);
    }

    [Fact]
    public void The_bonus_offer_counted_down_goes_to_the_result_screen_and_keeps_the_bonus()
    {
        using var g = new GameFixture(seedPrefs: p => p.SetInt("revive_times", 1), ads: a => a.settings.rewardedVideoReady = false);
        g.StartRun();
        g.Wreck();
        // 320 frames are about 5.3 s, past the 5 s countdown, which runs for a bonus offer too.
        g.Frames(320);
        Assert.True(g.session.uimgr.retryView.sceneObject.activeSelf);
        Assert.Equal(1, g.engine.prefs.GetInt("revive_times"));
    }

    [Fact]
    public void The_offer_and_its_countdown_allocate_nothing_per_frame()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.Wreck();
        // Lets the offer settle first, so that the cost of showing it is not counted as a cost per
        // frame.
        g.Frames(30);
        long bytes = AllocationMeter.SteadyBytes(() => g.Frames(60));
        // Shows that the offer was still up when measuring ended. Had the countdown run out, the
        // figure would partly belong to the result screen, so the measured frames must fit into
        // the 5 s.
        Assert.True(g.session.uimgr.reviveView.sceneObject.activeSelf);
        Assert.Equal(0, bytes);
    }
}
