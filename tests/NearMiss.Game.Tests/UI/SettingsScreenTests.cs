/*
 * Drives a whole headless game through button names, keys and pointer events, and checks each
 * setting where it takes effect: audio, frame rate target, display requests, render settings and
 * the saved file. Most tests build a GameFixture, open the screen from the start panel or the
 * pause panel, and act through Click or Press, which end with a frame so that the next assertion
 * sees the result. The two tests about a window fixed on the command line build the host and
 * session by hand, because the settings store must be filled before the session is built from it.
 */
using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Game.Objects;
using NearMiss.Game.Pilot;
using NearMiss.Game.Settings;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.UI;

/// <summary>
/// The settings screen through the headless host: the ways in and out, every setting reaching what it changes, a
/// restart showing them as left, the keys and the mouse, and nothing allocated per frame.
/// </summary>
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Both key edges are fed before the single frame, so that frame has to handle a whole tap.
    /// Without the frame the assertions would still see the state from before the key.
    /// </summary>
    private static void Press(GameFixture g, Key k)
    {
        g.host.feed.KeyDown(k);
        g.host.feed.KeyUp(k);
        g.Frames(1);
    }

    private static UISettingsView View(GameFixture g) => g.session.uimgr.settingsView;
    /// <summary>
    /// The cast gives access to the list of requests, which shows what the game asked of the window
    /// and in what order, not only the mode it ended in.
    /// </summary>
    private static HeadlessDisplay Display(GameFixture g) => (HeadlessDisplay)g.engine.display;
    /// <summary>
    /// Only for rows that have a value text; switch rows show their state in pillState and are read
    /// from there.
    /// </summary>
    private static string ValueText(GameFixture g, SettingId id) => View(g).Row(id)!.value!.chars.ToString();

    /// <summary>
    /// Needs the start screen to be showing. The way in has two steps, the small settings panel and
    /// then its button to the full screen; the closing assertion makes a failed opening stop the
    /// test here and not at some later check.
    /// </summary>
    private static void OpenFromStart(GameFixture g)
    {
        g.Click("btnSettings");
        g.Click("btnMoreSettings");
        g.Frames(1);
        Assert.True(View(g).isShown);
    }

    /// <summary>
    /// The clicks follow each other with no frame between them, so each one must take effect by
    /// itself; the one frame at the end brings texts and engine values up to date.
    /// </summary>
    private static void Click(GameFixture g, string button, int times = 1)
    {
        for (int i = 0; i < times; i++) g.Click(button);
        g.Frames(1);
    }

    [Fact]
    public void Over_the_pause_panel_Esc_goes_back_to_the_panel_and_the_run_stays_paused_until_resumed()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.FramesAlive(30);
        Press(g, Key.P);
        var pauseView = g.session.uimgr.gameView.pauseView!;
        Assert.True(pauseView.isShown);
        // The car's position at the pause. The same value after 60 frames under the settings
        // screen proves that the run stood still, and a larger one after resuming proves that it
        // goes on.
        float z = g.player.transform.position.Z;

        Click(g, "btnPauseSettings");
        Assert.True(View(g).isShown);
        Assert.False(pauseView.isShown);
        // P and Esc belong to the settings screen now: P does nothing, Esc goes back to the panel.
        Press(g, Key.P);
        Assert.True(g.engine.paused);
        Assert.True(View(g).isShown);
        g.Frames(60);
        Press(g, Key.Escape);
        Assert.False(View(g).isShown);
        Assert.True(pauseView.isShown);
        Assert.True(g.engine.paused);
        Assert.Equal(z, g.player.transform.position.Z);

        // The first Esc only closed the settings screen; with the pause panel showing again, this
        // one reaches the panel and resumes the run.
        Press(g, Key.Escape);
        Assert.False(g.engine.paused);
        g.FramesAlive(5);
        Assert.True(g.player.transform.position.Z > z);
    }

    [Theory]
    [InlineData("master volume")]
    [InlineData("music volume")]
    [InlineData("effects volume")]
    [InlineData("frame cap")]
    [InlineData("vsync")]
    [InlineData("full screen")]
    [InlineData("window size")]
    [InlineData("fps line")]
    [InlineData("render scale")]
    [InlineData("draw distance")]
    [InlineData("defaults")]
    public void Each_setting_reaches_what_it_changes_at_once_and_is_saved(string setting)
    {
        using var g = new GameFixture();
        OpenFromStart(g);
        var e = g.engine;
        var sound = g.player.GetComponent<GameSound>()!;
        var display = Display(g);
        // The request lists are compared whole below, so anything asked for during start-up has to
        // be dropped first.
        display.ClearRequests();
        int saves = g.session.settings.saveCount;
        switch (setting)
        {
            case "master volume":
                // One click is 5 points: 100 - 4 × 5 = 80, which the audio engine takes as the
                // fraction 0.8.
                Click(g, "btnMasterVolumeLess", 4);
                Assert.Equal(0.8f, e.audio.masterVolume, 4);
                Assert.Equal("80%", ValueText(g, SettingId.masterVolume));
                break;
            case "music volume":
                // Ten clicks take the music volume to 50, which halves the engine source. The
                // event source must stay at its own volume, which shows that the two are scaled
                // separately.
                Click(g, "btnMusicVolumeLess", 10);
                Assert.Equal(0.5f * sound.sourceEngine.volume, e.audio.EffectiveVolume(sound.sourceEngine), 4);
                Assert.Equal(sound.sourceEvent.volume, e.audio.EffectiveVolume(sound.sourceEvent), 4);
                break;
            case "effects volume":
                // Twenty clicks of 5 points reach 0; the extra one checks that the value is held
                // there and does not go negative.
                Click(g, "btnEffectsVolumeLess", 20);
                Click(g, "btnEffectsVolumeLess");
                Assert.Equal(0, g.player.settings.effectsVolume);
                Assert.Equal(0f, e.audio.EffectiveVolume(sound.sourceEvent));
                Assert.Equal(0f, e.audio.EffectiveVolume(g.player.GetComponent<PickupSound>()!.source));
                Assert.Equal(sound.sourceEngine.volume, e.audio.EffectiveVolume(sound.sourceEngine), 4);
                Assert.Equal("0%", ValueText(g, SettingId.effectsVolume));
                break;
            case "frame cap":
                // One step below the default of 60 is 30. Four steps up from there arrive at the
                // uncapped end, which the engine is given as -1.
                Click(g, "btnFrameCapLess");
                Assert.Equal(30, e.time.targetFrameRate);
                Assert.Equal("30 FPS", ValueText(g, SettingId.frameCap));
                Click(g, "btnFrameCapMore", 4);
                Assert.Equal(-1, e.time.targetFrameRate);
                Assert.Equal("UNCAPPED", ValueText(g, SettingId.frameCap));
                break;
            case "vsync":
                Click(g, "btnVsync");
                Assert.True(display.vsync);
                Assert.Equal(new[] { "vsync on" }, display.requests);
                break;
            case "full screen":
                Click(g, "btnFullscreen");
                Assert.True(display.fullscreen);
                // The second click must undo the first, and the list must hold both requests in
                // that order, with no others between them.
                Click(g, "btnFullscreen");
                Assert.Equal(new[] { "fullscreen on", "fullscreen off" }, display.requests);
                break;
            case "window size":
                Assert.Equal(new PixelSize[] { new(800, 600), new(1280, 720), new(1600, 900), new(1920, 1080) }, View(g).windowSizes);
                // The window starts at 1280 × 720, the second size in the list, so one step up is
                // 1600 × 900.
                Click(g, "btnWindowSizeMore");
                Assert.Equal(new[] { "size 1600x900" }, display.requests);
                Assert.Equal(new PixelSize(1600, 900), display.windowSize);
                Assert.Equal("1600 × 900", ValueText(g, SettingId.windowSize));
                break;
            case "fps line":
                // Searches the labels the GUI holds at the moment of the call, so it tells whether
                // the line is really drawn and not merely what the setting says.
                bool FpsDrawn() => e.gui.labels.Any(l => e.gui.TextOf(l).ToString().Contains("FPS:"));
                Assert.True(FpsDrawn());
                Click(g, "btnShowFps");
                Assert.False(FpsDrawn());
                // The line must also stay away while the game runs on, not just in the frame after
                // the click.
                g.Frames(40);
                Assert.False(FpsDrawn());
                Assert.True(g.session.fps!.fps > 0, "it goes on measuring for the report");
                Click(g, "btnShowFps");
                Assert.True(FpsDrawn());
                break;
            case "render scale":
                Click(g, "btnRenderScaleLess");
                Assert.Equal(0.85f, e.renderSettings.renderScale, 4);
                Assert.Equal("85%", ValueText(g, SettingId.renderScale));
                // Five more steps end at the lower limit of 50. Six steps down were enough to get
                // there, so the nine steps up that follow overrun the top and must be held at
                // full.
                Click(g, "btnRenderScaleLess", 5);
                Assert.Equal(50, g.player.settings.renderScale);
                Assert.Equal(0.5f, e.renderSettings.renderScale, 4);
                Click(g, "btnRenderScaleMore", 9);
                Assert.Equal(1f, e.renderSettings.renderScale, 4);
                break;
            case "draw distance":
                // Two steps lower the distance from full to 0.6; the renderer takes the fraction,
                // the row shows it as a percentage.
                Click(g, "btnDrawDistanceLess", 2);
                Assert.Equal(0.6f, e.renderSettings.drawDistance, 4);
                Assert.Equal("60%", ValueText(g, SettingId.drawDistance));
                break;
            case "defaults":
                // Each of these settings is first moved off its default, since a reset of
                // untouched values would prove nothing.
                Click(g, "btnRenderScaleLess");
                Click(g, "btnDrawDistanceLess");
                Click(g, "btnMasterVolumeLess", 3);
                Click(g, "btnFrameCapMore");
                Click(g, "btnReducedMotion");
                Click(g, "btnWindowSizeLess");
                Click(g, "btnDefaults");
                // A new GameSettings supplies the expected values for the stored settings. The
                // checks after it look at the engine and the display, because a reset that changed
                // only the stored numbers would leave the game running with the old ones.
                var d = new GameSettings();
                var s = g.player.settings;
                Assert.Equal((d.masterVolume, d.frameCap, d.reducedMotion, d.windowSize), (s.masterVolume, s.frameCap, s.reducedMotion, s.windowSize));
                Assert.Equal(1f, e.audio.masterVolume);
                Assert.Equal(60, e.time.targetFrameRate);
                Assert.Equal(new PixelSize(1280, 720), display.windowSize);
                Assert.Equal((1f, 1f), (e.renderSettings.renderScale, e.renderSettings.drawDistance));
                break;
        }
        // The cases click a different number of times, so only an increase is asked for and not an
        // exact count.
        Assert.True(g.session.settings.saveCount > saves, "a change is saved at once");
        Assert.True(File.Exists(g.session.settings.path));
    }

    [Fact]
    public void A_restart_shows_the_settings_as_left_and_the_preferences_keep_only_their_own_keys()
    {
        // Both fixtures use this one folder, which makes the second a restart of the first. The
        // random name keeps test runs apart from each other.
        var dir = Path.Combine(Path.GetTempPath(), "nearmiss-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            Dictionary<string, int> prefsBefore;
            using (var g = new GameFixture(prefsDir: dir))
            {
                // Copied into a dictionary of its own, so that later writes to the store cannot
                // change what the end of the test compares with.
                prefsBefore = new Dictionary<string, int>(g.engine.prefs.storedInts);
                OpenFromStart(g);
                // The expected values follow from the clicks at 5 points each: 100 - 2 × 5 = 90,
                // 100 - 4 × 5 = 80 and 100 - 6 × 5 = 70. Three steering steps of 0.1 make 1.3.
                Click(g, "btnMasterVolumeLess", 2);
                Click(g, "btnMusicVolumeLess", 4);
                Click(g, "btnEffectsVolumeLess", 6);
                Click(g, "btnSteeringMore", 3);
                Click(g, "btnFrameCapMore");
                Click(g, "btnWindowSizeMore");
                Click(g, "btnFullscreen");
                Click(g, "btnVsync");
                Click(g, "btnShowFps");
                Click(g, "btnReducedMotion");
                Click(g, "btnClose");
            }
            using (var g = new GameFixture(prefsDir: dir))
            {
                // These values can only have come from the folder, because nothing has been
                // clicked in this second session.
                var s = g.player.settings;
                Assert.Equal((90, 80, 70), (s.masterVolume, s.musicVolume, s.effectsVolume));
                Assert.Equal(1.3f, s.steeringSensitivity, 4);
                Assert.Equal(120, s.frameCap);
                Assert.Equal(new PixelSize(1600, 900), s.windowSize);
                Assert.Equal((true, true, false, true), (s.fullscreen, s.vsync, s.showFps, s.reducedMotion));
                // In effect from the start, without opening the screen.
                Assert.Equal(0.9f, g.engine.audio.masterVolume, 4);
                Assert.Equal(0.8f, g.engine.audio.GetBusVolume(AudioBus.Music), 4);
                Assert.Equal(0.7f, g.engine.audio.GetBusVolume(AudioBus.Effects), 4);
                Assert.Equal(120, g.engine.time.targetFrameRate);
                var display = Display(g);
                // The list is not cleared here, so it holds everything asked for since start-up:
                // each kept display setting once, with the size set before full screen is switched
                // on.
                Assert.Equal(new[] { "vsync on", "size 1600x900", "fullscreen on" }, display.requests);
                Assert.All(g.session.settingsEffects.pulses, p => Assert.False(p.enabled));
                // The screen shows them too.
                OpenFromStart(g);
                Assert.Equal("90%", ValueText(g, SettingId.masterVolume));
                Assert.Equal("1.3x", ValueText(g, SettingId.steering));
                Assert.Equal("120 FPS", ValueText(g, SettingId.frameCap));
                Assert.Equal("1600 × 900", ValueText(g, SettingId.windowSize));
                Assert.Equal("ON", View(g).Row(SettingId.reducedMotion)!.pillState!.chars.ToString());
                Assert.Equal(0, g.engine.log.errorCount);

                // The preferences store kept its own keys and no setting of the screen.
                Assert.Equal(prefsBefore.Keys.Order(), g.engine.prefs.storedInts.Keys.Order());
            }
            // Read after both fixtures are disposed. Searching the raw text finds a stray key
            // whatever the type of its value, where the comparison above covers the stored whole
            // numbers only.
            var prefsText = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            foreach (var key in new[] { "masterVolume", "frameCap", "reducedMotion", "steeringSensitivity", "windowWidth" })
                Assert.DoesNotContain(key, prefsText);
        }
        finally
        {
            // An IOException while deleting is swallowed, so a file still held open cannot turn a
            // passed test into a failed one or hide the real failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_screen_sound_switch_is_the_start_panels_own_it_mutes_while_the_volumes_scale()
    {
        using var g = new GameFixture();
        var start = g.session.uimgr.startView;
        var sound = g.player.GetComponent<GameSound>()!;
        OpenFromStart(g);
        // Moves the volume to 90 first, so that a mute which reset or zeroed it would be noticed
        // below.
        Click(g, "btnMasterVolumeLess", 2);
        Click(g, "btnSound");
        // The fallback is 1, so reading 0 proves that the press stored a value.
        Assert.Equal(0, g.engine.prefs.GetInt(PrefKeys.Sound, 1));
        Assert.True(sound.mute);
        Assert.Equal(0f, g.engine.audio.EffectiveVolume(sound.sourceEngine));
        // Muting leaves the volumes as they were, ready for when the sound comes back.
        Assert.Equal(0.9f, g.engine.audio.masterVolume, 4);
        Click(g, "btnClose");
        Assert.True(start.btnSoundOff.sceneObject.activeInHierarchy);
        Assert.False(start.btnSoundOn.sceneObject.activeInHierarchy);

        // And the panel's switch is what the screen shows.
        g.Click("btnSoundOff");
        Assert.False(sound.mute);
        // The start panel stayed open underneath, so its button is there without pressing
        // btnSettings again.
        g.Click("btnMoreSettings");
        g.Frames(1);
        Assert.Equal("ON", View(g).Row(SettingId.sound)!.pillState!.chars.ToString());
        // The expected value is the source's own volume, with no factor for the master volume that
        // was lowered to 0.9 above.
        Assert.Equal(sound.sourceEngine.volume, g.engine.audio.EffectiveVolume(sound.sourceEngine), 4);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Sensitivity_scales_how_far_a_drag_or_a_steering_key_moves_the_car(float sensitivity)
    {
        using var g = new GameFixture();
        g.player.settings.steeringSensitivity = sensitivity;
        g.StartRun();
        // A drag of 5 % of the width moves the target 5 % × 16 × 2 = 1.6 at the configured amount.
        g.host.feed.PointerDown(40, 560);
        g.Frames(1);
        // From 40 to 104 is 64 pixels, 5 % of a width of 1280. The target therefore moves 0.8 at
        // sensitivity 0.5 and 3.2 at sensitivity 2.
        g.host.feed.PointerMove(104, 560);
        g.Frames(1);
        g.host.feed.PointerUp();
        g.Frames(1);
        Assert.Equal(1.6f * sensitivity, g.player.playerTargetX, 3);

        // Holding a steering key: 0.5 drag units a second, the same scale.
        float before = g.player.playerTargetX;
        // Left lowers the target, which is why the distance is taken as before minus after.
        g.host.feed.KeyDown(Key.Left);
        g.Frames(6);
        g.host.feed.KeyUp(Key.Left);
        g.Frames(1);
        float moved = before - g.player.playerTargetX;
        // Allows for five or six frames of steering, as the frame of a key edge may or may not
        // count. At sensitivity 1 that is 0.5 × 5/60 × 32 = 1.333 up to 1.6, with a small margin
        // for rounding.
        Assert.InRange(moved, 0.5f * (5f / 60f) * 32f * sensitivity - 1e-3f, 0.5f * (6f / 60f) * 32f * sensitivity + 1e-3f);

        // The built-in driver's drags reach the target it wants whatever the sensitivity.
        var steer = new DragSteer(g.engine);
        var cfg = g.session.config;
        // Each round passes in the target as it now stands, so a drag that falls short or goes too
        // far is corrected by the next one.
        for (int i = 0; i < 8; i++)
        {
            steer.Steer(g.host.feed, cfg, g.player.playerTargetX, 2f, g.engine.time.deltaTime);
            g.FramesAlive(1);
        }
        Assert.Equal(2f, g.player.playerTargetX, 2);
    }

    [Fact]
    public void Reduced_motion_stops_the_shake_steadies_the_lights_and_calms_the_streaks_and_pulses()
    {
        using var g = new GameFixture();
        var shake = g.player.mainCamera.GetComponent<ShakeCamera>()!;
        var camera = g.player.mainCamera;
        var streaks = g.player.effectAirFlow!.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // Kept from before the switch: the dimming is measured against it, and at the end the
        // colour must return to exactly this.
        var normalStreaks = streaks.color;
        var lights = g.player.policeCar.sceneObject.GetComponentInChildren<PoliceLightBar>()!;

        // A shake under way when reduced motion is switched on (from the pause panel) ends at once.
        g.StartRun();
        g.FramesAlive(10);
        shake.shake();
        g.FramesAlive(2);
        // Makes sure that a shake really is running; otherwise finding none later would prove
        // nothing.
        Assert.True(shake.isShaking);
        Press(g, Key.P);
        Click(g, "btnPauseSettings");
        Click(g, "btnReducedMotion");
        Assert.True(g.player.settings.reducedMotion);
        // The first Esc goes from the settings screen back to the pause panel, the second resumes
        // the run.
        Press(g, Key.Escape);
        Press(g, Key.Escape);
        Assert.False(g.engine.paused);
        g.FramesAlive(1);
        Assert.False(shake.isShaking);
        // This rectangle is the full viewport. The shake moves the camera's rect, so it must be
        // put back and not left where the shake stopped.
        Assert.Equal(new RectF(0, 0, 1, 1), camera.rect);

        // No new shake starts: the viewport never moves.
        int started = shake.shakesStarted;
        // Asks for a shake before each frame. The unchanged count afterwards shows that the
        // requests are refused, not started and then cut short.
        for (int i = 0; i < 30; i++)
        {
            shake.shake();
            g.FramesAlive(1);
            Assert.Equal(new RectF(0, 0, 1, 1), camera.rect);
        }
        Assert.Equal(started, shake.shakesStarted);

        // The police light bar glows steadily instead of flashing; so do the HUD gauge's lights.
        var seen = new HashSet<Color>();
        var gauge = g.session.uimgr.gameView.GetComponentInChildren<UIPoliceGauge>()!;
        var gaugeSeen = new HashSet<Color>();
        // Collects the distinct colours over 60 frames; a steady lamp leaves exactly one in the
        // set, a flashing one leaves more.
        for (int i = 0; i < 60; i++)
        {
            g.FramesAlive(1);
            seen.Add(lights.redLamp!.color);
            if (gauge.lightRed != null) gaugeSeen.Add(gauge.lightRed.color);
        }
        Assert.Single(seen);
        // The gauge may have no red light, and then nothing is collected, so an empty set is
        // accepted as well.
        Assert.True(gaugeSeen.Count <= 1);
        Assert.False(lights.redLit || lights.blueLit);

        // Dimmer streaks; the looping pulses of the screens hold still.
        Assert.True(streaks.color.a < normalStreaks.a * 0.5f);
        // Assert.All passes on an empty list, so the list is first shown to have pulses in it.
        Assert.NotEmpty(g.session.settingsEffects.pulses);
        Assert.All(g.session.settingsEffects.pulses, p => Assert.False(p.enabled));

        // Off again: everything as before.
        g.player.settings.reducedMotion = false;
        // The setting was written directly and not through the screen, so ApplyMotion is called to
        // carry it to the streaks and the pulses.
        g.session.settingsEffects.ApplyMotion();
        Assert.Equal(normalStreaks, streaks.color);
        Assert.All(g.session.settingsEffects.pulses, p => Assert.True(p.enabled));
        seen.Clear();
        for (int i = 0; i < 60; i++)
        {
            g.FramesAlive(1);
            seen.Add(lights.redLamp!.color);
        }
        Assert.True(seen.Count > 1, "the light bar flashes again");
        shake.shake();
        g.FramesAlive(1);
        Assert.True(shake.isShaking);
    }

    [Fact]
    public void The_keys_choose_change_and_press_rows_and_the_chosen_row_is_the_primary_button()
    {
        using var g = new GameFixture();
        OpenFromStart(g);
        var view = View(g);
        // A focus of -1 means that no row is chosen; until one is, the close button is the primary
        // one.
        Assert.Equal(-1, view.focus);
        Assert.True(view.btnClose.isPrimary);

        Press(g, Key.Down);
        Assert.Equal(0, view.focus);
        Assert.Equal(SettingId.sound, view.rows[0].id);
        Assert.True(view.rows[0].button!.isPrimary);
        Assert.False(view.btnClose.isPrimary);
        Press(g, Key.Enter);
        Assert.False(g.session.uimgr.startView.bSoundOn);
        Assert.True(view.isShown);
        Press(g, Key.Space);
        Assert.True(g.session.uimgr.startView.bSoundOn);

        // S moves down like the Down key and A lowers like Left, so the pair below makes 100 - 5 -
        // 5 = 90 and Right brings it to 95.
        Press(g, Key.S);
        Assert.Equal(SettingId.masterVolume, view.rows[view.focus].id);
        Press(g, Key.Left);
        Press(g, Key.A);
        Assert.Equal(90, g.player.settings.masterVolume);
        Press(g, Key.Right);
        Assert.Equal(95, g.player.settings.masterVolume);

        // Down past the last row: DEFAULTS, then BACK; Enter presses it.
        for (int i = view.focus; i < view.rows.Length + 1; i++) Press(g, Key.Down);
        // The two buttons follow the rows in the focus order: rows.Length is DEFAULTS and
        // rows.Length + 1 is BACK.
        Assert.Equal(view.rows.Length + 1, view.focus);
        Assert.True(view.btnClose.isPrimary);
        Press(g, Key.Enter);
        Assert.False(view.isShown);
        // Still 95, so Enter pressed BACK; DEFAULTS would have put the volume back to 100.
        Assert.Equal(95, g.player.settings.masterVolume);
    }

    [Fact]
    public void A_slider_follows_a_press_and_drag_on_its_bar_and_is_saved_when_let_go()
    {
        using var g = new GameFixture();
        OpenFromStart(g);
        // The panel scales in: wait until it stands still.
        g.Frames(30);
        var row = View(g).Row(SettingId.musicVolume)!;
        // A rectangle in screen pixels, valid only while the panel stands still; the pointer
        // positions below are worked out from it.
        var bar = row.bar!.screenRect;
        float y = bar.y + bar.height * 0.5f;
        int saves = g.session.settings.saveCount;

        // The press alone sets the value from its place along the bar, a quarter giving 25, before
        // any movement.
        g.host.feed.PointerDown(bar.x + bar.width * 0.25f, y);
        g.Frames(1);
        Assert.Equal(25, g.player.settings.musicVolume);
        // The pointer also moves 30 pixels down. Only its horizontal place may count while the
        // drag lasts.
        g.host.feed.PointerMove(bar.x + bar.width * 0.6f, y + 30);
        g.Frames(1);
        Assert.Equal(60, g.player.settings.musicVolume);
        Assert.Equal(0.6f, g.engine.audio.GetBusVolume(AudioBus.Music), 4);
        // The new volume is already heard at this point, but nothing is written while the pointer
        // is held.
        Assert.Equal(saves, g.session.settings.saveCount);
        // Dragged past the end: full.
        g.host.feed.PointerMove(bar.x + bar.width * 3f, y);
        g.Frames(1);
        Assert.Equal(100, g.player.settings.musicVolume);
        // The last move and the release fall into the same frame. The move must still count,
        // giving 40 and not the 100 from before, and the whole drag makes exactly one save.
        g.host.feed.PointerMove(bar.x + bar.width * 0.4f, y);
        g.host.feed.PointerUp();
        g.Frames(1);
        Assert.Equal(40, g.player.settings.musicVolume);
        Assert.Equal(saves + 1, g.session.settings.saveCount);
        Assert.Equal("40%", ValueText(g, SettingId.musicVolume));

        // A switch row is pressed anywhere on it.
        var fullscreen = View(g).Row(SettingId.fullscreen)!.background.GetComponent<RectTransform>()!.screenRect;
        g.host.feed.PointerDown(fullscreen.x + 30, fullscreen.y + fullscreen.height * 0.5f);
        g.Frames(1);
        g.host.feed.PointerUp();
        g.Frames(1);
        Assert.True(g.player.settings.fullscreen);
    }

    [Theory]
    [InlineData("over the start screen")]
    [InlineData("over the pause panel")]
    [InlineData("pointer resting on a row")]
    [InlineData("after a drag")]
    public void The_screen_allocates_nothing_per_frame(string state)
    {
        using var g = new GameFixture();
        if (state == "over the pause panel")
        {
            g.StartRun();
            g.FramesAlive(10);
            Press(g, Key.P);
            Click(g, "btnPauseSettings");
        }
        else OpenFromStart(g);
        var bar = View(g).Row(SettingId.effectsVolume)!.bar!.screenRect;
        if (state == "pointer resting on a row") g.host.feed.PointerMove(bar.x - 120, bar.y);
        if (state == "after a drag")
        {
            g.host.feed.PointerDown(bar.x + 5, bar.y);
            g.Frames(2);
            g.host.feed.PointerMove(bar.x + bar.width * 0.5f, bar.y);
            g.Frames(2);
            g.host.feed.PointerUp();
        }
        // Lets the opening and the first use of everything pass, so that only the steady cost is
        // measured.
        g.Frames(120);
        Assert.True(View(g).isShown);
        Assert.Equal(0, AllocationMeter.SteadyBytes(() => g.Frames(120)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_fixed_on_the_command_line_keeps_its_size_and_mode_at_start_up(bool fromCommandLine)
    {
        var host = HeadlessHost.Create(seed: 3);
        try
        {
            // Filled before the session is built, because the kept window settings are applied
            // during Build.
            var store = new SettingsStore(null, host.engine.log);
            store.settings.fullscreen = true;
            store.settings.windowSize = new PixelSize(1600, 900);
            var session = GameSession.Build(host.engine, new GameOptions { seed = 3, settings = store, windowFromCommandLine = fromCommandLine });
            var requests = ((HeadlessDisplay)host.engine.display).requests;
            // A window fixed on the command line gets no request at all. Otherwise size and mode
            // are asked for, and vsync, left at its default, adds none.
            if (fromCommandLine) Assert.Empty(requests);
            else Assert.Equal(new[] { "size 1600x900", "fullscreen on" }, requests);
            // The player works on the store's own object, so a change made in the game is what the
            // store saves.
            Assert.Same(store.settings, session.player.settings);
        }
        finally
        {
            host.Shutdown();
            host.engine.log.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Full_screen_switched_with_F11_is_what_the_screen_shows_and_keeps(bool toggled)
    {
        using var g = new GameFixture();
        // F11 goes to the window directly, not through the settings.
        if (toggled) g.engine.display.SetFullscreen(true);
        OpenFromStart(g);
        // Opening the screen takes the window's present mode over into the settings, which is how
        // a switch made outside them becomes known.
        Assert.Equal(toggled, g.player.settings.fullscreen);
        Assert.Equal(toggled ? "ON" : "OFF", View(g).Row(SettingId.fullscreen)!.pillState!.chars.ToString());
        // The file appears only if the mode differed; opening the screen with nothing changed
        // writes nothing.
        Assert.Equal(toggled, File.Exists(g.session.settings.path));
    }

    [Fact]
    public void A_launch_with_its_window_fixed_on_the_command_line_does_not_forget_the_kept_full_screen()
    {
        var host = HeadlessHost.Create(seed: 3);
        try
        {
            var store = new SettingsStore(null, host.engine.log);
            store.settings.fullscreen = true;
            var session = GameSession.Build(host.engine, new GameOptions { seed = 3, settings = store, windowFromCommandLine = true });
            // The buttons can be pressed only once the game has reached its start screen, and no
            // fixture does the waiting here.
            host.RunUntil(() => session.player.gameState == GameState.START, 10);
            Assert.True(host.Click("btnSettings"));
            Assert.True(host.Click("btnMoreSettings"));
            host.RunFrames(1);
            Assert.True(session.uimgr.settingsView.isShown);
            // The window is not in full screen here, as the command line fixed it. Opening the
            // screen must not take that over as the player's choice, as it does after F11.
            Assert.True(store.settings.fullscreen);
        }
        finally
        {
            host.Shutdown();
            host.engine.log.Dispose();
        }
    }
}
