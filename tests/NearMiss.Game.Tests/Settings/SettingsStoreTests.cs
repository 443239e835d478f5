/*
 * Covers SettingsStore, which loads a GameSettings when it is built and writes it back on Save,
 * and the stepping helpers of GameSettings. Most tests go through Open, which may first write a
 * raw file and then builds a new store on the same path, so a second Open plays the part of a
 * restart. The stores of one test share one logger, so Errors is a running total across
 * reopenings. A bad single value costs one line and its default, an unusable file is set aside,
 * and a path that cannot be read makes the store read-only.
 */
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Settings;

/// <summary>
/// settings.json: what is written comes back after a restart, and whatever a hand edit or a broken disk leaves there
/// gives defaults and one line, never a crash. That the keys of others survive a save is checked with the reader of
/// the one who owns them, the executable's rank address (NearMiss.Tests' RankUrlSettingTests).
/// </summary>
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder
    /// and an error count that starts at zero.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new(null, toStderr: false);

    public SettingsStoreTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The log is closed before its folder goes. An IOException from the delete is swallowed, so
    /// leftover temporary files do not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string PathOf => Path.Combine(_dir, SettingsStore.FileName);

    /// <summary>
    /// With null nothing is written and the disk stays as it is: empty at first, or holding what an
    /// earlier Save left. Any other text, the empty one included, replaces the file before the
    /// store reads it.
    /// </summary>
    private SettingsStore Open(string? json = null)
    {
        if (json != null) File.WriteAllText(PathOf, json);
        return new SettingsStore(PathOf, _log);
    }

    private int Errors => _log.errorCount;

    /// <summary>
    /// Compares with a new GameSettings instead of literal numbers, so a changed default needs no
    /// change here. The setting named by except is left to the caller; it is matched by these
    /// strings, and "window" stands for windowSize. A new setting is covered only once it has its
    /// own line here.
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
        if (except != "monoAudio") Assert.Equal(d.monoAudio, s.monoAudio);
        if (except != "renderScale") Assert.Equal(d.renderScale, s.renderScale);
        if (except != "drawDistance") Assert.Equal(d.drawDistance, s.drawDistance);
    }

    // what the file says, mono read back, errors logged
    [Theory]
    [InlineData(null, false, 0)]
    [InlineData("{ \"monoAudio\": true }", true, 0)]
    [InlineData("{ \"monoAudio\": false }", false, 0)]
    [InlineData("{ \"monoAudio\": \"yes\" }", false, 1)]
    public void Mono_sound_is_read_from_the_file_and_a_wrong_value_gives_stereo(string? json, bool mono, int errors)
    {
        // The text "yes" is not a boolean, so it costs one error and leaves mono off; a missing
        // file gives the same value without an error.
        var s = Open(json).settings;
        Assert.Equal(mono, s.monoAudio);
        Assert.Equal(errors, Errors);
        AssertDefaults(s, except: "monoAudio");
    }

    /// <summary>
    /// The ends 50 and 25 are accepted, while 49, 101 and the fraction 62.5 fall back to 100. Each
    /// value is judged and logged on its own, so renderScale 101 with drawDistance 10 makes two
    /// errors.
    /// </summary>
    [Theory]
    [InlineData("{ \"renderScale\": 75, \"drawDistance\": 40 }", 75, 40, 0)]
    [InlineData("{ \"renderScale\": 50, \"drawDistance\": 25 }", 50, 25, 0)]
    [InlineData("{ \"renderScale\": 49 }", 100, 100, 1)]
    [InlineData("{ \"renderScale\": 101, \"drawDistance\": 10 }", 100, 100, 2)]
    [InlineData("{ \"renderScale\": 62.5 }", 100, 100, 1)]
    [InlineData("{ \"drawDistance\": \"far\" }", 100, 100, 1)]
    public void Render_scale_and_draw_distance_are_read_in_range_or_take_full_with_one_line(string json, int scale, int distance, int errors)
    {
        var s = Open(json).settings;
        Assert.Equal((scale, distance), (s.renderScale, s.drawDistance));
        Assert.Equal(errors, Errors);
    }

    [Fact]
    public void Render_scale_and_draw_distance_are_saved_and_come_back()
    {
        var store = Open();
        // Both values differ from the default of 100, so one that was lost on the way to the disk
        // would show.
        store.settings.renderScale = 60;
        store.settings.drawDistance = 80;
        store.Save();
        var back = Open().settings;
        Assert.Equal((60, 80), (back.renderScale, back.drawDistance));
    }

    /// <summary>
    /// An offered scale moves to its neighbour, as 100 goes down to 85. A value between two offered
    /// ones goes to the nearest in the direction asked, so 70 becomes 75 or 60. At the ends, 50
    /// down and 100 up, the value stays.
    /// </summary>
    [Theory]
    [InlineData(100, -1, 85)]
    [InlineData(50, -1, 50)]
    [InlineData(50, 1, 60)]
    [InlineData(100, 1, 100)]
    [InlineData(70, 1, 75)]
    [InlineData(70, -1, 60)]
    public void Render_scales_step_through_the_offered_ones(int from, int direction, int to) =>
        Assert.Equal(to, GameSettings.StepOffered(GameSettings.RenderScales, from, direction));

    [Fact]
    public void Mono_sound_is_saved_in_the_settings_file_and_comes_back()
    {
        var store = Open();
        store.settings.monoAudio = true;
        Assert.True(store.Save());
        // The raw text is checked as well, because a reopened store alone would also pass if
        // writer and reader agreed on a different key.
        Assert.Contains("\"monoAudio\": true", File.ReadAllText(PathOf));
        Assert.True(Open().settings.monoAudio);
    }

    [Fact]
    public void No_file_gives_the_defaults_without_a_word_and_nothing_is_written_until_a_save()
    {
        var store = Open();
        AssertDefaults(store.settings);
        // problems is the store's own count and Errors the log's; a missing file is a normal first
        // start and raises neither.
        Assert.Equal(0, store.problems);
        Assert.Equal(0, Errors);
        Assert.False(File.Exists(PathOf));
    }

    [Theory]
    [InlineData("values within their ranges are kept as set", "{ \"frameCap\": 75, \"masterVolume\": 33.4, \"windowWidth\": 1366, \"windowHeight\": 768, \"steeringSensitivity\": 1.26 }")]
    [InlineData("comments and a trailing comma are forgiven", "{ // hand edited\n \"frameCap\": 75, \"masterVolume\": 33, \"windowWidth\": 1366, \"windowHeight\": 768, \"steeringSensitivity\": 1.3, }")]
    public void Hand_edited_values_that_make_sense_are_taken(string why, string json)
    {
        // Both rows must land on the same values: 33.4 comes back as 33 and 1.26 as 1.3. A cap of
        // 75 is not among those the stepping offers, but it is kept as written.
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
    // A \u escape of half a character (found while writing the settings harness of tools/fuzz): it crashed the start
    // when the log line quoted the value, or the first save when another key held it.
    [InlineData("{ \"masterVolume\": \"\\ud800\" }")]
    [InlineData("{ \"rankUrl\": \"https://rank.example/\\udc00\" }")]
    [InlineData("{ \"future\": { \"\\ud83d\": [1] } }")]
    [InlineData("huge")]
    public void A_file_that_is_not_a_settings_object_gives_defaults_one_line_and_is_set_aside_unchanged(string content)
    {
        // An attribute argument must be a constant, so the word "huge" is swapped here for a text
        // of MaxFileBytes letters plus the JSON around them, which takes it past the limit.
        if (content == "huge") content = "{ \"pad\": \"" + new string('x', SettingsStore.MaxFileBytes) + "\" }";
        var store = Open(content);
        AssertDefaults(store.settings);
        Assert.Equal(1, Errors);
        Assert.Equal(1, store.problems);
        Assert.Contains("could not be used", _log.recent[^1]);
        Assert.False(store.readOnly);
        // The player's file is moved out of the way at once, byte for byte, and never written over.
        Assert.False(File.Exists(PathOf));
        Assert.NotNull(store.setAsidePath);
        // The rest of the name varies with the time, so only its beginning is compared.
        Assert.StartsWith(SettingsStore.FileName + ".corrupt-", Path.GetFileName(store.setAsidePath));
        Assert.Equal(content, File.ReadAllText(store.setAsidePath!));
        // A save after the setting aside goes to a new settings.json and leaves the old content
        // alone. The reopened store reads 20 with no problem of its own, and Errors is still 1
        // from the first opening.
        store.settings.masterVolume = 20;
        Assert.True(store.Save());
        Assert.Equal(content, File.ReadAllText(store.setAsidePath!));
        var again = Open();
        Assert.Equal(20, again.settings.masterVolume);
        Assert.Equal(0, again.problems);
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void A_settings_path_that_cannot_be_read_is_never_written_over()
    {
        // A folder where the file should be (a file the player may not read takes the same way; as root here,
        // permissions cannot make one).
        Directory.CreateDirectory(PathOf);
        var store = Open();
        Assert.True(store.readOnly);
        AssertDefaults(store.settings);
        Assert.Equal(1, Errors);
        store.settings.masterVolume = 10;
        // The value can still be changed in memory, but each Save returns false and adds no line
        // to the one logged on opening.
        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.True(Directory.Exists(PathOf));
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void A_save_that_fails_says_so_once_and_the_settings_stay_in_force()
    {
        // A plain file stands where the path needs a folder. Opening finds no settings there and
        // stays silent, so the trouble first shows on Save.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = new SettingsStore(Path.Combine(blocker, SettingsStore.FileName), _log);
        Assert.Equal(0, Errors);
        store.settings.effectsVolume = 15;
        Assert.False(store.Save());
        // The second failure returns false again without a new line, so a disk that stays broken
        // does not fill the log.
        Assert.False(store.Save());
        Assert.Equal(1, Errors);
        Assert.Contains("cannot save", _log.recent[^1]);
        Assert.Equal(15, store.settings.effectsVolume);
    }

    [Fact]
    public void Without_a_file_the_settings_live_in_memory()
    {
        // A null path means there is no file at all: Save still succeeds and is counted, and
        // nothing is logged.
        var store = new SettingsStore(null, _log);
        store.settings.masterVolume = 5;
        Assert.True(store.Save());
        Assert.Equal(1, store.saveCount);
        Assert.Equal(0, Errors);
    }

    /// <summary>
    /// In the stepping order 0 comes after 144, so it is the upper end: 144 up gives 0, 0 up stays,
    /// and 0 down gives 144. Values that are not offered go to the next one in the direction asked,
    /// 75 to 120 or 60 and 500 to 0 or 144; 20 down ends at the lowest, 30.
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
