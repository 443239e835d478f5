/*
 * Exercises SettingsStore against real files in a temporary folder, from hand-written JSON through
 * load, change and save to a second load. Open plays the part of a launch: it can first put text
 * at the settings path, then builds a store on it. Stores opened in one test share a logger, so
 * the error count adds up over these launches and shows whether a later one complained again. The
 * cases separate three kinds of trouble: one bad value, a file that is unusable as a whole, and a
 * path that cannot be read or written.
 */
using System.Text.Json.Nodes;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Tests.Settings;

/// <summary>
/// settings.json: what is written comes back after a restart, keys of others survive, and whatever a hand edit or
/// a broken disk leaves there gives defaults and one line, never a crash.
/// </summary>
public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// With no file and no stderr output, the logger is read back through errorCount and recent,
    /// which the tests use to count complaints and look at the newest one.
    /// </summary>
    private readonly Logger _log = new(null, toStderr: false);

    public SettingsStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string PathOf => Path.Combine(_dir, SettingsStore.FileName);

    /// <summary>
    /// Without an argument the path is left as it stands, so a second Open() in a test reads what
    /// the first store saved, as the next launch would.
    /// </summary>
    private SettingsStore Open(string? json = null)
    {
        if (json != null) File.WriteAllText(PathOf, json);
        return new SettingsStore(PathOf, _log);
    }

    private int Errors => _log.errorCount;

    /// <summary>
    /// Compares with a fresh GameSettings rather than written-out numbers, so a changed default
    /// needs no edit here. The name in except is left unchecked; "window" stands for width and
    /// height together.
    /// </summary>
    private static void AssertDefaults(GameSettings s, string? except = null)
    {
        var d = new GameSettings();
        if (except != "masterVolume") Assert.Equal(d.masterVolume, s.masterVolume);
        if (except != "musicVolume") Assert.Equal(d.musicVolume, s.musicVolume);
        if (except != "effectsVolume") Assert.Equal(d.effectsVolume, s.effectsVolume);
        if (except != "fullscreen") Assert.Equal(d.fullscreen, s.fullscreen);
        if (except != "window") Assert.Equal(d.windowSize, s.windowSize);
        if (except != "frameCap") Assert.Equal(d.frameCap, s.frameCap);
        if (except != "vsync") Assert.Equal(d.vsync, s.vsync);
        if (except != "reducedMotion") Assert.Equal(d.reducedMotion, s.reducedMotion);
        if (except != "showFps") Assert.Equal(d.showFps, s.showFps);
        if (except != "steeringSensitivity") Assert.Equal(d.steeringSensitivity, s.steeringSensitivity);
    }

    [Fact]
    public void What_is_saved_is_read_back_by_the_next_launch_with_the_keys_of_others_kept()
    {
        var store = Open("""
            { "rankUrl": "https://rank.example/", "future": { "a": [1, 2, 3] }, "masterVolume": 90 }
            """);
        // Shows that the value came from the file before it is changed, so the 35 read back later
        // can only be the saved one.
        Assert.Equal(90, store.settings.masterVolume);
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
        // A finished save must leave no temporary file beside the settings.
        Assert.False(File.Exists(PathOf + ".tmp"));

        var again = Open();
        var r = again.settings;
        Assert.Equal((35, 0, 70), (r.masterVolume, r.musicVolume, r.effectsVolume));
        Assert.Equal((true, true, true, false), (r.fullscreen, r.vsync, r.reducedMotion, r.showFps));
        Assert.Equal(new PixelSize(1600, 900), r.windowSize);
        Assert.Equal(144, r.frameCap);
        // Compared to four decimals, since the float has been through text and back.
        Assert.Equal(1.7f, r.steeringSensitivity, 4);
        Assert.Equal(0, again.problems);
        Assert.Equal(0, Errors);
        // Sorted first, so the check does not depend on the order in which the store lists the
        // keys. masterVolume was in the file too but is missing here, because the store knows it
        // as a setting of its own.
        Assert.Equal(new[] { "future", "rankUrl" }, again.otherKeys.Order(StringComparer.Ordinal));

        var root = JsonNode.Parse(File.ReadAllText(PathOf))!.AsObject();
        Assert.Equal("https://rank.example/", (string?)root["rankUrl"]);
        // A nested value has to survive as well, not just a plain string at the top level.
        Assert.Equal("[1,2,3]", root["future"]!["a"]!.ToJsonString());
        // The rank service's own reader still finds its key.
        Assert.Equal("https://rank.example/", NearMiss.RankUrlSetting.ReadFile(PathOf).url);
    }

    [Fact]
    public void No_file_gives_the_defaults_without_a_word_and_nothing_is_written_until_a_save()
    {
        var store = Open();
        AssertDefaults(store.settings);
        Assert.Equal(0, store.problems);
        Assert.Equal(0, Errors);
        Assert.False(File.Exists(PathOf));
    }

    /// <summary>
    /// The second argument is the key the log line must quote. For the window it is not always the
    /// one with the odd value: a width of 1600 with no height is reported under windowHeight, while
    /// a height of 99999999999 is reported under windowWidth.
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
        // Width and height make up one setting: if either is bad or missing, the whole size goes
        // back to its default, so both keys lead to the same case below.
        var badKey = key is "windowWidth" or "windowHeight" ? "window" : key;
        // The good entry for the tested key has to go, or the key would stand in the file twice,
        // and a duplicate key makes the whole file unusable instead of one value.
        others.Remove(badKey);
        var json = "{ \"rankUrl\": \"https://r.example/\", " + string.Join(", ", others.Values) + ", " + entry + " }";
        var store = Open(json);
        var s = store.settings;
        var d = new GameSettings();

        Assert.Equal(1, Errors);
        Assert.Equal(1, store.problems);
        // The newest log line must quote the key, so a player can find the entry to correct.
        Assert.Contains($"\"{key}\"", _log.recent[^1]);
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
        if (badKey != "masterVolume") Assert.Equal(40, s.masterVolume);
        if (badKey != "frameCap") Assert.Equal(30, s.frameCap);
        if (badKey != "steeringSensitivity") Assert.Equal(1.5f, s.steeringSensitivity, 4);
        if (badKey != "showFps") Assert.False(s.showFps);

        // Saving writes the default over the bad value and keeps the rest.
        Assert.True(store.Save());
        // No problems on the second load shows that the save replaced the bad value in the file,
        // rather than just correcting it in memory.
        var again = Open();
        Assert.Equal(0, again.problems);
        Assert.Equal("https://r.example/", NearMiss.RankUrlSetting.ReadFile(PathOf).url);
    }

    [Theory]
    [InlineData("values within their ranges are kept as set", "{ \"frameCap\": 75, \"masterVolume\": 33.4, \"windowWidth\": 1366, \"windowHeight\": 768, \"steeringSensitivity\": 1.26 }")]
    [InlineData("comments and a trailing comma are forgiven", "{ // hand edited\n \"frameCap\": 75, \"masterVolume\": 33, \"windowWidth\": 1366, \"windowHeight\": 768, \"steeringSensitivity\": 1.3, }")]
    public void Hand_edited_values_that_make_sense_are_taken(string why, string json)
    {
        // The two inputs must give the same settings, by rounding where needed: a volume of 33.4
        // becomes 33 and a sensitivity of 1.26 becomes 1.3. The frame cap of 75 is kept although
        // stepping through the caps never lands on it.
        var s = Open(json).settings;
        Assert.True(Errors == 0, why);
        Assert.Equal(75, s.frameCap);
        Assert.Equal(33, s.masterVolume);
        Assert.Equal(new PixelSize(1366, 768), s.windowSize);
        Assert.Equal(1.3f, s.steeringSensitivity, 4);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"masterVolume\"")]
    [InlineData("{ \"masterVolume\": 40, \"masterVolume\": 50 }")]
    [InlineData("{ \"masterVolume\": 40 ")]
    [InlineData("huge")]
    public void A_file_that_is_not_a_settings_object_gives_defaults_one_line_and_is_set_aside_unchanged(string content)
    {
        // Attribute arguments must be constants, so "huge" is a marker replaced here. The result
        // is valid JSON whose padding alone is MaxFileBytes long; with the text around it the file
        // exceeds that size, so it is refused for its length and not its syntax.
        if (content == "huge") content = "{ \"pad\": \"" + new string('x', SettingsStore.MaxFileBytes) + "\" }";
        var store = Open(content);
        AssertDefaults(store.settings);
        Assert.Equal(1, Errors);
        Assert.Equal(1, store.problems);
        Assert.Contains("could not be used", _log.recent[^1]);
        // Once the bad file is moved away the path is free, so the store may still save, unlike
        // one whose path could not be read.
        Assert.False(store.readOnly);
        // The player's file is moved out of the way at once, byte for byte, and never written over.
        Assert.False(File.Exists(PathOf));
        Assert.NotNull(store.setAsidePath);
        Assert.StartsWith(SettingsStore.FileName + ".corrupt-", Path.GetFileName(store.setAsidePath));
        Assert.Equal(content, File.ReadAllText(store.setAsidePath!));
        store.settings.masterVolume = 20;
        Assert.True(store.Save());
        // Checked again after the save, which must create a new settings file and leave the one
        // set aside alone.
        Assert.Equal(content, File.ReadAllText(store.setAsidePath!));
        var again = Open();
        Assert.Equal(20, again.settings.masterVolume);
        Assert.Equal(0, again.problems);
        // Still the single error from the first load: neither the save nor the second launch added
        // one.
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void A_settings_path_that_cannot_be_read_is_never_written_over()
    {
        // A folder where the file should be (a file the player may not read takes the same way; as root here,
        // permissions cannot make one).
        Directory.CreateDirectory(PathOf);
        // Opened without text, since writing a file over the folder would throw in the test
        // itself.
        var store = Open();
        Assert.True(store.readOnly);
        AssertDefaults(store.settings);
        Assert.Equal(1, Errors);
        store.settings.masterVolume = 10;
        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.True(Directory.Exists(PathOf));
        // The one line comes from opening. Both refused saves return false without logging again,
        // so a game that saves often does not fill its log.
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void A_save_that_fails_says_so_once_and_the_settings_stay_in_force()
    {
        // A plain file stands where the parent folder should be, so nothing can be created under
        // it.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = new SettingsStore(Path.Combine(blocker, SettingsStore.FileName), _log);
        // Opening is silent here, as for a missing file; the trouble shows only at the first save,
        // and the second one fails without another line.
        Assert.Equal(0, Errors);
        store.settings.effectsVolume = 15;
        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.Equal(1, Errors);
        Assert.Contains("cannot save", _log.recent[^1]);
        Assert.Equal(15, store.settings.effectsVolume);
    }

    [Fact]
    public void Without_a_file_the_settings_live_in_memory()
    {
        // With a null path, Save still returns true and is counted, so callers need no special
        // case for a store without a file.
        var store = new SettingsStore(null, _log);
        store.settings.masterVolume = 5;
        Assert.True(store.Save());
        Assert.Equal(1, store.saveCount);
        Assert.Equal(0, Errors);
    }

    /// <summary>
    /// The cap moves to the next offered value in the given direction, and 0 ranks above 144. A
    /// value that is not offered goes to its neighbour: 75 steps up to 120 or down to 60. The ends
    /// do not wrap: 30 stays 30 going down, 0 stays 0 going up, and 20, below the lowest, goes to
    /// 30 even when stepping down.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 60)]
    [InlineData(60, 1, 120)]
    [InlineData(144, 1, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, -1, 144)]
    [InlineData(30, -1, 30)]
    [InlineData(75, 1, 120)]
    [InlineData(75, -1, 60)]
    [InlineData(500, 1, 0)]
    [InlineData(500, -1, 144)]
    [InlineData(20, -1, 30)]
    public void The_frame_cap_steps_through_the_offered_caps(int from, int direction, int to)
        => Assert.Equal(to, GameSettings.StepFrameCap(from, direction));
}
