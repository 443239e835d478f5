/*
 * Drives whole games through GameFixture and checks what the career keeps of them. The first test
 * wrecks, revives and wrecks again, then compares the lifetime stats with the car's own position
 * and counters. The second walks the career screen by button clicks and the Escape key. The third
 * starts two games in turn on one folder, where career.json holds a section its part cannot use,
 * and checks that the preferences and the remaining sections come through.
 */
using System.Text.Json.Nodes;
using NearMiss.Game.Career.Achievements;
using NearMiss.Game.Core;
using NearMiss.Game.Settings;

namespace NearMiss.Game.Tests.Career;

/// <summary>The lifetime stats follow the runs: a revived run counts once; career.json's failures lose no preference.</summary>
public sealed class CareerRunTests
{
    [Fact]
    public void A_revived_run_is_counted_once_with_all_it_drove()
    {
        using var g = new GameFixture();
        var stats = g.session.careerParts.stats;
        var c = g.player.counters;
        g.StartRun();
        // Position and counters are noted once the run has started, so the checks at the end
        // compare differences and don't depend on where these values begin.
        float startZ = g.player.transform.position.Z;
        int nearMisses = c.nearMisses, crashes = c.crashes;
        g.FramesAlive(600);
        g.Wreck();
        // The run is already counted at the first wreck, before the player decides on the revive.
        // The later check for 1 therefore shows that the second wreck doesn't add another.
        Assert.Equal(1, stats.total.runs);
        double firstPart = stats.total.metres;
        // A first part of more than 50 m makes the metre checks below meaningful: with a tolerance
        // of 1 m, a total that left out this part would fail.
        Assert.True(firstPart > 50, $"first part {firstPart} m");

        // The revive offer: its time is not driving time.
        g.Frames(60);
        Assert.True(g.session.uimgr.reviveView.sceneObject.activeSelf, $"no revive offer: result {g.session.uimgr.resultShown}, revives left {g.data.reviveLeft}");
        g.Click("btnRevive");
        g.WatchRewardedVideo();
        Assert.Equal(GameState.PLAYING, g.player.gameState);
        // 600 frames before the revive and these 300 make 900, or 15 seconds at 60 frames a
        // second; the limit of 902 / 60 below allows two frames more.
        g.FramesAlive(300);
        g.Wreck();
        // The second wreck may bring up the offer again. Declining it lets the result appear, so
        // the test ends on the result screen either way.
        if (g.session.uimgr.reviveView.sceneObject.activeSelf) g.Click("btnSkip");
        g.Frames(5);
        Assert.True(g.session.uimgr.resultShown);

        Assert.Equal(1, stats.total.runs);
        Assert.Equal(1, stats.Car(0).runs);
        float driven = g.player.transform.position.Z - startZ;
        Assert.InRange(stats.total.metres, driven - 1, driven + 1);
        // The longest run must be both parts together, not the longer of the two.
        Assert.InRange(stats.longestRunMetres, driven - 1, driven + 1);
        Assert.Equal(c.nearMisses - nearMisses, stats.total.nearMisses);
        Assert.Equal(c.crashes - crashes, stats.total.crashes);
        // Game time: slowed by crashes, and none of the revive offer's second (the upper bound is the frames played).
        Assert.InRange(stats.total.seconds, 10, 902 / 60.0);
        Assert.Equal(stats.total.nearMisses, stats.Car(0).nearMisses);

        // Saved at the run's end.
        var section = JsonNode.Parse(File.ReadAllText(g.session.career.path!))!["stats"]!;
        Assert.Equal(1, section["total"]!["runs"]!.GetValue<int>());
    }

    [Fact]
    public void The_career_screen_opens_from_the_start_screen_shows_hidden_achievements_as_unknown_and_closes_with_escape()
    {
        using var g = new GameFixture();
        var view = g.session.uimgr.statsView!;
        g.Click("btnStats");
        Assert.True(view.sceneObject.activeSelf);
        Assert.False(g.session.uimgr.startShown);
        g.Click("btnTabAchievements");
        // The index is used for the badge titles too, so these must stand in the order of
        // AchievementList.all. With no hidden achievement FindIndex gives -1 and the next line
        // throws.
        int hidden = AchievementList.all.ToList().FindIndex(a => a.hidden);
        Assert.Equal("???", view.badgeTitles[hidden].text);
        g.Click("btnTabMissions");
        // The missions tab lists the driver's level, then the active missions.
        Assert.Contains("DRIVER LEVEL 1", view.missionRows[0].text);
        Assert.Contains(g.session.missions.book.active[0]!.text, view.missionRows[1].text);
        // Escape is held for one frame and released before the next, so the game runs a frame with
        // the key down.
        g.host.feed.KeyDown(NearMiss.Platform.Key.Escape);
        g.Frames(1);
        g.host.feed.KeyUp(NearMiss.Platform.Key.Escape);
        g.Frames(1);
        Assert.False(view.sceneObject.activeSelf);
        Assert.True(g.session.uimgr.startShown);
    }

    [Theory]
    [InlineData("stats", """{ "total": { "runs": "many" } }""")]
    [InlineData("achievements", """{ "earned": { "first_near_miss": "yesterday" } }""")]
    [InlineData("paints", """{ "chosen": [ 1 ] }""")]
    [InlineData("stats", "[ 1, 2 ]")]
    public void A_section_that_cannot_be_used_sets_the_file_aside_and_loses_no_preference(string bad, string section)
    {
        using var dir = new TempDir();
        var good = new Dictionary<string, string>
        {
            ["stats"] = """{ "total": { "runs": 4, "metres": 1200 } }""",
            ["achievements"] = """{ "earned": { "first_jump": "2027-01-02T09:00:00" } }""",
            ["paints"] = """{ "chosen": { "0": "factory" } }""",
        };
        // Only the section under test is replaced; the other two stay valid, so whatever they lose
        // would be lost because of their neighbour.
        good[bad] = section;
        // The text is joined by hand so that each section goes into the file exactly as written in
        // the test data.
        File.WriteAllText(dir.File("career.json"), "{" + string.Join(",", good.Select(kv => $"\"{kv.Key}\": {kv.Value}")) + "}");
        // The first game exists to put two preferences on disk. Its block ends before the second
        // game opens the same folder.
        using (var first = new GameFixture(prefsDir: dir.path, seedPrefs: p => { p.SetInt(PrefKeys.BeatScore, 777); p.SetInt(PrefKeys.RewardTimes, 3); }))
        {
            first.engine.prefs.Save();
        }
        // The first game has already started on the bad file, so the same text is written again
        // and the second game meets it whatever the first one did with it.
        File.WriteAllText(dir.File("career.json"), "{" + string.Join(",", good.Select(kv => $"\"{kv.Key}\": {kv.Value}")) + "}");
        using var g = new GameFixture(prefsDir: dir.path);
        var career = g.session.careerParts;
        Assert.NotNull(g.session.career.setAsidePath);
        Assert.True(File.Exists(g.session.career.setAsidePath));
        Assert.Equal(777, g.engine.prefs.GetInt(PrefKeys.BeatScore, 0));
        Assert.Equal(3, g.engine.prefs.GetInt(PrefKeys.RewardTimes, 0));
        // The bad part starts afresh, the others keep what they held.
        Assert.Equal(bad == "stats" ? 0 : 4, career.stats.total.runs);
        // first_jump is in the valid achievements section only. When that section is the bad one,
        // its replacement holds first_near_miss with an unusable time, and nothing is earned.
        Assert.Equal(bad != "achievements", career.achievements.Has(AchievementList.FirstJump));
        // Saving after the set-aside must write a new career.json, with 4 runs kept from a good
        // stats section or 0 from a bad one.
        Assert.True(g.session.career.Save());
        var back = JsonNode.Parse(File.ReadAllText(dir.File("career.json")))!;
        Assert.Equal(bad == "stats" ? 0 : 4, back["stats"]!["total"]!["runs"]!.GetValue<int>());
    }
}
