/*
 * Tests the preferences store against real files in a temporary folder: defaults, saving, corrupt
 * files, autosave and failed writes. Most tests follow one path: open a store, change it, save it
 * or tick it, then open a second store on the same file to see what reached the disk. Time is
 * passed to Tick as plain seconds, so autosave is tested without waiting. One test runs the
 * engine's frame loop on a manual clock instead, to check the order of ticks and writes there.
 */
using System.Collections;
using NearMiss.Platform;

namespace NearMiss.Tests.Platform;

/// <summary>A fact that is skipped when the process may write anywhere (root), where a read-only folder proves nothing.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes xUnit report the test as skipped, with this text as the reason, instead
    /// of running it.
    /// </summary>
    public UnprivilegedFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "uses Unix file modes";
        else if (Environment.IsPrivilegedProcess) Skip = "running with administrator rights: a read-only folder stays writable";
    }
}

/// <summary>
/// One test here builds a HeadlessHost, so the class joins the collection that does not run in
/// parallel.
/// </summary>
[Collection("Game")]
public sealed class PreferencesTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Stores made by Open share this log, so errorCount adds up over them: a count still at 1
    /// after a second Open means that the second one logged nothing.
    /// </summary>
    private readonly Logger _log = new(null, toStderr: false);

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");
    /// <summary>
    /// A new store on the same path stands for a restart of the game, as it knows only what was
    /// saved.
    /// </summary>
    private Preferences Open() => new(PrefsPath, _log);
    /// <summary>
    /// Lists bare names in a fixed order, so comparing with a single name also proves that no
    /// temporary file was left.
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

        // The value equals the built-in default on purpose: it must still count as stored, so the
        // read with default 7 gives 0.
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
        // Numbers and texts are kept apart, so one key can hold both without either replacing the
        // other.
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
        p.Save();

        // Equal values must leave the store unchanged, or autosave would rewrite the file for
        // nothing.
        p.SetInt("coins", 5);
        p.SetString("car", "taxi");

        Assert.False(p.hasUnsavedChanges);
    }

    /// <summary>
    /// Rows hold a label and the file's content. Some are broken JSON; others parse but have the
    /// wrong shape, a value outside int, or a repeated key, and must be treated just the same.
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
        var aside = Assert.Single(FilesHere());
        Assert.StartsWith("prefs.json.corrupt-", aside);
        Assert.Equal(_dir.File(aside), p.setAsidePath);
        // The old content must survive the move, so that a player's damaged file can still be
        // looked at or repaired.
        Assert.Equal(content, File.ReadAllText(_dir.File(aside)));

        p.SetInt("best", 3);
        Assert.True(p.Save());
        var q = Open();
        Assert.Equal(3, q.GetInt("best"));
        // Still the one error from the first Open: the replacement file loads cleanly.
        Assert.Equal(1, _log.errorCount);
        Assert.Null(q.setAsidePath);
    }

    [Fact]
    public void A_missing_section_is_not_corrupt()
    {
        // The file has no "ints" section, which is read as having no numbers and must not cause a
        // move aside.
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

        // Loading reads only prefs.json, so the value is 10 and not the 99 in the half-written
        // file.
        var q = Open();
        Assert.Equal(10, q.GetInt("best"));
        Assert.Equal(0, _log.errorCount);

        q.SetInt("best", 11);
        Assert.True(q.Save());
        // The save has used up the stale temporary file as well, leaving just the real one.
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
        // The delay counts from this tick and not from the one at 99, so with a delay of one
        // second the save is due at 101.
        p.Tick(100.0);

        p.Tick(100.5);
        p.SetInt("coins", 2); // a later write does not push the save back
        p.Tick(100.99);
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(0, p.saveCount);

        p.Tick(101.0);
        Assert.Equal(1, p.saveCount);
        // The save writes the values as they are when it happens, so the later 2 is stored and not
        // the 1 that started the delay.
        Assert.Equal(2, Open().GetInt("coins"));

        // Nothing has changed since the save, so a tick long after the delay must not write again.
        p.Tick(105.0);
        Assert.Equal(1, p.saveCount);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.25)]
    public void In_the_frame_loop_autosave_comes_only_after_the_delay_has_passed_since_the_write(double delay)
    {
        var clock = new ManualClock();
        var host = HeadlessHost.Create(fixedDeltaTime: 1f / 60f, prefsDir: _dir.path, clock: clock);
        var prefs = host.engine.prefs;
        prefs.autosaveDelay = delay;
        // Lets the clock move off zero first, so that the write happens in the middle of a run.
        host.RunFrames(30);

        double writtenAt = clock.realSeconds;
        prefs.SetInt("coins", 5);
        double savedAt = -1;
        // 200 frames are about 3.3 s, well past the longer delay of 1 s. If no save comes, savedAt
        // stays -1 and the first assertion fails.
        for (int i = 0; i < 200 && savedAt < 0; i++)
        {
            host.RunFrames(1);
            // The frame ticks the store before the headless clock moves on to the next frame.
            if (prefs.saveCount > 0) savedAt = clock.realSeconds - host.fixedDeltaTime;
        }

        Assert.True(savedAt > 0, "never saved");
        // The small tolerance absorbs floating-point error. The upper bound below allows one and a
        // half frames, 25 ms, because a save can only happen on a frame's tick.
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

        // Gives the store a current time before the failing save, from which the retry below is
        // judged.
        p.Tick(10);
        p.SetInt("best", 60);
        Assert.False(p.Save());

        Assert.Equal(1, _log.errorCount);
        Assert.Contains(_log.recent, l => l.StartsWith("[error] cannot save preferences", StringComparison.Ordinal));
        Assert.Equal(60, p.GetInt("best"));
        Assert.True(p.hasUnsavedChanges);
        // The failed write must leave the earlier file whole, so the disk still says 50 while
        // memory says 60. A separate logger keeps this extra store out of the error count.
        Assert.Equal(50, new Preferences(PrefsPath, new Logger(null, false)).GetInt("best"));

        Directory.Delete(PrefsPath + ".tmp");
        // The obstacle is gone, but only half a second has passed since the last tick, so the
        // retry is not yet due. At 11.5 it is.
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
        // Without write permission on the folder no new file can be created in it, so the save
        // fails.
        File.SetUnixFileMode(_dir.path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.False(p.Save());
            Assert.Equal(1, _log.errorCount);
            Assert.Equal(50, p.GetInt("best"));
            Assert.True(p.hasUnsavedChanges);
        }
        finally
        {
            // Restored even when an assertion fails, since files in the folder could not be
            // removed otherwise. It also lets the last save succeed with the values kept from the
            // failed one.
            File.SetUnixFileMode(_dir.path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Assert.True(p.Save());
    }

    [UnprivilegedFact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_that_may_not_be_read_is_moved_aside_and_the_defaults_used()
    {
        File.WriteAllText(PrefsPath, "{\"ints\":{\"best\":5}}");
        // Mode None blocks reading, but on Unix renaming a file depends on the folder's
        // permissions, so it can still be moved aside.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);

        var p = Open();

        Assert.Equal(0, p.GetInt("best"));
        Assert.Equal(1, _log.errorCount);
        Assert.StartsWith("prefs.json.corrupt-", Assert.Single(FilesHere()));
    }

    [Fact]
    public void Without_a_file_the_store_keeps_values_in_memory()
    {
        // A null path means there is no file: Save reports success and clears the unsaved mark,
        // and the values last only as long as the store.
        var p = new Preferences(null, _log);
        p.SetInt("best", 9);

        Assert.True(p.Save());
        Assert.Equal(9, p.GetInt("best"));
        Assert.False(p.hasUnsavedChanges);
    }
}
