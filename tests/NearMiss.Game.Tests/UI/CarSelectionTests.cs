/*
 * Drives the garage inside the running game: each test opens it with OpenGarage, then works the
 * tabs and buttons and reads back the view, the player or the preferences. A choice goes from the
 * tab to the model on the stand, and btnOK carries it on to current_car and to the player's car.
 * Car 0 needs no unlock; cars 1 and 2 are unlocked by a 1 under unlock_car1 and unlock_car2. Which
 * of btnOK and btnClose is offered follows the tabs as frames run, so let a frame pass before
 * reading them.
 */
using NearMiss.Game.Core;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.UI;

/// <summary>The car selection: tabs, locks, the display stand, the confirm/close rule and the confirmation.</summary>
public sealed class CarSelectionTests
{
    /// <summary>
    /// Runs one frame after the click and insists that the view is showing, so a garage that did
    /// not open fails here and not in a later assert.
    /// </summary>
    private static UICarView OpenGarage(GameFixture g)
    {
        g.Click("btnSelectCar");
        g.Frames(1);
        var view = g.session.uimgr.carView;
        Assert.True(view.sceneObject.activeSelf);
        return view;
    }

    /// <summary>
    /// Returns the index of the active model, or -1 when there is none, so a caller that expects a
    /// real index also fails on an empty stand.
    /// </summary>
    private static int ShownModel(UICarView view)
    {
        int shown = -1;
        for (int i = 0; i < view.carList.Length; i++)
        {
            if (!view.carList[i].sceneObject.activeSelf) continue;
            Assert.Equal(-1, shown);   // never two at once
            shown = i;
        }
        return shown;
    }

    [Theory]
    // stored car, cars unlocked by marks, expected lock icons
    [InlineData(0, new int[0], new[] { false, true, true })]            // fresh install
    [InlineData(0, new[] { 2 }, new[] { false, true, false })]
    [InlineData(1, new[] { 1, 2 }, new[] { false, false, false })]
    public void Tabs_start_from_the_store_with_the_chosen_car_on_and_locks_on_locked_cars(int stored, int[] unlocked, bool[] locks)
    {
        using var g = new GameFixture(seedPrefs: p =>
        {
            // A stored car of 0 writes nothing, so those rows test what happens when the key is
            // missing. An unlock list of { 2 } writes unlock_car2 = 1 and takes away only the
            // third lock.
            if (stored != 0) p.SetInt("current_car", stored);
            foreach (var k in unlocked) p.SetInt("unlock_car" + k, 1);
        });
        var view = OpenGarage(g);
        Assert.Equal(3, view.toggList.Length);
        for (int i = 0; i < 3; i++)
        {
            var tab = view.toggList[i];
            Assert.Equal(i, tab.index);
            Assert.Equal(i == stored, tab.togg.isOn);
            // The state and its icon agree on a first opening; an unlock while the app runs can
            // part them, as a test further down shows.
            Assert.Equal(locks[i], tab.isLocked);
            Assert.Equal(locks[i], tab.lockIcon.sceneObject.activeSelf);
        }
        Assert.Equal(stored, ShownModel(view));
        Assert.Equal(g.session.config.car[stored].info, view.txtInfo.text);
        Assert.True(view.btnOK.sceneObject.activeSelf);
        Assert.False(view.btnClose.sceneObject.activeSelf);
        Assert.False(view.lockedHint!.activeSelf);
    }

    [Fact]
    public void Selecting_a_locked_car_shows_it_and_offers_only_close()
    {
        using var g = new GameFixture();
        var view = OpenGarage(g);
        // The tab of a locked car still answers the click: the model and the text change, and only
        // the confirmation is held back.
        g.Click("carTab1");
        g.Frames(1);
        Assert.Equal(1, ShownModel(view));
        Assert.StartsWith("BULLDOG", view.txtInfo.text);
        Assert.False(view.btnOK.sceneObject.activeSelf);
        Assert.True(view.btnClose.sceneObject.activeSelf);
        Assert.True(view.lockedHint!.activeSelf);
        Assert.False(view.choiceAllowed);
    }

    [Fact]
    public void The_tabs_are_one_group_turning_one_on_turns_the_others_off_and_the_on_tab_stays_on()
    {
        using var g = new GameFixture(seedPrefs: p => p.SetInt("unlock_car2", 1));
        var view = OpenGarage(g);
        // Reads the toggles afresh at each call, so each assert sees the state after the latest
        // click.
        bool[] On() => view.toggList.Select(t => t.togg.isOn).ToArray();
        Assert.Equal(new[] { true, false, false }, On());
        g.Click("carTab2");
        Assert.Equal(new[] { false, false, true }, On());
        Assert.Equal(2, ShownModel(view));
        g.Click("carTab2");                 // pressing the tab that is on keeps it on
        Assert.Equal(new[] { false, false, true }, On());
        g.Click("carTab1");
        Assert.Equal(new[] { false, true, false }, On());
        Assert.Equal(1, ShownModel(view));
    }

    [Fact]
    public void With_no_tab_on_only_close_is_offered_and_with_several_on_the_last_unlocked_one_is_confirmed()
    {
        using var g = new GameFixture(seedPrefs: p => { p.SetInt("unlock_car1", 1); p.SetInt("unlock_car2", 1); });
        var view = OpenGarage(g);
        // Clicking keeps exactly one tab on, so neither no tab nor several can be reached that way
        // and the toggles are set directly. No change event is sent, yet the buttons are right one
        // frame later, so they must follow the toggles' state and not their events.
        foreach (var t in view.toggList) t.togg.SetIsOnWithoutNotify(false);
        g.Frames(1);
        Assert.False(view.btnOK.sceneObject.activeSelf);
        Assert.True(view.btnClose.sceneObject.activeSelf);

        // Tabs 0 and 1 are now both on and both unlocked; the higher index wins, so 1 is stored.
        view.toggList[0].togg.SetIsOnWithoutNotify(true);
        view.toggList[1].togg.SetIsOnWithoutNotify(true);
        g.Frames(1);
        g.Click("btnOK");
        Assert.Equal(1, g.engine.prefs.GetInt("current_car"));
    }

    [Fact]
    public void Confirming_an_unlocked_car_stores_it_and_restarts_the_start_state_with_it_on_the_road()
    {
        using var g = new GameFixture(seedPrefs: p => p.SetInt("unlock_car2", 1));
        var ui = g.session.uimgr;
        var view = OpenGarage(g);
        Assert.False(ui.startView.sceneObject.activeSelf);    // the stand fills the window
        g.Click("carTab2");
        g.Frames(1);
        Assert.True(view.btnOK.sceneObject.activeSelf);
        g.Click("btnOK");

        Assert.Equal(2, g.engine.prefs.GetInt("current_car"));
        Assert.False(view.sceneObject.activeSelf);
        Assert.Equal(GameState.START, g.player.gameState);
        Assert.True(ui.startView.sceneObject.activeSelf);
        // The player's index, its configuration and the one active road model must all name the
        // car that was stored. If one lagged behind, the player could see one car and drive with
        // the figures of another.
        Assert.Equal(2, g.player.currentCar);
        Assert.Same(g.session.config.car[2], g.player.carCfg);
        for (int i = 0; i < g.player.carModelList.Length; i++)
            Assert.Equal(i == 2, g.player.carModelList[i].sceneObject.activeSelf);
        Assert.True(g.player.mainCamera.enabled);

        // A run is started to show that the car's own health reaches the game data, and not only
        // its model the road.
        g.StartRun();
        Assert.Equal(g.session.config.car[2].MaxHP1, g.data.maxHp1);
    }

    [Fact]
    public void Closing_leaves_the_chosen_car_and_the_car_on_the_road_as_they_were()
    {
        // Starting from car 1 instead of 0 lets the test tell a choice left alone from one reset
        // to the first car.
        using var g = new GameFixture(seedPrefs: p => p.SetInt("current_car", 1));
        var ui = g.session.uimgr;
        OpenGarage(g);
        g.Click("carTab2");           // locked: close is offered
        g.Frames(1);
        g.Click("btnClose");
        Assert.False(ui.carView.sceneObject.activeSelf);
        Assert.True(ui.startView.sceneObject.activeSelf);
        Assert.Equal(1, g.engine.prefs.GetInt("current_car"));
        Assert.Equal(1, g.player.currentCar);
        Assert.True(g.player.carModelList[1].sceneObject.activeSelf);
        // Closing has to undo what opening did to the view of the road: its camera is on again and
        // the showroom is off.
        Assert.True(g.player.mainCamera.enabled);
        Assert.False(ui.carView.showroom!.activeSelf);
    }

    [Fact]
    public void A_car_unlocked_after_the_garage_was_first_shown_keeps_its_lock_icon_until_the_next_launch_but_can_be_confirmed()
    {
        // Both fixtures use this one folder, which carries the preferences from the first launch
        // to the second. The second sees only what the first has written by the time it is
        // disposed.
        var dir = Path.Combine(Path.GetTempPath(), "nearmiss-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = new GameFixture(prefsDir: dir))
            {
                var view = OpenGarage(g);
                // Tab 1 is still on when the garage closes, and the asserts after the second
                // opening rely on that.
                g.Click("carTab1");
                g.Frames(1);
                g.Click("btnClose");

                g.engine.prefs.SetInt("unlock_car1", 1);    // as a login-reward claim writes it
                OpenGarage(g);
                var tab = view.toggList[1];
                Assert.False(tab.isLocked);
                Assert.True(tab.lockIcon.sceneObject.activeSelf);   // stale until the next launch
                Assert.True(tab.togg.isOn);                         // the tabs keep their state while the app runs
                Assert.True(view.btnOK.sceneObject.activeSelf);     // but the choice is tested afresh
                Assert.False(view.btnClose.sceneObject.activeSelf);
                g.Click("btnOK");
                Assert.Equal(1, g.engine.prefs.GetInt("current_car"));
                Assert.Equal(1, g.player.currentCar);
            }
            // A new game on the same folder stands for the next launch. The icon of tab 1 now
            // follows the stored unlock, while car 2, which was not unlocked, keeps its lock.
            using (var g = new GameFixture(prefsDir: dir))
            {
                var view = OpenGarage(g);
                Assert.False(view.toggList[1].lockIcon.sceneObject.activeSelf);
                Assert.True(view.toggList[1].togg.isOn);
                Assert.True(view.toggList[2].lockIcon.sceneObject.activeSelf);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void While_open_the_stand_turns_under_its_own_camera_and_the_road_camera_rests()
    {
        using var g = new GameFixture();
        var view = OpenGarage(g);
        var stand = view.showroom!;
        Assert.True(stand.activeInHierarchy);
        var cam = stand.GetComponentInChildren<Camera>()!;
        Assert.True(cam.isActiveAndEnabled);
        Assert.False(g.player.mainCamera.enabled);
        // Asks the engine which cameras would draw, so a third camera left on would be caught as
        // well as the road's.
        var drawing = new List<Camera>();
        g.engine.rendering.GetDrawingCameras(drawing);
        Assert.Equal(new[] { cam }, drawing);

        var turntable = stand.GetComponentInChildren<CarTurntable>()!;
        // The rotation is taken relative to the parent, so a change comes from the turntable
        // itself and not from something above it that moves.
        var before = turntable.transform.localRotation;
        g.Frames(30);
        Assert.NotEqual(before, turntable.transform.localRotation);
        // The model shown turns with the platform.
        Assert.Same(turntable.transform, view.carList[0].parent);
    }

    [Fact]
    public void The_open_garage_allocates_nothing_per_frame()
    {
        using var g = new GameFixture(seedPrefs: p => p.SetInt("unlock_car1", 1));
        OpenGarage(g);
        // The tab change and thirty frames run before the measurement, so that one-time
        // allocations of opening and switching are already spent.
        g.Click("carTab1");
        g.Frames(30);
        g.engine.prefs.Save();      // the seeded values' own write-out is not a frame's cost
        // This counter only grows and a collection does not lower it, so the 120 frames must add
        // exactly 0 bytes. It counts the calling thread alone; work moved to another thread would
        // not show here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
