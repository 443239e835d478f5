using System.Text.Json;
using System.Text.Json.Nodes;

namespace NearMiss.Platform.Tests.Services;

/// <summary>The save handed to the writer thread (the run's end): the same file as a waited save, nothing allocated per save.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Logger _log = new(null, toStderr: false);

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");

    /// <summary>What the file looked like when each save built its JSON tree: the same bytes are expected.</summary>
    private static string TreeJson(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, string>> texts, JsonObject others)
    {
        var root = new JsonObject();
        var i = new JsonObject();
        foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) i[kv.Key] = kv.Value;
        var t = new JsonObject();
        foreach (var kv in texts.OrderBy(k => k.Key, StringComparer.Ordinal)) t[kv.Key] = kv.Value;
        root["ints"] = i;
        root["texts"] = t;
        foreach (var kv in others) root[kv.Key] = kv.Value?.DeepClone();
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    [Fact]
    public void A_save_left_to_the_writer_thread_writes_what_a_built_tree_would_keys_sorted_escapes_and_unknown_keys_kept()
    {
        // Keys out of order, text that needs escaping, a key the game does not know (kept as it was read).
        File.WriteAllText(PrefsPath, "{\"ints\":{},\"texts\":{},\"future\":{\"a\":[1,2,null]},\"none\":null}");
        var p = new Preferences(PrefsPath, _log);
        p.SetInt("zeta", -3);
        p.SetInt("Alpha", 7);
        p.SetInt("beta", int.MaxValue);
        p.SetString("name", "Zoë \"fast\" <3>\n");
        p.SetString("car", "");

        Assert.True(p.SaveSoon());
        Assert.False(p.hasUnsavedChanges);
        Assert.True(p.WaitForWrites());

        var others = new JsonObject { ["future"] = JsonNode.Parse("{\"a\":[1,2,null]}"), ["none"] = null };
        Assert.Equal(TreeJson(p.storedInts, p.storedTexts, others), File.ReadAllText(PrefsPath));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir.path).Select(Path.GetFileName).ToArray());
        Assert.Equal(7, new Preferences(PrefsPath, _log).GetInt("Alpha"));
    }

    [Fact]
    public void Saves_in_quick_succession_end_with_the_last_values_on_disk_and_allocate_nothing_once_warm()
    {
        var p = new Preferences(PrefsPath, _log);
        for (int k = 0; k < 300; k++) p.SetInt("key" + k, k);
        p.SaveSoon();
        p.SetInt("best", 1);
        p.SaveSoon();
        p.WaitForWrites();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int score = 2; score <= 50; score++)
        {
            p.SetInt("best", score);
            p.SaveSoon();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(p.WaitForWrites());
        Assert.Equal(0, allocated);
        Assert.Equal(50, new Preferences(PrefsPath, _log).GetInt("best"));
    }

    [Fact]
    public void A_write_that_fails_on_the_writer_thread_keeps_the_changes_unsaved_and_says_so()
    {
        // The file's place is taken by a folder: the replace fails however often it is tried.
        var path = _dir.File("prefs.json");
        var p = new Preferences(path, _log);
        Directory.CreateDirectory(path);
        p.SetInt("best", 9);

        Assert.True(p.SaveSoon());
        Assert.False(p.WaitForWrites());
        Assert.True(p.hasUnsavedChanges);
        Assert.Equal(9, p.GetInt("best"));
    }
}
