/*
 * Checks that the rank address and the game's own settings can live in one settings file.
 * RankUrlSetting reads only the address and ranks it below the environment and the command line,
 * while SettingsStore reads the game's values, replaces bad ones by defaults and must write back
 * the keys it does not know. Tests of the store go through Open, change or check its settings,
 * call Save and open the same path again, as a second launch would. They share the folder and the
 * log of their test instance.
 */
using System.Text.Json.Nodes;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Tests;

/// <summary>
/// Where the executable takes the rank address from: the command line, the environment, the settings file (whose
/// "rankUrl" key the game's settings store keeps as it writes its own).
/// </summary>
public sealed class RankUrlSettingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name gives each
    /// case a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new(null, toStderr: false);

    public RankUrlSettingTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string PathOf => Path.Combine(_dir, SettingsStore.FileName);

    /// <summary>
    /// With null the file stays as it is, which is how a test reads back what an earlier Save
    /// wrote; with a text the file is overwritten first.
    /// </summary>
    private SettingsStore Open(string? json = null)
    {
        if (json != null) File.WriteAllText(PathOf, json);
        return new SettingsStore(PathOf, _log);
    }

    /// <summary>
    /// Counts over the life of the log, so two stores opened in one test add to the same number,
    /// unlike the problems count of each store.
    /// </summary>
    private int Errors => _log.errorCount;

    [Fact]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_settings_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nearmiss-rank-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The folder is still empty here: a missing settings file gives a null address rather
            // than an exception.
            Assert.Null(RankUrlSetting.Resolve(null, null, dir).url);
            File.WriteAllText(Path.Combine(dir, RankUrlSetting.SettingsFile), "{ \"rankUrl\": \"https://file.example/\", \"volume\": 3 }");
            Assert.Equal("https://file.example/", RankUrlSetting.Resolve(null, null, dir).url);
            Assert.Equal("https://env.example/", RankUrlSetting.Resolve(null, "https://env.example/", dir).url);
            Assert.Equal("https://cli.example/", RankUrlSetting.Resolve("https://cli.example/", "https://env.example/", dir).url);
            // Blank counts as not given: two spaces on the command line and an empty environment
            // value both fall through to the file.
            Assert.Equal("https://file.example/", RankUrlSetting.Resolve("  ", "", dir).url);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A missing key is normal and gives no reason, whereas a key of the wrong type, a root that is
    /// not an object and broken JSON each give one. All four yield a null address.
    /// </summary>
    [Theory]
    [InlineData("{ \"volume\": 3 }", null)]
    [InlineData("{ \"rankUrl\": 5 }", "not a text")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{ rankUrl", "cannot read")]
    public void A_settings_file_without_a_usable_rank_key_sets_no_address(string json, string? problem)
    {
        var path = Path.Combine(Path.GetTempPath(), "nearmiss-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            var (url, why) = RankUrlSetting.ReadFile(path);
            Assert.Null(url);
            if (problem == null) Assert.Null(why); else Assert.Contains(problem, why);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("ready", AdFill.ready)]
    [InlineData("none", AdFill.none)]
    [InlineData("slow", AdFill.slow)]
    public void Ads_fill_rank_address_and_window_size_are_read_from_the_command_line(string ads, AdFill fill)
    {
        var c = CommandLine.Parse(new[] { "--ads", ads, "--rank-url", "https://r.example/", "--window", "800x600" });
        Assert.Equal(fill, c.ads);
        Assert.Equal("https://r.example/", c.rankUrl);
        Assert.Equal((800, 600), (c.windowWidth, c.windowHeight));
        // Without the option the fill is ready, so the "ready" case alone would not prove that the
        // option is read; "none" and "slow" do.
        Assert.Equal(AdFill.ready, CommandLine.Parse(Array.Empty<string>()).ads);
    }

    /// <summary>
    /// The number matters as a case because .NET's enum parsing accepts digits as well as names, so
    /// a plain Enum.Parse would let "1" through.
    /// </summary>
    [Theory]
    [InlineData("--ads", "sometimes")]
    [InlineData("--ads", "1")]
    public void Bad_ads_values_are_refused(string option, string value)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { option, value }));
        Assert.Contains(option, e.Message);
    }

    [Fact]
    public void What_is_saved_is_read_back_by_the_next_launch_with_the_keys_of_others_kept()
    {
        // "future" stands for a key the store has no setting for, with nested content to show that
        // whole values are carried over, not just texts and numbers.
        var store = Open("""
            { "rankUrl": "https://rank.example/", "future": { "a": [1, 2, 3] }, "masterVolume": 90 }
            """);
        Assert.Equal(90, store.settings.masterVolume);
        // The settings object is changed in place, and Save writes what it then holds; there is no
        // separate step to hand the values back.
        var s = store.settings;
        s.masterVolume = 35;
        s.musicVolume = 0;
        s.effectsVolume = 70;
        s.fullscreen = true;
        s.windowSize = new PixelSize(1600, 900);
        s.frameCap = 144;
        s.vsync = true;
        s.reducedMotion = true;
        s.showFps = false;
        s.steeringSensitivity = 1.7f;
        Assert.True(store.Save());
        // No temporary file may stay beside the settings once Save has returned true.
        Assert.False(File.Exists(PathOf + ".tmp"));

        var again = Open();
        var r = again.settings;
        Assert.Equal((35, 0, 70), (r.masterVolume, r.musicVolume, r.effectsVolume));
        Assert.Equal((true, true, true, false), (r.fullscreen, r.vsync, r.reducedMotion, r.showFps));
        Assert.Equal(new PixelSize(1600, 900), r.windowSize);
        Assert.Equal(144, r.frameCap);
        Assert.Equal(1.7f, r.steeringSensitivity, 4);
        Assert.Equal(0, again.problems);
        Assert.Equal(0, Errors);
        // Only keys that are not the store's own are listed, so masterVolume is absent. Sorting
        // keeps the check free of the order in the file.
        Assert.Equal(new[] { "future", "rankUrl" }, again.otherKeys.Order(StringComparer.Ordinal));

        var root = JsonNode.Parse(File.ReadAllText(PathOf))!.AsObject();
        Assert.Equal("https://rank.example/", (string?)root["rankUrl"]);
        // ToJsonString writes without spaces, so the array compares by content although the text
        // given had spaces after the commas.
        Assert.Equal("[1,2,3]", root["future"]!["a"]!.ToJsonString());
        // The rank service's own reader still finds its key.
        Assert.Equal("https://rank.example/", NearMiss.RankUrlSetting.ReadFile(PathOf).url);
    }

    /// <summary>
    /// The second argument is the key the log line must quote. Width and height are judged as a
    /// pair: a width of 1600 alone is reported under the missing windowHeight, while a height of
    /// 99999999999, too large for an int, is reported under windowWidth.
    /// </summary>
    [Theory]
    [InlineData("\"masterVolume\": 150", "masterVolume")]
    [InlineData("\"masterVolume\": -1", "masterVolume")]
    [InlineData("\"musicVolume\": \"loud\"", "musicVolume")]
    [InlineData("\"effectsVolume\": null", "effectsVolume")]
    [InlineData("\"effectsVolume\": true", "effectsVolume")]
    [InlineData("\"frameCap\": 75.5", "frameCap")]
    [InlineData("\"frameCap\": 7", "frameCap")]
    [InlineData("\"frameCap\": -60", "frameCap")]
    [InlineData("\"frameCap\": \"60\"", "frameCap")]
    [InlineData("\"frameCap\": 1e300", "frameCap")]
    [InlineData("\"windowWidth\": 100, \"windowHeight\": 720", "windowWidth")]
    [InlineData("\"windowWidth\": 1600", "windowHeight")]
    [InlineData("\"windowWidth\": 1600.5, \"windowHeight\": 900", "windowWidth")]
    [InlineData("\"windowWidth\": 1600, \"windowHeight\": 99999999999", "windowWidth")]
    [InlineData("\"steeringSensitivity\": 5", "steeringSensitivity")]
    [InlineData("\"steeringSensitivity\": 0", "steeringSensitivity")]
    [InlineData("\"steeringSensitivity\": [1]", "steeringSensitivity")]
    [InlineData("\"fullscreen\": \"yes\"", "fullscreen")]
    [InlineData("\"vsync\": 1", "vsync")]
    [InlineData("\"showFps\": null", "showFps")]
    [InlineData("\"reducedMotion\": {}", "reducedMotion")]
    public void A_bad_value_takes_its_default_with_one_line_and_the_others_are_read(string entry, string key)
    {
        // Every other setting is given a value off its default, to show it is still read.
        var others = new Dictionary<string, string>
        {
            ["masterVolume"] = "\"masterVolume\": 40",
            ["musicVolume"] = "\"musicVolume\": 41",
            ["effectsVolume"] = "\"effectsVolume\": 42",
            ["frameCap"] = "\"frameCap\": 30",
            ["steeringSensitivity"] = "\"steeringSensitivity\": 1.5",
            ["fullscreen"] = "\"fullscreen\": true",
            ["vsync"] = "\"vsync\": true",
            ["showFps"] = "\"showFps\": false",
            ["reducedMotion"] = "\"reducedMotion\": true",
        };
        // The two window keys make up one setting, so both map to "window". The dictionary has no
        // such entry, so Remove does nothing there and all nine other settings stay in the file.
        var badKey = key is "windowWidth" or "windowHeight" ? "window" : key;
        others.Remove(badKey);
        // The good entry for the tested key was taken out above, so the bad one is the only one
        // with its name and no duplicate key blurs the result.
        var json = "{ \"rankUrl\": \"https://r.example/\", " + string.Join(", ", others.Values) + ", " + entry + " }";
        var store = Open(json);
        var s = store.settings;
        var d = new GameSettings();

        // Exactly one error in total also shows that neither rankUrl nor the good values were
        // complained about.
        Assert.Equal(1, Errors);
        Assert.Equal(1, store.problems);
        Assert.Contains($"\"{key}\"", _log.recent[^1]);
        // Compared with a fresh GameSettings rather than with written numbers, so a changed
        // default does not break the test.
        switch (badKey)
        {
            case "masterVolume": Assert.Equal(d.masterVolume, s.masterVolume); break;
            case "musicVolume": Assert.Equal(d.musicVolume, s.musicVolume); break;
            case "effectsVolume": Assert.Equal(d.effectsVolume, s.effectsVolume); break;
            case "frameCap": Assert.Equal(d.frameCap, s.frameCap); break;
            case "window": Assert.Equal(d.windowSize, s.windowSize); break;
            case "steeringSensitivity": Assert.Equal(d.steeringSensitivity, s.steeringSensitivity); break;
            case "fullscreen": Assert.Equal(d.fullscreen, s.fullscreen); break;
            case "vsync": Assert.Equal(d.vsync, s.vsync); break;
            case "showFps": Assert.Equal(d.showFps, s.showFps); break;
            case "reducedMotion": Assert.Equal(d.reducedMotion, s.reducedMotion); break;
        }
        // Each check is skipped when its own setting is the bad one, since that one now holds its
        // default and not the value from the dictionary.
        if (badKey != "masterVolume") Assert.Equal(40, s.masterVolume);
        if (badKey != "frameCap") Assert.Equal(30, s.frameCap);
        if (badKey != "steeringSensitivity") Assert.Equal(1.5f, s.steeringSensitivity, 4);
        if (badKey != "showFps") Assert.False(s.showFps);

        // Saving writes the default over the bad value and keeps the rest.
        Assert.True(store.Save());
        // The new store must find nothing wrong, which proves the bad value is gone from the file.
        // Its own problems count is checked because the shared log still holds the first error.
        var again = Open();
        Assert.Equal(0, again.problems);
        Assert.Equal("https://r.example/", NearMiss.RankUrlSetting.ReadFile(PathOf).url);
    }
}
