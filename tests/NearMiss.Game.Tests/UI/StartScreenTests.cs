/*
 * Checks the start screen in a headless game: its small settings panel, the sound and vibration
 * switches, a first launch and the developer panel. Sound and vibration have an On and an Off
 * button each, and the open panel shows the one that stands for the present state, so pressing a
 * visible button switches to the other. Visible turns the four into one string, which lets a
 * single comparison cover both pairs. Clicks act without a frame; frames are run only where time
 * or a change of view has to pass.
 */
using NearMiss.Game.Feedback;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.UI;

public sealed class StartScreenTests
{
    private static UIStartView Start(GameFixture g) => g.session.uimgr.startView;

    /// <summary>Which of the four switches are visible, as "SoundOn/ShockOff" and so on ("" for none).</summary>
    private static string Visible(UIStartView v)
    {
        // Looks at each button's own active flag and lists them in a fixed order. If both buttons
        // of a pair were showing, the string would hold both names and match none of the expected
        // ones.
        var shown = new List<string>();
        if (v.btnSoundOn.sceneObject.activeSelf) shown.Add("SoundOn");
        if (v.btnSoundOff.sceneObject.activeSelf) shown.Add("SoundOff");
        if (v.btnShockOn.sceneObject.activeSelf) shown.Add("ShockOn");
        if (v.btnShockOff.sceneObject.activeSelf) shown.Add("ShockOff");
        return string.Join("/", shown);
    }

    [Theory]
    [InlineData("garage", false)]
    [InlineData("run", false)]
    [InlineData("daily run", false)]
    [InlineData("settings screen", true)]   // opened from the panel: back to it
    [InlineData("daily reward", true)]      // over the start screen, which is not left
    public void The_settings_panel_closes_when_the_start_screen_is_left(string away, bool stillOpen)
    {
        using var g = new GameFixture();
        var v = Start(g);
        g.Click("btnSettings");
        Assert.True(v.isSettingOn);
        switch (away)
        {
            case "garage":
                g.Click("btnSelectCar");
                g.Click("btnClose");
                break;
            case "run":
            case "daily run":
                // The two kinds of run differ only in the button that starts them; the way back to
                // the start screen is the same.
                g.Click(away == "run" ? "btnStart" : "btnDaily");
                g.Frames(10);
                // A wreck can bring up the revive offer, even repeatedly. It is skipped until the
                // retry view shows or the offer is gone, and only then does btnAgain lead back.
                g.Wreck();
                while (!g.session.uimgr.retryView.sceneObject.activeSelf && g.session.uimgr.reviveView.sceneObject.activeSelf) g.Click("btnSkip");
                g.Click("btnAgain");
                break;
            case "settings screen":
                g.Click("btnMoreSettings");
                g.session.uimgr.settingsView.Close();
                break;
            case "daily reward":
                g.Click("btnLoginReward");
                g.Click("btnClose");
                break;
        }
        g.Frames(2);
        Assert.True(v.sceneObject.activeSelf, "back on the start screen");
        // The flag, the panel object and the switches are checked separately, since each could be
        // left behind when the others change. With nothing stored, both switches stand at on.
        Assert.Equal(stillOpen, v.isSettingOn);
        Assert.Equal(stillOpen, v.settingsPanel!.activeSelf);
        Assert.Equal(stillOpen ? "SoundOn/ShockOn" : "", Visible(v));
    }

    [Theory]
    [InlineData(1, 1, "SoundOn/ShockOn")]
    [InlineData(1, 0, "SoundOn/ShockOff")]
    [InlineData(0, 1, "SoundOff/ShockOn")]
    [InlineData(0, 0, "SoundOff/ShockOff")]
    public void Opening_the_settings_shows_the_pair_that_matches_the_stored_settings(int sound, int shock, string expected)
    {
        // The values are in the preferences at launch, so the checks before the first click show
        // that the view and the sound player read them without the panel being opened.
        using var g = new GameFixture(rewardClaimedToday: false, seedPrefs: p => { p.SetInt("sound", sound); p.SetInt("shock", shock); });
        var v = Start(g);
        Assert.False(v.isSettingOn);
        Assert.Equal("", Visible(v));
        Assert.False(v.settingsPanel!.activeSelf);
        Assert.Equal(sound == 1, v.bSoundOn);
        Assert.Equal(shock == 1, v.bShockOn);
        Assert.Equal(sound == 0, g.player.GetComponent<GameSound>()!.mute);

        g.Click("btnSettings");
        Assert.True(v.isSettingOn);
        Assert.True(v.settingsPanel.activeSelf);
        Assert.Equal(expected, Visible(v));
        // The visible switch draws the state it stands for.
        Assert.Equal(sound == 1 ? "ON" : "OFF", Label(sound == 1 ? v.btnSoundOn : v.btnSoundOff, "State"));
        Assert.Equal(shock == 1 ? "ON" : "OFF", Label(shock == 1 ? v.btnShockOn : v.btnShockOff, "State"));

        // Closing hides all four; opening again shows the same pair. Opening and closing write nothing.
        g.Click("btnSettings");
        Assert.False(v.isSettingOn);
        Assert.Equal("", Visible(v));
        Assert.False(v.settingsPanel.activeSelf);
        g.Click("btnSettings");
        Assert.Equal(expected, Visible(v));
        // With -1 as the fallback, a missing key cannot pass for a stored 0 or 1.
        Assert.Equal(sound, g.engine.prefs.GetInt("sound", -1));
        Assert.Equal(shock, g.engine.prefs.GetInt("shock", -1));
    }

    /// <summary>
    /// Finds the label by its name, the button's object name followed by the suffix, anywhere below
    /// the button. A missing label ends the test with an exception.
    /// </summary>
    private static string Label(UIButton b, string suffix) =>
        b.transform.FindDeep(b.sceneObject.name + suffix)!.sceneObject.GetComponent<UILabel>()!.text;

    [Fact]
    public void A_sound_press_mutes_at_once_keeps_the_panel_open_and_leaves_vibration_alone()
    {
        using var g = new GameFixture(rewardClaimedToday: false);
        var v = Start(g);
        var sound = g.player.GetComponent<GameSound>()!;
        g.Click("btnSettings");
        Assert.False(sound.mute);

        g.Click("btnSoundOn");
        // No frame has run: the sound player and both of its sources are muted by the press itself.
        Assert.True(sound.mute);
        Assert.True(sound.sourceEngine.mute);
        Assert.True(sound.sourceEvent.mute);
        Assert.Equal(0, g.engine.prefs.GetInt("sound", -1));
        Assert.False(v.bSoundOn);
        Assert.True(v.isSettingOn);
        Assert.Equal("SoundOff/ShockOn", Visible(v));
        // Nothing was seeded, so a key exists only once its switch has been pressed; its absence
        // proves that the sound press did not write the vibration setting too.
        Assert.False(g.engine.prefs.HasKey("shock"));

        // The mute must also outlast the running game, so that no per-frame work switches the
        // sound back on.
        g.Frames(3);
        Assert.True(sound.mute);
        g.Click("btnSoundOff");
        Assert.False(sound.mute);
        Assert.Equal(1, g.engine.prefs.GetInt("sound", -1));
        Assert.Equal("SoundOn/ShockOn", Visible(v));
    }

    [Fact]
    public void Pressing_vibration_twice_restores_the_stored_value_and_the_switch_without_touching_sound()
    {
        using var g = new GameFixture(rewardClaimedToday: false);
        var v = Start(g);
        g.Click("btnSettings");
        g.Click("btnShockOn");
        Assert.Equal(0, g.engine.prefs.GetInt("shock", -1));
        Assert.Equal("SoundOn/ShockOff", Visible(v));
        Assert.True(v.isSettingOn);

        // The visible button is now the Off one, and pressing it switches vibration on again.
        g.Click("btnShockOff");
        Assert.Equal(1, g.engine.prefs.GetInt("shock", -1));
        Assert.True(v.bShockOn);
        Assert.Equal("SoundOn/ShockOn", Visible(v));
        Assert.False(g.engine.prefs.HasKey("sound"));
        Assert.False(g.player.GetComponent<GameSound>()!.mute);
    }

    [Fact]
    public void A_fresh_install_starts_with_the_defaults_and_stores_nothing_by_launching()
    {
        using var g = new GameFixture(rewardClaimedToday: false);
        var v = Start(g);
        Assert.True(v.bSoundOn);
        Assert.True(v.bShockOn);
        Assert.False(g.player.GetComponent<GameSound>()!.mute);
        Assert.Equal("BEST  0", v.txtBest!.text);
        Assert.Equal(0, g.player.currentCar);
        Assert.Equal(1, g.session.uimgr.loginRewardViewView.actionCount);
        Assert.True(v.rewardBadge!.activeSelf);
        // Every default above was read without being written. Empty stores keep a first launch
        // distinguishable from a player's own choice of the same values.
        Assert.Empty(g.engine.prefs.storedInts);
        Assert.Empty(g.engine.prefs.storedTexts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_panel_shows_only_in_developer_mode_and_exercises_the_advertising_sdk(bool dev)
    {
        using var g = new GameFixture(rewardClaimedToday: false, dev: dev);
        var v = Start(g);
        Assert.Equal(dev, v.test1.sceneObject.activeInHierarchy);
        if (!dev)
        {
            // Click on the host reports whether the button could be pressed, so a hidden developer
            // button must give false. The rest of the test needs the panel and is left out for
            // this case.
            Assert.False(g.host.Click("test1"));
            return;
        }
        var ads = (SimulatedAdvertising)g.engine.ads;
        g.Click("test1");
        Assert.True(g.engine.log.Contains("interstitial ready: True"));
        Assert.True(g.engine.log.Contains("rewarded video ready: True"));
        g.Click("test2");
        // Counted as soon as the video starts; the reward and the close come only after the frames
        // below, 60 × 6 = 360 of them.
        Assert.Equal(1, ads.rewardedVideosShown);
        // Watched to its end (the video runs on real time): the reward and the close reach the panel's handlers.
        g.Frames(60 * 6);
        // Each line names the event's two texts: the placement and the reward.
        Assert.True(g.engine.log.Contains("onRewardedVideoAdRewardedEvent car_revive revive"));
        Assert.True(g.engine.log.Contains("onRewardedVideoAdClosedEvent car_revive revive"));
        // With the video over, the interstitial can show.
        g.Click("test3");
        // A total of one also shows that the first button only reported that the advertisements
        // were ready and did not show any.
        Assert.Equal(1, ads.interstitialsShown);
    }
}
