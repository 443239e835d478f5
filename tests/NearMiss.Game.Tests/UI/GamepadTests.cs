/*
 * Plays the game headlessly by feeding pad and key events to the fixture's host and stepping
 * frames, then checks what came of them. At brings a fresh fixture to a named screen, Pad or Press
 * taps one button or key, and Where turns the visible views, the pause flag and the showing ads
 * into a short string for the theories to compare. Hints does the same for the hint bar, and
 * TargetAfter measures steering. The helpers step frames after feeding, so that the game gets to
 * see the event. Screen names are plain strings, so At's cases and the test rows must be renamed
 * together.
 */
using NearMiss.Game.Core;
using NearMiss.Game.Settings;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.UI;

/// <summary>The game played with a gamepad through the headless host: steering, A, B and Start on every screen, the hint bar.</summary>
public sealed class GamepadTests
{
    /// <summary>A pad button pressed in one frame and let go in the next.</summary>
    private static void Pad(GameFixture g, PadButton b)
    {
        // Down and up are fed in separate frames, so the game sees one frame with the button held
        // and one with it released. The tap takes two frames in all, which a running game also
        // plays.
        g.host.feed.PadButtonDown(b);
        g.Frames(1);
        g.host.feed.PadButtonUp(b);
        g.Frames(1);
    }

    private static UIMgr Ui(GameFixture g) => g.session.uimgr;

    // ---------------------------------------------------------------- steering

    /// <summary>Where the steering target is after 20 frames of one input held (from the middle of the road).</summary>
    private static float TargetAfter(Action<InputFeed> hold, Action<InputFeed> release)
    {
        // Each measurement gets a fixture of its own, so both sides of a comparison begin from the
        // same state and differ only in the input held.
        using var g = new GameFixture();
        g.StartRun();
        hold(g.host.feed);
        g.FramesAlive(20);
        // The target is read one frame after the release, so keyboard and pad runs have both
        // handled the same number of frames, 21, when they are compared.
        release(g.host.feed);
        g.FramesAlive(1);
        return g.player.playerTargetX;
    }

    /// <summary>
    /// The expected share is the lean beyond the dead zone over the travel left: (lean - 0.2) / (1
    /// - 0.2), with the sign put back. A lean of 0.6 gives 0.4 / 0.8 = 0.5, -0.8 gives -0.6 / 0.8 =
    /// -0.75, and 0.2 itself gives 0. The d-pad has no lean and counts as full.
    /// </summary>
    [Theory]
    // input | share of the keyboard's rate
    [InlineData("LX 1", 1f)]
    [InlineData("LX -1", -1f)]
    [InlineData("dpad Right", 1f)]
    [InlineData("dpad Left", -1f)]
    [InlineData("LX 0.6", 0.5f)]     // halfway between the dead zone's edge and full lean
    [InlineData("LX -0.8", -0.75f)]
    [InlineData("LX 0.2", 0f)]       // the dead zone's edge still rests
    [InlineData("LX -0.15", 0f)]
    [InlineData("LY 1", 0f)]         // up and down do not steer
    public void The_stick_and_dpad_steer_at_the_keyboard_rate_times_their_lean(string input, float share)
    {
        // The reference is measured rather than written down, so the rows state ratios and need no
        // change when the steering speed is tuned.
        float keyboard = TargetAfter(f => f.KeyDown(Key.Right), f => f.KeyUp(Key.Right));
        var parts = input.Split(' ');
        // The input string is split at its space: "dpad Right" selects a button, "LX 0.6" an axis
        // and its value. Parsing is culture-invariant because the rows use a point as the decimal
        // separator, which a machine's own culture may not.
        float pad = parts[0] == "dpad"
            ? TargetAfter(f => f.PadButtonDown(parts[1] == "Right" ? PadButton.DpadRight : PadButton.DpadLeft),
                f => f.PadButtonUp(parts[1] == "Right" ? PadButton.DpadRight : PadButton.DpadLeft))
            : TargetAfter(f => f.PadAxis(parts[0] == "LX" ? PadAxis.LeftX : PadAxis.LeftY, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)),
                f => f.PadAxis(PadAxis.LeftX, 0f));

        // If the keyboard did not steer at all, share * 0 would be 0 and a dead pad would pass
        // every row, so a real movement is required first.
        Assert.True(keyboard > 1f, $"the keyboard should steer noticeably, reached {keyboard}");
        Assert.Equal(share * keyboard, pad, 3);
    }

    /// <summary>
    /// Both inputs push fully to the right. If their contributions were added without a limit, the
    /// target would move further than with the key alone.
    /// </summary>
    [Fact]
    public void Keyboard_and_stick_together_never_steer_faster_than_one_key()
    {
        float keyboard = TargetAfter(f => f.KeyDown(Key.Right), f => f.KeyUp(Key.Right));
        float both = TargetAfter(f => { f.KeyDown(Key.Right); f.PadAxis(PadAxis.LeftX, 1f); }, f => { f.KeyUp(Key.Right); f.PadAxis(PadAxis.LeftX, 0f); });
        Assert.Equal(keyboard, both, 3);
    }

    // ---------------------------------------------------------------- A, B and Start per screen

    /// <summary>Brings the game to a screen, as a player would get there.</summary>
    private static GameFixture At(string screen)
    {
        // The day's reward counts as claimed unless the screen is one of the two that need it
        // waiting; otherwise the reward panel would open over the start screen and be part of what
        // Where reports. The dev flag is set for the two ads that are opened from the developer
        // panel's buttons.
        var g = new GameFixture(rewardClaimedToday: screen is not ("reward to claim" or "reward just claimed"), dev: screen is "interstitial" or "ad debug");
        switch (screen)
        {
            case "start":
                break;
            case "start, settings open":
                g.Click("btnSettings");
                break;
            case "reward to claim":
                Assert.True(Ui(g).loginRewardViewView.sceneObject.activeSelf, "the reward opens by itself on a new day");
                break;
            // Here the day was claimed before launch, so the panel must be opened by hand and has
            // nothing but its close button to offer. "reward just claimed" reaches the same state
            // through the claim itself.
            case "reward claimed":
                g.Click("btnLoginReward");
                break;
            case "garage":
                g.Click("btnSelectCar");
                break;
            case "playing":
                g.StartRun();
                break;
            case "paused":
                g.StartRun();
                g.FramesAlive(10);
                g.Click("btnPause");
                break;
            case "revive":
                g.StartRun();
                g.Frames(10);
                g.Wreck();
                Assert.True(Ui(g).reviveView.sceneObject.activeSelf, "the revive offer should show");
                break;
            // The wreck brings up the revive offer first, so it has to be declined with btnSkip
            // before the result screen appears.
            case "result":
                g.StartRun();
                g.Frames(10);
                g.Wreck();
                g.Click("btnSkip");
                break;
            case "video":
                g.StartRun();
                g.Frames(10);
                g.Wreck();
                g.Click("btnRevive");
                Assert.True(g.ads.rewardedVideoShowing, "the revive's video should play");
                break;
            case "settings from start":
                g.Click("btnSettings");
                g.Click("btnMoreSettings");
                break;
            case "settings from pause":
                g.StartRun();
                g.FramesAlive(10);
                g.Click("btnPause");
                g.Click("btnPauseSettings");
                break;
            case "interstitial":
                g.Click("test3");
                Assert.True(g.ads.interstitialShowing, "the developer panel's interstitial should show");
                break;
            // With no rewarded video ready, the wreck is followed by btnAgain directly, without
            // the btnSkip that the "result" case needs. The ad setting and the position are
            // changed before that click, because the click is what has to bring up the ad.
            case "interstitial after a run":
                g.ads.settings.rewardedVideoReady = false;
                g.session.config.adSetting.插屏广告触发概率 = 100;
                g.StartRun();
                g.Frames(10);
                g.Wreck();
                g.player.transform.position = new System.Numerics.Vector3(0, 0, 5000);
                g.Click("btnAgain");
                Assert.True(g.ads.interstitialShowing, "the result screen's interstitial should show");
                break;
            case "reward just claimed":
                Assert.True(Ui(g).loginRewardViewView.sceneObject.activeSelf, "the reward opens by itself on a new day");
                g.Click("btnGet");
                break;
            case "ad debug":
                g.Click("test5");
                Assert.True(g.ads.debugViewShowing, "the developer panel's debug view should show");
                break;
            // A misspelt screen name in a test row fails here with the name in the message,
            // instead of quietly testing the start screen.
            default: throw new ArgumentException(screen);
        }
        // Two more frames let the last click take effect before a test taps a button or reads the
        // screen.
        g.Frames(2);
        return g;
    }

    /// <summary>What the player sees, in a few words, to compare before and after a button.</summary>
    private static string Where(GameFixture g)
    {
        var ui = Ui(g);
        var shown = new List<string>();
        // The order of these checks fixes the order of the words, so expected strings must follow
        // it: settings over a paused run read "settings + paused", never the other way round.
        // Several views can be up at once, and a panel left open by mistake shows up as an extra
        // word.
        if (ui.settingsView.isShown) shown.Add("settings");
        // The claim button tells the two states of the reward panel apart: while it is active the
        // reward is still waiting.
        if (ui.loginRewardViewView.sceneObject.activeSelf) shown.Add(ui.loginRewardViewView.btnGet.sceneObject.activeSelf ? "reward to claim" : "reward claimed");
        if (ui.carView.sceneObject.activeSelf) shown.Add("garage");
        if (ui.reviveView.sceneObject.activeSelf) shown.Add("revive");
        if (ui.retryView.sceneObject.activeSelf) shown.Add("result");
        if (g.engine.paused) shown.Add("paused");
        if (ui.startView.sceneObject.activeSelf) shown.Add(ui.startView.isSettingOn ? "start, settings open" : "start");
        // The game state alone is not enough, since a paused run must read "paused" and not
        // "paused + playing".
        if (g.player.gameState == GameState.PLAYING && !g.engine.paused) shown.Add("playing");
        if (g.ads.rewardedVideoShowing) shown.Add("video");
        if (g.ads.interstitialShowing) shown.Add("interstitial");
        if (g.ads.debugViewShowing) shown.Add("ad debug");
        return string.Join(" + ", shown);
    }

    /// <summary>
    /// Each row names the screen reached through At and the full result of Where after one tap of
    /// A. Because the whole string is compared, a press that also reached the screen underneath
    /// would fail: under the interstitial it would start a run and give "playing" instead of
    /// "start".
    /// </summary>
    [Theory]
    [InlineData("start", "playing")]
    [InlineData("start, settings open", "playing")]
    [InlineData("reward to claim", "reward claimed + start")]
    [InlineData("reward claimed", "start")]   // CLOSE is its primary button
    [InlineData("reward just claimed", "start")]
    [InlineData("garage", "start")]
    [InlineData("playing", "playing")]
    [InlineData("paused", "playing")]
    [InlineData("revive", "video")]
    [InlineData("result", "start")]
    [InlineData("video", "video")]
    [InlineData("interstitial", "start")]   // its close button, never the start screen's DRIVE under it
    [InlineData("interstitial after a run", "start")]
    [InlineData("ad debug", "start")]
    [InlineData("settings from start", "start, settings open")]   // no row chosen: BACK is the primary button
    [InlineData("settings from pause", "paused")]
    public void A_presses_the_screens_primary_button(string screen, string after)
    {
        using var g = At(screen);
        Pad(g, PadButton.A);
        Assert.Equal(after, Where(g));
    }

    /// <summary>
    /// Where B has nothing to go back to, as on the start, result and playing screens, the string
    /// must stay the same. During the video B does act, and the revive it would have paid for is
    /// lost, so the run ends on the result screen.
    /// </summary>
    [Theory]
    [InlineData("start", "start")]
    [InlineData("start, settings open", "start")]
    [InlineData("reward to claim", "reward to claim + start")]   // the day's reward must be claimed first
    [InlineData("reward claimed", "start")]
    [InlineData("garage", "start")]
    [InlineData("playing", "playing")]
    [InlineData("paused", "playing")]
    [InlineData("revive", "result")]
    [InlineData("result", "result")]
    [InlineData("video", "result")]          // closed early: no reward, no revive
    [InlineData("interstitial", "start")]
    [InlineData("interstitial after a run", "start")]
    [InlineData("reward just claimed", "start")]
    [InlineData("ad debug", "start")]
    [InlineData("settings from start", "start, settings open")]
    [InlineData("settings from pause", "paused")]
    public void B_goes_back_or_closes_the_panel(string screen, string after)
    {
        using var g = At(screen);
        // The chosen car is read before and after, because leaving a screen with B must not save a
        // choice along the way.
        int car = g.engine.prefs.GetInt(PrefKeys.CurrentCar, 0);
        Pad(g, PadButton.B);
        Assert.Equal(after, Where(g));
        Assert.Equal(car, g.engine.prefs.GetInt(PrefKeys.CurrentCar, 0));
    }

    /// <summary>A key pressed in one frame and let go in the next.</summary>
    private static void Press(GameFixture g, Key k)
    {
        // The same two-frame tap as Pad, so the key rows and the pad rows can be compared one to
        // one.
        g.host.feed.KeyDown(k);
        g.Frames(1);
        g.host.feed.KeyUp(k);
        g.Frames(1);
    }

    /// <summary>Every screen by the keys as by the pad: Enter and Space as A; Esc as B, except in a run, where it pauses.</summary>
    [Theory]
    [InlineData("start", "playing", "start")]
    [InlineData("start, settings open", "playing", "start")]
    [InlineData("reward to claim", "reward claimed + start", "reward to claim + start")]
    [InlineData("reward just claimed", "start", "start")]
    [InlineData("reward claimed", "start", "start")]
    [InlineData("garage", "start", "start")]
    [InlineData("playing", "playing", "paused")]
    [InlineData("paused", "playing", "playing")]
    [InlineData("revive", "video", "result")]
    [InlineData("result", "start", "result")]
    [InlineData("video", "video", "result")]   // Enter meant for REVIVE twice must not throw the reward away
    [InlineData("interstitial", "start", "start")]
    [InlineData("interstitial after a run", "start", "start")]
    [InlineData("ad debug", "start", "start")]
    [InlineData("settings from start", "start, settings open", "start, settings open")]
    [InlineData("settings from pause", "paused", "paused")]
    public void The_keys_work_every_screen_as_the_pad_does(string screen, string afterEnterOrSpace, string afterEsc)
    {
        // Enter and Space each start from a newly built screen, since the first press would
        // already have left it.
        foreach (var k in new[] { Platform.Key.Enter, Platform.Key.Space })
        {
            using var g = At(screen);
            Press(g, k);
            Assert.Equal(afterEnterOrSpace, Where(g));
        }
        using (var g = At(screen))
        {
            Press(g, Platform.Key.Escape);
            Assert.Equal(afterEsc, Where(g));
        }
    }

    [Fact]
    public void B_leaves_the_garage_without_choosing_the_car_picked_there()
    {
        // Car 1 is unlocked in the preferences before launch, so picking its tab offers btnOK;
        // with a locked car there would be no choice to discard and the test would prove nothing.
        using var g = new GameFixture(seedPrefs: p => p.SetInt(PrefKeys.UnlockCar(1), 1));
        g.Click("btnSelectCar");
        g.Click("carTab1");
        g.Frames(2);
        Assert.True(Ui(g).carView.btnOK.sceneObject.activeSelf, "an unlocked car is picked: DRIVE THIS shows");
        Pad(g, PadButton.B);
        Assert.Equal("start", Where(g));
        // 0 is also the default passed in, so the check holds whether the preference was never
        // written or still names car 0.
        Assert.Equal(0, g.engine.prefs.GetInt(PrefKeys.CurrentCar, 0));
    }

    /// <summary>
    /// From the pause panel the run stays paused underneath, hence "settings + paused". In a run
    /// and in the garage Y must change nothing.
    /// </summary>
    [Theory]
    [InlineData("start", "settings")]
    [InlineData("start, settings open", "settings")]
    [InlineData("paused", "settings + paused")]
    [InlineData("playing", "playing")]
    [InlineData("garage", "garage")]
    public void Y_opens_the_settings_from_the_start_screen_and_the_pause_panel(string screen, string after)
    {
        using var g = At(screen);
        Pad(g, PadButton.Y);
        Assert.Equal(after, Where(g));
    }

    [Fact]
    public void The_dpad_chooses_and_changes_the_settings_rows_as_the_arrow_keys_do()
    {
        using var g = At("settings from start");
        var view = Ui(g).settingsView;
        // The pad is connected by hand because Hints is read further down, and the bar stays
        // hidden until a pad is in use.
        g.host.feed.PadConnected(true);
        // -1 means that no row is chosen. The first DpadDown moves to row 0, the second to row 1,
        // and DpadUp goes back to row 0.
        Assert.Equal(-1, view.focus);
        Pad(g, PadButton.DpadDown);
        Pad(g, PadButton.DpadDown);
        Assert.Equal(1, view.focus);
        Pad(g, PadButton.DpadUp);
        Assert.Equal(0, view.focus);
        var hints = Hints(g);
        // With a row chosen A belongs to that row, so BACK moves to B and gets an entry of its
        // own. With no row chosen the bar reads "A BACK, DpadUp CHOOSE". The row's own caption is
        // left open here, so only the prefix is checked.
        Assert.StartsWith("A ", hints);
        Assert.DoesNotContain("A BACK", hints);
        Assert.Contains("B BACK", hints);
    }

    /// <summary>
    /// Start toggles between a run and its pause panel. Elsewhere it must not act as A does, which
    /// would start a run from the start screen or leave the result screen.
    /// </summary>
    [Theory]
    [InlineData("start", "start")]
    [InlineData("playing", "paused")]
    [InlineData("paused", "playing")]
    [InlineData("result", "result")]
    public void Start_pauses_and_resumes_a_run_and_does_nothing_elsewhere(string screen, string after)
    {
        using var g = At(screen);
        Pad(g, PadButton.Start);
        Assert.Equal(after, Where(g));
    }

    // ---------------------------------------------------------------- hints

    private static string Hints(GameFixture g)
    {
        // The bar is read from the PadControls component on the UI manager. A hidden bar gives
        // "hidden", so it cannot be confused with a visible bar that has no entries, which would
        // give an empty string.
        var h = g.session.uimgr.GetComponent<PadControls>()!.hints;
        if (!h.sceneObject.activeSelf) return "hidden";
        var parts = new List<string>();
        for (int i = 0; i < h.shownCount; i++) parts.Add(h.Button(i) + " " + h.Caption(i));
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Each string lists button and caption pairs in the order in which the bar shows them, so
    /// moving an entry fails the row as well.
    /// </summary>
    [Theory]
    [InlineData("start", "A DRIVE, Y SETTINGS")]
    [InlineData("start, settings open", "A DRIVE, B CLOSE, Y SETTINGS")]
    [InlineData("reward to claim", "A CLAIM")]
    [InlineData("reward claimed", "A CLOSE")]   // B does what A does: said once
    [InlineData("reward just claimed", "A CLOSE")]
    [InlineData("garage", "A DRIVE THIS, B BACK")]
    [InlineData("playing", "Start PAUSE")]
    [InlineData("paused", "A RESUME, B BACK, Y SETTINGS")]
    [InlineData("settings from start", "A BACK, DpadUp CHOOSE")]   // B does what A does: said once
    [InlineData("settings from pause", "A BACK, DpadUp CHOOSE")]
    [InlineData("revive", "A REVIVE, B NO THANKS")]
    [InlineData("result", "A AGAIN")]
    [InlineData("video", "B CLOSE")]
    [InlineData("interstitial", "A CLOSE")]
    [InlineData("ad debug", "A CLOSE")]
    public void With_a_pad_in_use_each_screen_shows_what_its_buttons_do(string screen, string hints)
    {
        using var g = At(screen);
        // No pad has been used on the way to the screen, so the bar must still be hidden.
        // Connecting one is enough to show it on the next frame, without a button being pressed.
        Assert.Equal("hidden", Hints(g));
        g.host.feed.PadConnected(true);
        g.Frames(1);
        Assert.Equal(hints, Hints(g));
    }

    [Fact]
    public void The_hints_follow_the_input_in_use_as_a_script_plays_it()
    {
        using var g = new GameFixture();
        // The script names absolute frame numbers and the fixture has already run some frames, so
        // the lines are offset from the current count.
        int f = g.engine.time.frameCount;
        g.host.script = InputScript.Parse($"""
            {f + 2} padconnect
            {f + 4} move 300 300
            {f + 6} padaxis LX 0.1
            {f + 8} padaxis LX 0.5
            {f + 10} key Left
            {f + 12} pad LB
            {f + 14} padaxis LX 0
            {f + 16} paddisconnect
            {f + 18} pad X
            """);
        var seen = new List<string>();
        // Events fall on every second frame, f + 2 to f + 18, and the bar is read after frames 2,
        // 4 and so on to 20. Each reading therefore shows the effect of one script line, and the
        // tenth, with no event of its own, shows that the last state holds. Moving a script line
        // means moving the expected entry too.
        for (int i = 0; i < 20; i++)
        {
            g.Frames(1);
            if (i % 2 == 1) seen.Add(Hints(g));
        }
        Assert.Equal(new[]
        {
            "A DRIVE, Y SETTINGS",   // plugged in
            "hidden",                // the mouse moved
            "hidden",                // a stick resting inside its dead zone is no use of the pad
            "A DRIVE, Y SETTINGS",   // leaned past it
            "hidden",                // a key
            "A DRIVE, Y SETTINGS",   // any pad button, even one the screen does not use
            "A DRIVE, Y SETTINGS",
            "hidden",                // pulled out
            "A DRIVE, Y SETTINGS",   // a button of a pad plugs it in again
            "A DRIVE, Y SETTINGS",
        }, seen);
        Assert.Empty(g.host.script.failedClicks);
    }

    [Fact]
    public void The_hint_caption_follows_the_garage_button_that_shows()
    {
        // No car is unlocked in this fixture's seed, unlike in the garage test above, so carTab1
        // leads to a locked car.
        using var g = At("garage");
        g.host.feed.PadConnected(true);
        g.Frames(1);
        Assert.Equal("A DRIVE THIS, B BACK", Hints(g));
        g.Click("carTab1");   // locked: BACK replaces DRIVE THIS, and A has nothing to press
        g.Frames(2);
        Assert.Equal("B BACK", Hints(g));
        // The tap checks that the missing hint is true: A does nothing, and the garage stays open.
        Pad(g, PadButton.A);
        Assert.Equal("garage", Where(g));
    }

    // ---------------------------------------------------------------- steady state

    [Theory]
    [InlineData("start")]
    [InlineData("playing")]
    [InlineData("paused")]
    public void Playing_with_the_pad_and_its_hints_allocates_nothing_per_frame(string screen)
    {
        using var g = At(screen);
        g.host.feed.PadConnected(true);
        // The stick is held at 0.7, past the dead zone, so steering runs in the measured frames
        // and the pad keeps counting as the input in use.
        g.host.feed.PadAxis(PadAxis.LeftX, 0.7f);
        Action frames = screen == "start" ? () => g.Frames(120) : () => g.FramesAlive(120);
        // One unmeasured round of 120 frames comes first, so that one-time costs such as JIT
        // compilation and first-use buffers are not charged to the steady state.
        frames();
        long bytes = AllocationMeter.SteadyBytes(frames);
        // A hidden bar would make the zero meaningless, so the test confirms that the hints were
        // showing.
        Assert.NotEqual("hidden", Hints(g));
        Assert.Equal(0, bytes);
    }
}
