/*
 * Tests the daily login reward across separate launches of the game, with the date set by a manual
 * clock. Launches within a test share one preferences directory, so what one launch saves is what
 * the next one finds. Launch builds the game, a click on btnGet claims the day, and Marks,
 * Animating and Days turn the list of days into arrays that can be compared. WriteConfig swaps in
 * other rewards where the shipped ones do not cover a case.
 */
using System.Text.Json.Nodes;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.UI;

public sealed class LoginRewardTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random name gives every test
    /// its own directory and parallel runs do not share preferences.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-reward-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory may not exist or a file may still be in use; both raise an IOException,
        // and a failed cleanup should not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The time is local and mid-morning, so the calendar day is the one given, well away from
    /// midnight.
    /// </summary>
    private static ManualClock On(int year, int month, int day) => new(new DateTime(year, month, day, 9, 30, 0, DateTimeKind.Local));

    /// <summary>
    /// The fixture is told not to treat the day as claimed, so the launch decides from the saved
    /// preferences and the clock alone.
    /// </summary>
    private GameFixture Launch(ManualClock clock, Action<Preferences>? seed = null, string? config = null) =>
        new(prefsDir: _dir, clock: clock, seedPrefs: seed, configPath: config, rewardClaimedToday: false);

    private static UILoginRewardView View(GameFixture g) => g.session.uimgr.loginRewardViewView;

    private static bool[] Marks(UILoginRewardView v) => v.dayItemList.Select(i => i.got.sceneObject.activeSelf).ToArray();
    private static bool[] Animating(UILoginRewardView v) => v.dayItemList.Select(i => i.gotAnimator!.enabled).ToArray();
    /// <summary>
    /// The first marked entries are true and the rest false: Days(7, 2) gives two true and five
    /// false.
    /// </summary>
    private static bool[] Days(int count, int marked) => Enumerable.Range(0, count).Select(i => i < marked).ToArray();

    [Fact]
    public void First_launch_opens_the_screen_and_the_claim_marks_day_one_with_its_animation()
    {
        using var g = Launch(On(2026, 3, 1));
        var v = View(g);
        Assert.True(v.sceneObject.activeSelf);
        Assert.Equal(7, v.dayItemList.Count);
        Assert.Equal(Days(7, 0), Marks(v));
        Assert.True(v.btnGet.sceneObject.activeSelf);
        Assert.False(v.btnClose.sceneObject.activeSelf);
        // One action is open while the reward waits. On reopening after the claim the count is 0,
        // though the close button shows.
        Assert.Equal(1, v.actionCount);
        Assert.Equal(Enumerable.Range(1, 7).Select(d => d.ToString()), v.dayItemList.Select(i => i.txtDay.text));
        Assert.Equal(g.session.config.七日登陆奖励.Take(7).Select(d => d.desc), v.dayItemList.Select(i => i.txtDesc.text));
        Assert.True(v.dayItemList[0].today!.activeSelf);

        g.Click("btnGet");
        Assert.Equal(Days(7, 1), Marks(v));
        Assert.Equal(Days(7, 1), Animating(v));
        Assert.False(v.btnGet.sceneObject.activeSelf);
        Assert.True(v.btnClose.sceneObject.activeSelf);
        Assert.False(v.dayItemList[0].today!.activeSelf);
        var prefs = g.engine.prefs;
        // The default of -1 tells a missing key from a stored 0, so the checks prove that the
        // claim wrote the values.
        Assert.Equal(1, prefs.GetInt("reward_times", -1));
        Assert.Equal("2026-03-01", prefs.GetString("last_date", ""));
        Assert.Equal(1, prefs.GetInt("revive_times", -1));
        // Day one grants no car: no unlock mark is written.
        Assert.DoesNotContain(prefs.storedInts.Keys, k => k.StartsWith("unlock_car", StringComparison.Ordinal));
        // With no date saved the log shows 0000-00-00. The reward number counts from 0, so day one
        // is reward 0. The comma in the last line is a full-width one and must be kept as it is,
        // or the text will not match.
        foreach (var line in new[] { "lastdata 0000-00-00", "now 2026-03-01", "reward_times 0", "got reward 0， revive=1 carid=0" })
            Assert.True(g.engine.log.Contains(line), line);
        Assert.False(g.session.uimgr.startView.rewardBadge!.activeSelf);

        g.Click("btnClose");
        Assert.False(v.sceneObject.activeSelf);
        Assert.True(g.session.uimgr.startView.sceneObject.activeSelf);
    }

    [Fact]
    public void Reopening_on_the_same_day_shows_the_mark_without_animation_and_only_the_close_button()
    {
        using var g = Launch(On(2026, 3, 1));
        var v = View(g);
        g.Click("btnGet");
        g.Click("btnClose");
        g.Frames(30);

        g.Click("btnLoginReward");
        Assert.True(v.sceneObject.activeSelf);
        Assert.Equal(Days(7, 1), Marks(v));
        // The mark stays but its animator is off, since the animation belongs to the moment of
        // claiming and not to the saved state.
        Assert.Equal(Days(7, 0), Animating(v));
        Assert.True(v.btnClose.sceneObject.activeSelf);
        Assert.False(v.btnGet.sceneObject.activeSelf);
        Assert.Equal(0, v.actionCount);
        Assert.Equal(1, g.engine.prefs.GetInt("reward_times", -1));
    }

    /// <summary>
    /// The saved date is only compared for being different, neither for order nor for distance. The
    /// next reward follows from the number of claims, so a gap of weeks still leads to day two.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 2)]   // the next day
    [InlineData(2026, 4, 20)]  // weeks later: still the second day, nothing skipped
    [InlineData(2026, 2, 27)]  // the clock set back: any other date counts
    public void A_launch_on_another_date_opens_the_screen_again_and_grants_the_next_day(int y, int m, int d)
    {
        // The first launch is disposed before the second starts, as when a player quits and
        // returns; both use the same directory.
        using (var first = Launch(On(2026, 3, 1)))
        {
            first.Click("btnGet");
            first.Click("btnClose");
        }
        using var g = Launch(On(y, m, d));
        var v = View(g);
        Assert.True(v.sceneObject.activeSelf);
        Assert.Equal(Days(7, 1), Marks(v));
        Assert.Equal(Days(7, 0), Animating(v));
        Assert.True(v.dayItemList[1].today!.activeSelf);

        g.Click("btnGet");
        Assert.Equal(Days(7, 2), Marks(v));
        // Only the newly claimed day animates.
        Assert.Equal(new[] { false, true, false, false, false, false, false }, Animating(v));
        var prefs = g.engine.prefs;
        Assert.Equal(2, prefs.GetInt("reward_times", -1));
        // The parts are padded with zeros to match the stored form, so 2026, 3, 2 becomes
        // 2026-03-02.
        Assert.Equal($"{y:D4}-{m:D2}-{d:D2}", prefs.GetString("last_date", ""));
        // Day two of the shipped list unlocks car 1 and adds no revives to the one of day one.
        Assert.Equal(1, prefs.GetInt("unlock_car1", 0));
        Assert.Equal(1, prefs.GetInt("revive_times", -1));
        Assert.True(g.engine.log.Contains("got reward 1， revive=0 carid=1"));
    }

    [Fact]
    public void A_day_granting_car_ten_writes_unlock_car10_and_revives_pile_up()
    {
        // The tuples are car, revives and text. Car 10 checks a two-digit number in the key, and
        // car 0 on the second day stands for no car.
        string config = WriteConfig(new[] { (10, 2, "Unlocks car ten"), (0, 3, "Three revives") });
        using (var g = Launch(On(2026, 5, 1), config: config))
        {
            var v = View(g);
            Assert.Equal(2, v.dayItemList.Count);
            g.Click("btnGet");
            var prefs = g.engine.prefs;
            Assert.Equal(1, prefs.GetInt("unlock_car10", 0));
            // The search is by prefix, so a key such as unlock_car1 written by mistake would
            // appear in the list and fail the comparison.
            Assert.Equal(new[] { "unlock_car10" }, prefs.storedInts.Keys.Where(k => k.StartsWith("unlock_car", StringComparison.Ordinal)));
            Assert.Equal(2, prefs.GetInt("revive_times", -1));
            Assert.True(g.engine.log.Contains("got reward 0， revive=2 carid=10"));
        }
        using (var g = Launch(On(2026, 5, 2), config: config))
        {
            g.Click("btnGet");
            // The stored bonus plus the day's.
            Assert.Equal(5, g.engine.prefs.GetInt("revive_times", -1));
            Assert.Equal(new[] { "unlock_car10" }, g.engine.prefs.storedInts.Keys.Where(k => k.StartsWith("unlock_car", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void The_backgrounds_alternate_days_one_three_five_and_seven_showing_theirs()
    {
        using var g = Launch(On(2026, 3, 1));
        var v = View(g);
        // The list counts from 0, so days one, three, five and seven are the even indexes. The
        // same pattern is expected after the claim, which must change the marks and leave the
        // backgrounds alone.
        Assert.Equal(new[] { true, false, true, false, true, false, true }, v.dayItemList.Select(i => i.background!.enabled).ToArray());
        g.Click("btnGet");
        Assert.Equal(new[] { true, false, true, false, true, false, true }, v.dayItemList.Select(i => i.background!.enabled).ToArray());
    }

    /// <summary>The shipped configuration with its login reward days replaced.</summary>
    private string WriteConfig((int cardId, int revives, string desc)[] days)
    {
        // This can run before any launch has made the directory, so it is created first; if it
        // already exists the call does nothing.
        Directory.CreateDirectory(_dir);
        // Starting from the shipped file keeps the other settings valid, and only the list of days
        // is replaced. The copy lies in the test's own directory, so Dispose removes it with the
        // preferences.
        var root = JsonNode.Parse(File.ReadAllText(GameSession.DefaultConfigPath))!.AsObject();
        var list = new JsonArray();
        foreach (var (cardId, revives, desc) in days)
            list.Add(new JsonObject { ["cardId"] = cardId, ["reviveTimes"] = revives, ["desc"] = desc });
        root["七日登陆奖励"] = list;
        var path = Path.Combine(_dir, "config.json");
        File.WriteAllText(path, root.ToJsonString());
        return path;
    }
}
