/*
 * Plays through the game's screens by clicks and keys and checks after each step which one
 * ScreenName.Topmost gives. GameFixture holds the session, and the small helpers below reach a
 * view, press a key or click a button. A click or key takes effect through the game's frames, so
 * helpers run one more frame before a test looks at the result.
 */
using NearMiss.Game.Core;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Tests;

/// <summary>
/// The screen the report names as the one on top (<see cref="ScreenName.Topmost"/>), as the game's screens open
/// and close over each other: the login reward over the start screen, the run, the settings screen.
/// </summary>
public sealed class ScreenNameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-reward-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static UIStartView Start(GameFixture g) => g.session.uimgr.startView;

    private static ManualClock On(int year, int month, int day) => new(new DateTime(year, month, day, 9, 30, 0, DateTimeKind.Local));

    /// <summary>
    /// The folder is the test's own and the clock is set by the caller, so the reward state depends
    /// only on the seeded preferences and the chosen day.
    /// </summary>
    private GameFixture Launch(ManualClock clock, Action<Preferences>? seed = null, string? config = null) =>
        new(prefsDir: _dir, clock: clock, seedPrefs: seed, configPath: config, rewardClaimedToday: false);

    private static UILoginRewardView RewardView(GameFixture g) => g.session.uimgr.loginRewardViewView;

    private static bool[] Marks(UILoginRewardView v) => v.dayItemList.Select(i => i.got.sceneObject.activeSelf).ToArray();
    /// <summary>
    /// Expected marks for the day list, claimed days first: Days(7, 2) is two true and then five
    /// false, and Days(7, 7) is all true.
    /// </summary>
    private static bool[] Days(int count, int marked) => Enumerable.Range(0, count).Select(i => i < marked).ToArray();

    /// <summary>
    /// Down and up are both fed before the frame runs, so the key is already released afterwards
    /// and cannot carry into the next step.
    /// </summary>
    private static void Press(GameFixture g, Key k)
    {
        g.host.feed.KeyDown(k);
        g.host.feed.KeyUp(k);
        g.Frames(1);
    }

    private static UISettingsView SettingsView(GameFixture g) => g.session.uimgr.settingsView;

    /// <summary>
    /// Settings are two steps away: the first button opens the panel on the start screen, and the
    /// second, inside that panel, opens the full view. The check stops a test early if the view
    /// never came up.
    /// </summary>
    private static void OpenFromStart(GameFixture g)
    {
        g.Click("btnSettings");
        g.Click("btnMoreSettings");
        g.Frames(1);
        Assert.True(SettingsView(g).isShown);
    }

    private static void Click(GameFixture g, string button, int times = 1)
    {
        for (int i = 0; i < times; i++) g.Click(button);
        g.Frames(1);
    }

    [Fact]
    public void Pressing_start_hides_the_start_screen_and_starts_a_run()
    {
        using var g = new GameFixture(rewardClaimedToday: false);
        // The reward is unclaimed, so it opens over the start screen at launch and has to be
        // collected and closed before a run can be started.
        Assert.Equal("loginRewardViewView", ScreenName.Topmost(g.engine));
        g.Click("btnGet");
        g.Click("btnClose");
        Assert.Equal("startView", ScreenName.Topmost(g.engine));
        g.StartRun();
        Assert.False(Start(g).sceneObject.activeSelf);
        Assert.Equal("gameView", ScreenName.Topmost(g.engine));
    }

    [Fact]
    public void After_the_last_day_nothing_is_offered_the_screen_stays_shut_and_can_be_opened_and_closed()
    {
        // All seven days are claimed and the last claim lies twelve days back, so the screen stays
        // shut because the days are used up and not because today's reward was already taken.
        using var g = Launch(On(2026, 6, 1), p =>
        {
            p.SetInt("reward_times", 7);
            p.SetString("last_date", "2026-05-20");
            p.SetInt("revive_times", 9);
        });
        var v = RewardView(g);
        Assert.False(v.sceneObject.activeSelf);
        Assert.Equal(0, v.actionCount);
        Assert.False(g.session.uimgr.startView.rewardBadge!.activeSelf);
        Assert.Equal("startView", ScreenName.Topmost(g.engine));

        // Opened by hand, the screen only shows the past: seven marks, no day singled out as today
        // and no button to collect, just the one to close.
        g.Click("btnLoginReward");
        Assert.True(v.sceneObject.activeSelf);
        Assert.Equal(Days(7, 7), Marks(v));
        Assert.False(v.btnGet.sceneObject.activeSelf);
        Assert.True(v.btnClose.sceneObject.activeSelf);
        Assert.All(v.dayItemList, i => Assert.False(i.today!.activeSelf));
        g.Click("btnClose");
        Assert.False(v.sceneObject.activeSelf);
        var prefs = g.engine.prefs;
        // Opening and closing must not write anything. The fallbacks differ from the seeded
        // values, so a lost key fails here as well as a changed one.
        Assert.Equal(7, prefs.GetInt("reward_times", -1));
        Assert.Equal("2026-05-20", prefs.GetString("last_date", ""));
        Assert.Equal(9, prefs.GetInt("revive_times", -1));
    }

    [Theory]
    [InlineData("BACK")]
    [InlineData("Esc")]
    [InlineData("Enter")]
    public void From_the_start_panel_it_covers_the_start_screen_and_back_returns_to_the_panel_as_left(string how)
    {
        using var g = new GameFixture();
        var start = g.session.uimgr.startView;
        OpenFromStart(g);
        Assert.False(start.sceneObject.activeSelf);
        Assert.Equal("settingsView", ScreenName.Topmost(g.engine));
        // Neither Enter nor Esc reaches the start screen below (Enter is BACK's here: it is the primary button).
        if (how == "BACK") Click(g, "btnClose");
        else Press(g, how == "Esc" ? Key.Escape : Key.Enter);
        Assert.False(SettingsView(g).isShown);
        Assert.True(start.sceneObject.activeSelf);
        // The start screen comes back with its settings panel still open, not in its initial
        // state.
        Assert.True(start.isSettingOn);
        Assert.True(start.btnMoreSettings!.sceneObject.activeInHierarchy);
        // Still START: Enter closed the settings and was not also taken as a press of the start
        // button underneath.
        Assert.Equal(GameState.START, g.player.gameState);
    }
}
