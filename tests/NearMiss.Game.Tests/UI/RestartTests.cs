using System.Text.Json.Nodes;
using NearMiss.Game.Feedback;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.UI;

public sealed class RestartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-restart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static ManualClock Day1() => new(new DateTime(2026, 3, 1, 20, 0, 0, DateTimeKind.Local));

    [Fact]
    public void A_kill_during_play_keeps_the_settings_best_car_and_login_progress_written_before_it()
    {
        // First launch: claim, switch sound and vibration off, choose car 1 (as the car selection's confirm
        // writes it), play a run to game over, start another, and die in the middle of it: no exit save.
        var first = new GameFixture(rewardClaimedToday: false, prefsDir: _dir, clock: Day1());
        first.TakeLoginReward();
        first.Click("btnSettings");
        first.Click("btnSoundOn");
        first.Click("btnShockOn");
        first.engine.prefs.SetInt(PrefKeys.CurrentCar, 1);
        first.StartRun();
        first.data.score = 1234;
        first.Wreck();
        int best = first.engine.prefs.GetInt(PrefKeys.BeatScore, 0);
        Assert.True(best >= 1234, $"best {best}");
        first.session.uimgr.reviveView.Show(false);
        first.player.ShowStart();
        first.StartRun();
        first.Frames(30);
        Assert.False(first.engine.prefs.hasUnsavedChanges);
        // The game over's save is on the writer thread; the kill comes once it is on disk (it takes milliseconds).
        Assert.True(first.engine.prefs.WaitForWrites());
        first.engine.log.Dispose(); // the process is killed: no Shutdown, no exit save

        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")))!;
        Assert.Equal(0, (int)file["ints"]!["sound"]!);
        Assert.Equal(0, (int)file["ints"]!["shock"]!);
        Assert.Equal(best, (int)file["ints"]!["beatscore"]!);

        using var g = new GameFixture(rewardClaimedToday: false, prefsDir: _dir, clock: Day1());
        var start = g.session.uimgr.startView;
        Assert.False(start.bSoundOn);
        Assert.False(start.bShockOn);
        Assert.True(g.player.GetComponent<GameSound>()!.mute);
        g.Click("btnSettings");
        Assert.True(start.btnSoundOff.sceneObject.activeSelf);
        Assert.True(start.btnShockOff.sceneObject.activeSelf);
        Assert.Equal("BEST  " + best, start.txtBest!.text);
        Assert.Equal(1, g.player.currentCar);
        // The same day: the reward stays shut and shows the claimed day.
        var reward = g.session.uimgr.loginRewardViewView;
        Assert.False(reward.sceneObject.activeSelf);
        g.Click("btnLoginReward");
        Assert.True(reward.dayItemList[0].got.sceneObject.activeSelf);
        Assert.False(reward.dayItemList[1].got.sceneObject.activeSelf);
        Assert.True(reward.btnClose.sceneObject.activeSelf);
    }

    [Fact]
    public void A_write_on_the_start_screen_reaches_the_file_within_moments_without_an_explicit_save()
    {
        using var g = new GameFixture(rewardClaimedToday: false, prefsDir: _dir, clock: Day1());
        int saves = g.engine.prefs.saveCount;
        g.TakeLoginReward();
        Assert.True(g.engine.prefs.hasUnsavedChanges);
        g.Frames((int)(g.engine.prefs.autosaveDelay * 60) + 2);
        Assert.False(g.engine.prefs.hasUnsavedChanges);
        Assert.Equal(saves + 1, g.engine.prefs.saveCount);
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")))!;
        Assert.Equal("2026-03-01", (string)file["texts"]!["last_date"]!);
        Assert.Equal(1, (int)file["ints"]!["reward_times"]!);
    }
}
