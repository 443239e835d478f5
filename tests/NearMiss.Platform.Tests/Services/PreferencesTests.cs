/*
 * Exercises Preferences, a store of ints and texts kept in one JSON file, through loading, saving,
 * autosave and the ways a disk can get in the way. A typical test puts the folder into some state,
 * opens a store, changes values, and then checks the values, the file names left in the folder and
 * the number of errors logged. Opening a second store on the same path shows what really reached
 * the disk. Time enters through the number given to Tick, so delays and back-off are tested
 * without waiting. Stores made by Open share one logger within a test, so its error count adds up
 * over them.
 */
namespace NearMiss.Platform.Tests.Services;

/// <summary>A fact that is skipped when the process may write anywhere (root), where a read-only folder proves nothing.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs the test when Skip stays null. Windows is asked about first, so an elevated
    /// process there reports the lack of file modes as its reason.
    /// </summary>
    public UnprivilegedFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "uses Unix file modes";
        else if (Environment.IsPrivilegedProcess) Skip = "running with administrator rights: a read-only folder stays writable";
    }
}

public sealed class PreferencesTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Has no file behind it; tests read its errorCount and recent lines instead.
    /// </summary>
    private readonly Logger _log = new(null, toStderr: false);

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");
    /// <summary>
    /// Each call builds a store that loads from disk anew, so a value it returns was saved and not
    /// merely remembered by an earlier store.
    /// </summary>
    private Preferences Open() => new(PrefsPath, _log);
    /// <summary>
    /// Lists files only, so a folder put in the way of a write does not show up here. The ordinal
    /// sort makes the order the same on each machine.
    /// </summary>
    private string[] FilesHere() => Directory.GetFiles(_dir.path).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Reads_give_the_defaults_until_a_value_is_set_and_reading_writes_nothing()
    {
        var p = Open();

        Assert.Equal(0, p.GetInt("best"));
        Assert.Equal(7, p.GetInt("best", 7));
        Assert.Equal("", p.GetString("name"));
        Assert.Equal("guest", p.GetString("name", "guest"));
        Assert.False(p.HasKey("best"));
        Assert.False(p.hasUnsavedChanges);
        Assert.Empty(FilesHere());

        // Storing 0, the value a plain read already gave, still creates the key: from now on the
        // caller's default of 7 is no longer used.
        p.SetInt("best", 0);
        Assert.True(p.HasKey("best"));
        Assert.Equal(0, p.GetInt("best", 7));
        Assert.True(p.hasUnsavedChanges);
    }

    [Fact]
    public void Saved_values_come_back_in_a_new_store_and_leave_no_temporary_file()
    {
        var p = Open();
        p.SetInt("best", 1234);
        p.SetInt("low", int.MinValue);
        p.SetInt("high", int.MaxValue);
        p.SetString("name", "Zoë \"the\" driver\nline two");
        p.SetString("empty", "");
        // Ints and texts are separate sections, so one key can hold a value in both and neither
        // overwrites the other.
        p.SetInt("same key", 1);
        p.SetString("same key", "text too");

        Assert.True(p.Save());
        Assert.False(p.hasUnsavedChanges);
        Assert.Equal(new[] { "prefs.json" }, FilesHere());

        var q = Open();
        Assert.Equal(1234, q.GetInt("best"));
        Assert.Equal(int.MinValue, q.GetInt("low"));
        Assert.Equal(int.MaxValue, q.GetInt("high"));
        Assert.Equal("Zoë \"the\" driver\nline two", q.GetString("name", "x"));
        Assert.Equal("", q.GetString("empty", "x"));
        Assert.Equal(1, q.GetInt("same key"));
        Assert.Equal("text too", q.GetString("same key"));
        Assert.Equal(0, _log.errorCount);
        Assert.Null(q.setAsidePath);
    }

    [Fact]
    public void Setting_the_value_already_stored_is_not_a_change()
    {
        var p = Open();
        p.SetInt("coins", 5);
        p.SetString("car", "taxi");
        // Saving clears the unsaved flag, so the check below can only fail if one of the repeated
        // sets raises it again.
        p.Save();

        p.SetInt("coins", 5);
        p.SetString("car", "taxi");

        Assert.False(p.hasUnsavedChanges);
    }

    /// <summary>
    /// Each entry is a label, shown if the file was not moved, and the file's content. They cover
    /// text that does not parse, a wrong shape at the top or in a section, values of the wrong type
    /// or range, duplicate keys and broken characters. One bad value condemns the whole file:
    /// 99999999999 does not fit an int, so it is neither clamped nor skipped.
    /// </summary>
    public static IEnumerable<object[]> CorruptFiles() => new[]
    {
        new object[] { "garbage", "not json at all" },
        new object[] { "empty file", "" },
        new object[] { "cut off", "{\"ints\":{\"best\":12" },
        new object[] { "binary", "\u0000\u0001\u0002\u00ff" },
        new object[] { "top level array", "[1,2,3]" },
        new object[] { "top level text", "\"prefs\"" },
        new object[] { "top level null", "null" },
        new object[] { "ints is an array", "{\"ints\":[1,2]}" },
        new object[] { "texts is a number", "{\"ints\":{},\"texts\":5}" },
        new object[] { "int is text", "{\"ints\":{\"best\":\"12\"}}" },
        new object[] { "int is fractional", "{\"ints\":{\"best\":1.5}}" },
        new object[] { "int is too big", "{\"ints\":{\"best\":99999999999}}" },
        new object[] { "int is null", "{\"ints\":{\"best\":null}}" },
        new object[] { "int is an object", "{\"ints\":{\"best\":{}}}" },
        new object[] { "text is a number", "{\"texts\":{\"name\":5}}" },
        new object[] { "text is a bool", "{\"texts\":{\"name\":true}}" },
        new object[] { "key written twice", "{\"ints\":{\"best\":1,\"best\":2}}" },
        new object[] { "section written twice", "{\"ints\":{},\"ints\":{}}" },
        // A \u escape of half a character parses, then fails whenever the text is read or written again.
        new object[] { "text is half a character", "{\"texts\":{\"name\":\"\\ud800\"}}" },
        new object[] { "other key holds half a character", "{\"ints\":{},\"future\":\"x\\udc00\"}" },
        new object[] { "nested key is half a character", "{\"future\":{\"\\ud83d\":[1]}}" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_moved_aside_logged_once_and_replaced_by_the_next_save(string why, string content)
    {
        File.WriteAllText(PrefsPath, content);

        var p = Open();

        Assert.Equal(0, p.GetInt("best"));
        Assert.Equal("guest", p.GetString("name", "guest"));
        Assert.Equal(1, _log.errorCount);
        Assert.Contains(_log.recent, l => l.StartsWith("[error] ", StringComparison.Ordinal) && l.Contains("prefs.json"));
        Assert.False(File.Exists(PrefsPath), why);
        // The only file left is the renamed one, with its content intact, so a player's damaged
        // data can still be recovered by hand.
        var aside = Assert.Single(FilesHere());
        Assert.StartsWith("prefs.json.corrupt-", aside);
        Assert.Equal(_dir.File(aside), p.setAsidePath);
        Assert.Equal(content, File.ReadAllText(_dir.File(aside)));

        p.SetInt("best", 3);
        Assert.True(p.Save());
        var q = Open();
        Assert.Equal(3, q.GetInt("best"));
        // Still the one error from the first load: the second store found a good file, and its
        // setAsidePath is null because that path belongs to the store that did the moving.
        Assert.Equal(1, _log.errorCount);
        Assert.Null(q.setAsidePath);
    }

    [Fact]
    public void A_missing_section_is_not_corrupt()
    {
        // An absent "ints" counts as empty, whereas an "ints" of the wrong type is corrupt.
        File.WriteAllText(PrefsPath, "{\"texts\":{\"name\":\"ann\"}}");

        var p = Open();

        Assert.Equal("ann", p.GetString("name"));
        Assert.Equal(0, _log.errorCount);
        Assert.True(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_does_not_break_loading_or_saving()
    {
        var p = Open();
        p.SetInt("best", 10);
        p.Save();
        // A crash in the middle of the next write left half a file behind.
        File.WriteAllText(PrefsPath + ".tmp", "{\"ints\":{\"best\":99");

        // Loading ignores the leftover, so the value is 10 and not the 99 in the half-written
        // file.
        var q = Open();
        Assert.Equal(10, q.GetInt("best"));
        Assert.Equal(0, _log.errorCount);

        // The save gets past the leftover under the same temporary name, and afterwards only
        // prefs.json remains.
        q.SetInt("best", 11);
        Assert.True(q.Save());
        Assert.Equal(new[] { "prefs.json" }, FilesHere());
        Assert.Equal(11, Open().GetInt("best"));
    }

    [Fact]
    public void Autosave_waits_for_the_delay_after_the_first_unsaved_write()
    {
        var p = Open();
        p.Tick(99.0);
        // Written during the frame that ticks at 100 s.
        p.SetInt("coins", 1);
        // The store learns the time only from Tick, so the delay runs from this first tick after
        // the write and not from the earlier one at 99 s.
        p.Tick(100.0);

        p.Tick(100.5);
        p.SetInt("coins", 2); // a later write does not push the save back
        p.Tick(100.99);
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(0, p.saveCount);

        // Exactly 1 s after the tick at 100 s, which is the default delay, so reaching the delay
        // is enough. The one save carries both writes, hence the value 2.
        p.Tick(101.0);
        Assert.Equal(1, p.saveCount);
        Assert.Equal(2, Open().GetInt("coins"));

        p.Tick(105.0);
        Assert.Equal(1, p.saveCount);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.25)]
    public void In_the_frame_loop_autosave_comes_only_after_the_delay_has_passed_since_the_write(double delay)
    {
        // The host advances this clock frame by frame, so the measured times do not depend on the
        // speed of the machine.
        var clock = new ManualClock();
        var host = HeadlessHost.Create(fixedDeltaTime: 1f / 60f, prefsDir: _dir.path, clock: clock);
        var prefs = host.engine.prefs;
        prefs.autosaveDelay = delay;
        host.RunFrames(30);

        double writtenAt = clock.realSeconds;
        prefs.SetInt("coins", 5);
        double savedAt = -1;
        // 200 frames at 60 a second are about 3.3 s, well beyond the longer delay of 1 s, so the
        // loop ends even if no save ever comes.
        for (int i = 0; i < 200 && savedAt < 0; i++)
        {
            host.RunFrames(1);
            // The frame ticks the store before the headless clock moves on to the next frame.
            if (prefs.saveCount > 0) savedAt = clock.realSeconds - host.fixedDeltaTime;
        }

        Assert.True(savedAt > 0, "never saved");
        // The lower bound forgives only rounding. The upper one allows one and a half frames,
        // because a save can only happen on a tick: with a delay of 0.25 s it must fall between
        // 0.25 and 0.275 s after the write.
        Assert.True(savedAt - writtenAt >= delay - 1e-9, $"saved {savedAt - writtenAt:F4} s after the write");
        Assert.True(savedAt - writtenAt <= delay + 1.5 / 60, $"saved {savedAt - writtenAt:F4} s after the write");
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_values_and_is_retried_by_autosave()
    {
        var p = Open();
        p.SetInt("best", 50);
        p.Save();
        // Something in the way of the temporary file makes the write fail.
        Directory.CreateDirectory(PrefsPath + ".tmp");

        // Nothing is unsaved at this point; the tick only sets the store's time to 10 s, from
        // which the later ticks are judged.
        p.Tick(10);
        p.SetInt("best", 60);
        Assert.False(p.Save());

        Assert.Equal(1, _log.errorCount);
        Assert.Contains(_log.recent, l => l.StartsWith("[error] cannot save preferences", StringComparison.Ordinal));
        Assert.Equal(60, p.GetInt("best"));
        Assert.True(p.hasUnsavedChanges);
        // The failed write left the old file whole, with 50 in it. This store gets a logger of its
        // own, so it adds nothing to the count in _log.
        Assert.Equal(50, new Preferences(PrefsPath, new Logger(null, false)).GetInt("best"));

        Directory.Delete(PrefsPath + ".tmp");
        // With the way clear, 10.5 s is still too early for a retry, while the tick at 11.5 s
        // makes one and succeeds.
        p.Tick(10.5);
        Assert.True(p.hasUnsavedChanges);
        p.Tick(11.5);
        Assert.False(p.hasUnsavedChanges);
        Assert.Equal(60, Open().GetInt("best"));
    }

    [UnprivilegedFact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Saving_into_a_read_only_folder_is_logged_and_keeps_the_values()
    {
        var p = Open();
        p.SetInt("best", 50);
        // Without the write permission files in the folder can still be read, but none can be
        // created, renamed or deleted.
        File.SetUnixFileMode(_dir.path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The mode has to be restored even when a check fails, or the temporary folder could not
        // be emptied.
        try
        {
            Assert.False(p.Save());
            Assert.Equal(1, _log.errorCount);
            Assert.Equal(50, p.GetInt("best"));
            Assert.True(p.hasUnsavedChanges);
        }
        finally
        {
            File.SetUnixFileMode(_dir.path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // Needs no Tick in between: an explicit Save tries at once and does not wait out the
        // back-off from the failure.
        Assert.True(p.Save());
    }

    /// <summary>
    /// Unlike a corrupt file, one that cannot be read may be perfectly good. The store therefore
    /// neither moves nor replaces it but turns read-only, with defaults in place of the stored
    /// values.
    /// </summary>
    [UnprivilegedFact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_that_may_not_be_read_is_left_untouched_and_nothing_is_saved_over_it()
    {
        const string stored = "{\"ints\":{\"best\":5}}";
        File.WriteAllText(PrefsPath, stored);
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        try
        {
            var p = Open();

            Assert.Equal(0, p.GetInt("best"));
            Assert.Equal(1, _log.errorCount);
            Assert.NotNull(p.readOnlyReason);
            p.SetInt("best", 1);
            Assert.False(p.Save());
            // Nearly 10 s of frames, far more than the autosave delay, so an autosave that ignored
            // the read-only state would show up as a second error or another file.
            for (int i = 0; i < 600; i++) p.Tick(i / 60.0);
            Assert.Equal(1, _log.errorCount);
            Assert.Equal(new[] { "prefs.json" }, FilesHere());
        }
        finally { File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        Assert.Equal(stored, File.ReadAllText(PrefsPath));
    }

    [SkippableTheory]
    [InlineData("a folder")]
    [InlineData("a link into a folder that may not be searched")]
    public void A_preferences_path_that_cannot_be_read_is_left_as_it_is_and_the_run_goes_on_without_saving(string what)
    {
        // Only the link case depends on permissions, so the folder case still runs on Windows and
        // as root.
        Skip.If(what.Contains("searched") && (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess),
                "running with administrator rights: every folder may be searched");
        if (what == "a folder")
        {
            Directory.CreateDirectory(PrefsPath);
            // This file inside the folder shows at the end that the folder was not emptied or
            // replaced.
            File.WriteAllText(Path.Combine(PrefsPath, "kept"), "x");
        }
        else
        {
            var locked = _dir.File("locked");
            Directory.CreateDirectory(locked);
            File.WriteAllText(Path.Combine(locked, "prefs.json"), "{\"ints\":{\"best\":5}}");
            File.CreateSymbolicLink(PrefsPath, Path.Combine(locked, "prefs.json"));
            // On Unix the execute permission of a folder is what allows a path to pass through it.
            // Without it the link cannot be followed, although the folder's names may still be
            // listed. The Windows check only guards the call, as this case is skipped there.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        // Taken before the store opens, so any file set aside or temporary file would make a
        // difference. In the folder case the list is empty, because FilesHere leaves folders out.
        var before = FilesHere();

        var p = Open();
        p.SetInt("best", 9);
        for (int i = 0; i < 600; i++) p.Tick(i / 60.0);
        Assert.False(p.Save());

        Assert.Equal(9, p.GetInt("best"));
        Assert.Equal(1, _log.errorCount);
        Assert.Contains(_log.recent, l => l.Contains("cannot be read") && l.Contains("not saved this run"));
        Assert.Equal(before, FilesHere());
        Assert.Equal(0, p.saveCount);
        Assert.Null(p.setAsidePath);
        if (what == "a folder") Assert.Equal(new[] { "kept" }, Directory.GetFiles(PrefsPath).Select(Path.GetFileName));
    }

    [Fact]
    public void A_store_made_read_only_keeps_changes_in_memory_and_writes_nothing()
    {
        var p = Open();
        p.MakeReadOnly("another instance has the folder");
        // The first reason stands: the second call neither replaces it nor logs another error.
        p.MakeReadOnly("said twice");
        p.SetInt("best", 4);
        for (int i = 0; i < 300; i++) p.Tick(i / 60.0);

        Assert.False(p.Save());
        Assert.Equal(4, p.GetInt("best"));
        Assert.Empty(FilesHere());
        Assert.Equal(1, _log.errorCount);
        Assert.Contains(_log.recent, l => l.Contains("another instance has the folder"));
    }

    /// <summary>
    /// The limit itself is still allowed: a file of exactly MaxFileBytes loads and gives 42, and
    /// one byte more sets it aside.
    /// </summary>
    [Theory]
    [InlineData(Preferences.MaxFileBytes, false)]
    [InlineData(Preferences.MaxFileBytes + 1, true)]
    [InlineData(50L * 1024 * 1024, true)]
    public void A_file_over_the_size_cap_is_set_aside_unread(long size, bool setAside)
    {
        // A valid file padded with spaces to the size.
        const string head = "{\"ints\":{\"best\":42},\"texts\":{}}";
        using (var f = new FileStream(PrefsPath, FileMode.Create))
        {
            f.Write(System.Text.Encoding.UTF8.GetBytes(head));
            // Spaces after the closing brace are valid JSON, so the file one byte over the cap
            // would load if it were read; only its size can be the reason for setting it aside.
            if (size <= 2 * Preferences.MaxFileBytes)
            {
                // The head is plain ASCII, so its character count equals the bytes already written
                // and the file ends at exactly the wanted size.
                var pad = new byte[size - head.Length];
                Array.Fill(pad, (byte)' ');
                f.Write(pad);
            }
            else f.SetLength(size);     // a sparse file: the NUL bytes would not even parse, were it read
        }

        var p = Open();

        Assert.Equal(setAside ? 0 : 42, p.GetInt("best"));
        Assert.Equal(setAside ? 1 : 0, _log.errorCount);
        if (setAside)
        {
            Assert.Contains(_log.recent, l => l.Contains("larger than 1 MB"));
            // The file is moved whole, not cut to the cap.
            Assert.Equal(size, new FileInfo(p.setAsidePath!).Length);
            Assert.False(File.Exists(PrefsPath));
        }
    }

    [SkippableFact]
    public void A_preferences_link_to_an_endless_device_is_read_no_further_than_the_cap()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "/dev/zero as on Linux");
        // The device never ends and its reported length says nothing about that, so a check of the
        // file size is not enough. The load must count the bytes while reading, or this test would
        // not finish.
        File.CreateSymbolicLink(PrefsPath, "/dev/zero");

        var p = Open();

        Assert.Equal(1, _log.errorCount);
        Assert.Contains(_log.recent, l => l.Contains("larger than 1 MB"));
        Assert.NotNull(p.setAsidePath);
        Assert.Equal("/dev/zero", new FileInfo(p.setAsidePath!).LinkTarget);   // the link was moved, not the device
    }

    [Fact]
    public void A_symlinked_preferences_file_stays_a_link_and_its_target_gets_the_save()
    {
        var data = _dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"ints\":{\"best\":5}}");
        // The target is relative, so it is resolved from the folder that holds the link, not from
        // the working directory.
        File.CreateSymbolicLink(PrefsPath, "data/prefs.json");

        var p = Open();
        Assert.Equal(5, p.GetInt("best"));
        p.SetInt("best", 6);
        Assert.True(p.Save());

        // Renaming a temporary file onto the link's path would replace the link with a plain file;
        // the save has to go to the link's target instead.
        Assert.Equal("data/prefs.json", new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(6, new Preferences(Path.Combine(data, "prefs.json"), _log).GetInt("best"));
        // No temporary file stays behind beside the target either.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(data).Select(Path.GetFileName));
        Assert.Equal(0, _log.errorCount);
    }

    [Fact]
    public void Unknown_top_level_keys_are_kept_and_written_back_after_ints_and_texts()
    {
        // The unknown keys stand before, between and after the two known sections and cover each
        // kind of JSON value, nested ones included.
        File.WriteAllText(PrefsPath, """
            {
              "version": 3,
              "ints": { "best": 5 },
              "cloud": { "user": "ann", "slots": [1, 2, { "x": null }] },
              "texts": { "car": "taxi" },
              "note": "kept",
              "flag": true,
              "nothing": null
            }
            """);

        var p = Open();
        p.SetInt("best", 6);
        Assert.True(p.Save());

        var saved = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(PrefsPath))!.AsObject();
        // The known sections come first, and the others follow in the order they had in the file.
        Assert.Equal(new[] { "ints", "texts", "version", "cloud", "note", "flag", "nothing" }, saved.Select(kv => kv.Key));
        Assert.Equal(6, (int)saved["ints"]!["best"]!);
        Assert.Equal("taxi", (string)saved["texts"]!["car"]!);
        Assert.Equal(3, (int)saved["version"]!);
        Assert.Equal("""{"user":"ann","slots":[1,2,{"x":null}]}""", saved["cloud"]!.ToJsonString());
        Assert.Equal("kept", (string)saved["note"]!);
        Assert.True((bool)saved["flag"]!);
        // The indexer gives null both for a JSON null and for an absent key; the list of keys
        // checked above shows that the key is there.
        Assert.Null(saved["nothing"]);
        // And again: a second save keeps them too.
        p.SetInt("best", 7);
        Assert.True(p.Save());
        Assert.Equal(3, (int)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(PrefsPath))!["version"]!);
    }

    [Fact]
    public void The_file_format_is_unchanged()
    {
        var p = Open();
        p.SetInt("best", 5);
        // Set after "best" but expected before it, so the file's order comes from the keys and not
        // from the order of the calls.
        p.SetInt("a", -1);
        p.SetString("car", "taxi");
        Assert.True(p.Save());

        // Pins the exact text, indentation included. Line endings are unified first, so the
        // comparison also holds on Windows.
        Assert.Equal("{\n  \"ints\": {\n    \"a\": -1,\n    \"best\": 5\n  },\n  \"texts\": {\n    \"car\": \"taxi\"\n  }\n}",
                     File.ReadAllText(PrefsPath).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_failing_save_backs_off_up_to_a_minute_and_logs_each_kind_of_error_once()
    {
        var p = Open();
        p.SetInt("best", 1);
        // Something in the way of the temporary file makes every write fail the same way.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        var attempts = new List<double>();
        int failures = 0;
        // Five minutes of frames at 60 a second. Attempts cannot be seen directly, so each rise in
        // the failure count is recorded as one at the time of that tick.
        for (int i = 0; i <= 300 * 60; i++)
        {
            double t = i / 60.0;
            p.Tick(t);
            if (p.saveBackoff.failures != failures) { failures = p.saveBackoff.failures; attempts.Add(t); }
        }

        // After the autosave delay, waits of 1, 2, 4 … 32 s, then a minute each.
        Assert.Equal(new[] { 1.0, 2, 4, 8, 16, 32, 64, 124, 184, 244 }, attempts.Select(a => System.Math.Round(a, 6)));
        // Doubling the wait of 32 s would give 64, but it is held at 60: after the attempt at 64 s
        // come 124, 184 and 244, and the next would be due at 304, after the loop has ended.
        Assert.Equal(60.0, p.saveBackoff.currentWait);
        // All ten attempts failed in the same way, so only the first was logged.
        Assert.Equal(1, _log.errorCount);
        Assert.Contains(_log.recent, l => l.StartsWith("[error] cannot save preferences", StringComparison.Ordinal));

        // A new kind of failure is news once more.
        Directory.Delete(PrefsPath + ".tmp");
        Directory.CreateDirectory(PrefsPath);
        // Time goes on from 300 s rather than starting over. With waits of at most a minute, 130 s
        // hold at least two attempts, yet the new kind of failure adds only one error.
        for (int i = 0; i <= 130 * 60; i++) p.Tick(300 + i / 60.0);
        Assert.Equal(2, _log.errorCount);
        Assert.Contains(_log.recent, l => l.Contains("is a folder"));

        // The way clears: the next attempt saves, says so once, and the waits start over.
        Directory.Delete(PrefsPath);
        // 61 s is just longer than the longest wait, so an attempt must fall within this loop
        // wherever the back-off stood when the folder was removed.
        for (int i = 0; i <= 61 * 60; i++) p.Tick(430 + i / 60.0);
        Assert.False(p.hasUnsavedChanges);
        Assert.Equal(1, p.GetInt("best"));
        Assert.Equal(1, Open().GetInt("best"));
        Assert.Equal(0, p.saveBackoff.failures);
        Assert.Contains(_log.recent, l => l.StartsWith("[info] preferences saved to", StringComparison.Ordinal) && l.Contains("again after"));
        // The recovery is logged as info, so the error count stays at the two kinds of failure.
        Assert.Equal(2, _log.errorCount);
    }

    [Fact]
    public void Without_a_file_the_store_keeps_values_in_memory()
    {
        // A null path means there is no file. Save then still reports success and clears the
        // unsaved flag, so callers need no special case.
        var p = new Preferences(null, _log);
        p.SetInt("best", 9);

        Assert.True(p.Save());
        Assert.Equal(9, p.GetInt("best"));
        Assert.False(p.hasUnsavedChanges);
    }
}
