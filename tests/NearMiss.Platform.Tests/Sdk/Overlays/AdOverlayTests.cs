/*
 * Drives the simulated ad network through a headless engine and checks which overlay is up, which
 * handler fires and when. Each test builds its own Ads, which applies the fill before Init,
 * registers handlers that append a line to one events list, and runs a frame before the test
 * begins. The test then shows an ad, lets time pass in whole frames with Seconds or presses a
 * button with Click, and compares the events list with the state the sdk reports. Disposing Ads
 * shuts the host down first and its log after it.
 */
namespace NearMiss.Platform.Tests.Sdk.Overlays;

/// <summary>The simulated ad network's overlays on a bare headless engine: what shows, what is reported, and when.</summary>
public sealed class AdOverlayTests
{
    private sealed class Ads : IDisposable
    {
        public readonly HeadlessHost host = HeadlessHost.Create();
        public readonly SimulatedAdvertising sdk;
        public readonly List<string> events = new();

        public Ads(AdFill fill = AdFill.ready)
        {
            // The tests need members that only the simulated network has, so an engine set up with
            // another kind of ads fails here, before anything is shown.
            sdk = (SimulatedAdvertising)host.engine.ads;
            sdk.settings.Apply(fill);
            sdk.Init(2);
            sdk.settings.rewardName = "extra life";
            // Each video event carries its two texts: the placement, and the reward's name.
            sdk.SetRewardHandler(e => events.Add($"reward {e.placement}/{e.rewardName}"));
            sdk.SetRewardedVideoClosedHandler(e => events.Add($"closed {e.placement}/{e.rewardName}"));
            sdk.SetRewardedVideoAbandonedHandler(e => events.Add($"abandoned {e.placement}/{e.rewardName}"));
            sdk.SetInterstitialClosedHandler(() => events.Add("interstitial closed"));
            host.RunFrames(1);
        }

        /// <summary>
        /// Time passes as frames at 60 a second, rounded to the nearest: 3.1 seconds is 186 frames,
        /// and a float product just under a whole number does not lose one.
        /// </summary>
        public void Seconds(float s) => host.RunFrames((int)MathF.Round(s * 60f));
        public bool Visible(string name) => host.engine.ui.FindClickable(name) != null;
        public void Dispose() { host.Shutdown(); host.engine.log.Dispose(); }
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_gives_the_reward_then_closes()
    {
        using var a = new Ads();
        a.sdk.ShowBanner("car_banner");
        a.sdk.ShowRewardedVideo("car_revive");
        Assert.True(a.sdk.rewardedVideoShowing);
        Assert.False(a.sdk.bannerShowing);
        Assert.True(a.Visible(SimulatedAdvertising.RewardedVideoCloseButton));
        a.Seconds(2);
        // 120 frames of a video of about five seconds leave about three; the margin of 0.1 is six
        // frames.
        Assert.InRange(a.sdk.rewardedVideoSecondsLeft, 2.9f, 3.1f);
        Assert.Empty(a.events);
        // 5.1 seconds in all, just past the end, so the video finishes by itself without a click.
        a.Seconds(3.1f);
        Assert.Equal(new[] { "reward car_revive/extra life", "closed car_revive/extra life" }, a.events);
        Assert.False(a.sdk.rewardedVideoShowing);
        // The banner comes back without a second ShowBanner: the video only hid it.
        Assert.True(a.sdk.bannerShowing);
        Assert.Equal(1, a.sdk.rewardedVideosShown);
    }

    [Fact]
    public void A_rewarded_video_closed_early_is_abandoned_and_gives_nothing()
    {
        using var a = new Ads();
        a.sdk.ShowRewardedVideo("car_revive");
        a.Seconds(4);
        Assert.True(a.host.Click(SimulatedAdvertising.RewardedVideoCloseButton));
        // Seven seconds in all, longer than the video, so a reward still timed after the early
        // close would show up in the events.
        a.Seconds(3);
        Assert.Equal(new[] { "abandoned car_revive/extra life" }, a.events);
        Assert.False(a.sdk.rewardedVideoShowing);
    }

    [Fact]
    public void An_interstitial_shows_until_its_close_button_and_then_reports_closed()
    {
        using var a = new Ads();
        a.sdk.ShowInterstitial("car_cy");
        Assert.True(a.sdk.interstitialShowing);
        // Time alone must not close an interstitial, unlike a video; only the click below does.
        a.Seconds(30);
        Assert.Empty(a.events);
        Assert.True(a.host.Click(SimulatedAdvertising.InterstitialCloseButton));
        Assert.Equal(new[] { "interstitial closed" }, a.events);
        Assert.False(a.Visible(SimulatedAdvertising.InterstitialCloseButton));
        Assert.Equal(1, a.sdk.interstitialsShown);
    }

    [Fact]
    public void With_no_fill_nothing_is_ready_nothing_shows_and_nothing_is_reported()
    {
        using var a = new Ads(AdFill.none);
        Assert.False(a.sdk.IsRewardedVideoReady());
        Assert.False(a.sdk.IsInterstitialReady("car_cy"));
        a.sdk.ShowRewardedVideo("car_revive");
        a.sdk.ShowInterstitial("car_cy");
        a.Seconds(20);
        Assert.Null(a.sdk.overlayShowing);
        Assert.Empty(a.events);
        Assert.Equal(0, a.sdk.rewardedVideosShown + a.sdk.interstitialsShown);
    }

    [Fact]
    public void A_slow_network_is_ready_only_a_few_seconds_after_start_and_after_each_ad()
    {
        using var a = new Ads(AdFill.slow);
        Assert.False(a.sdk.IsRewardedVideoReady());
        a.Seconds(AdvertisingSettings.SlowFillSeconds + 0.1f);
        Assert.True(a.sdk.IsRewardedVideoReady());
        Assert.True(a.sdk.IsInterstitialReady("car_cy"));
        a.sdk.ShowRewardedVideo("car_revive");
        a.Seconds(a.sdk.settings.rewardedVideoSeconds + 0.1f);
        Assert.False(a.sdk.IsRewardedVideoReady());
        // The wait starts again when the video ends, about 0.1 seconds before the check above, so
        // one more full wait brings the next ad.
        a.Seconds(AdvertisingSettings.SlowFillSeconds);
        Assert.True(a.sdk.IsRewardedVideoReady());
    }

    [Fact]
    public void A_new_handler_replaces_the_old_one()
    {
        using var a = new Ads();
        var second = new List<string>();
        // Only the reward handler is replaced. The closed handler from Ads stays, so the old list
        // gets the closed line and no reward line.
        a.sdk.SetRewardHandler(e => second.Add(e.placement));
        a.sdk.ShowRewardedVideo("car_revive");
        a.Seconds(5.1f);
        Assert.Equal(new[] { "car_revive" }, second);
        Assert.Equal(new[] { "closed car_revive/extra life" }, a.events);
    }

    /// <summary>
    /// ShowDebugView is the interstitial's view and ShowMediationDebugView the rewarded video's.
    /// Slow fill lets both open on "Ready: no" and change while they are open.
    /// </summary>
    [Theory]
    [InlineData(false, "INTERSTITIAL DEBUG", "On closed: registered")]
    [InlineData(true, "REWARDED VIDEO DEBUG", "On abandoned: registered")]
    public void The_debug_views_show_the_state_of_their_ad_and_close(bool video, string title, string line)
    {
        using var a = new Ads(AdFill.slow);
        if (video) a.sdk.ShowMediationDebugView(); else a.sdk.ShowDebugView();
        a.host.RunFrames(1);
        Assert.Equal(title, a.sdk.debugViewTitle);
        Assert.Contains(line, a.sdk.debugViewText);
        Assert.Contains("Ready: no", a.sdk.debugViewText);
        // The text follows the state while the view is open.
        a.Seconds(AdvertisingSettings.SlowFillSeconds + 0.1f);
        Assert.Contains("Ready: yes", a.sdk.debugViewText);
        Assert.True(a.host.Click(SimulatedAdvertising.DebugCloseButton));
        Assert.False(a.sdk.debugViewShowing);
    }

    [Fact]
    public void A_playing_video_and_an_open_interstitial_allocate_nothing_per_frame()
    {
        using var a = new Ads();
        a.sdk.settings.rewardedVideoSeconds = 10;
        a.sdk.ShowRewardedVideo("car_revive");
        // A second of warm-up keeps what showing the ad allocates out of the count. Ten seconds of
        // video outlast this and the three measured ones, so no measured frame closes it.
        a.Seconds(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.Seconds(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        a.sdk.CloseRewardedVideo();

        a.sdk.ShowInterstitial("car_cy");
        a.Seconds(1);
        before = GC.GetAllocatedBytesForCurrentThread();
        a.Seconds(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
