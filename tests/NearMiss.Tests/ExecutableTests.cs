/*
 * Runs whole headless games through Program.Main and judges them by exit code, by the JSON report
 * and by the files left in the preferences folder. RunHeadless is the path for launches that must
 * succeed: it adds a fixed seed, the preferences folder and the report path, then returns the
 * parsed report. Tests expecting another exit code call Main themselves. What a test puts in the
 * preferences folder beforehand is what the game finds at start-up.
 */
using System.Text.Json;

namespace NearMiss.Tests;

/// <summary>The executable end to end, headless: a script drives a run and the report tells where it got.</summary>
[Collection(ProgramMainCollection.Name)]
public sealed class ExecutableTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-exe-" + Guid.NewGuid().ToString("N"));

    public ExecutableTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// This helper's name hides System.IO.File inside the class, which is why the real one is
    /// written out in full everywhere here.
    /// </summary>
    private string File(string name, string text)
    {
        var p = Path.Combine(_dir, name);
        System.IO.File.WriteAllText(p, text);
        return p;
    }

    /// <summary>
    /// Asserts exit code 0 before opening the report, so a failed launch shows as a wrong code and
    /// not as a missing file.
    /// </summary>
    private JsonElement RunHeadless(params string[] extra)
    {
        var report = Path.Combine(_dir, "r.json");
        var args = new List<string> { "--headless", "--prefs-dir", Path.Combine(_dir, "prefs"), "--report", report, "--seed", "5" };
        args.AddRange(extra);
        Assert.Equal(0, Program.Main(args.ToArray()));
        return JsonDocument.Parse(System.IO.File.ReadAllText(report)).RootElement;
    }

    [Fact]
    public void A_scripted_drive_to_the_right_is_reported()
    {
        var script = File("drive.txt", """
            # claim the first day's reward, start, then drag to the right
            3 click btnGet
            4 click btnClose
            5 click btnStart
            40 down 500 560
            41 move 580 560
            42 move 660 560
            43 up
            """);
        var r = RunHeadless("--frames", "240", "--fixed-dt", "0.02", "--script", script);
        Assert.Equal(240, r.GetProperty("frames").GetInt32());
        Assert.Equal("PLAYING", r.GetProperty("gameState").GetString());
        var car = r.GetProperty("car");
        float x = car.GetProperty("x").GetSingle(), z = car.GetProperty("z").GetSingle();
        // The drag runs from x 500 to 660, and moving right must give a positive x. The upper
        // bound catches a car thrown far off to the side.
        Assert.InRange(x, 0.01f, 8f);
        // Driving began in frame 5's update: 236 frames of 0.02 s at 90 units per second.
        Assert.Equal(90f * 236 * 0.02f, z, 1);
        // The police car must still be behind the player.
        Assert.True(r.GetProperty("police").GetProperty("z").GetSingle() < z);
        // The score follows the distance: 236 frames at 1.8 units each is 424.8, so at least 423
        // is expected, with one point of slack for rounding.
        Assert.True(r.GetProperty("score").GetInt32() >= (int)z - 1);
        Assert.Equal(100f, r.GetProperty("hp1").GetSingle());
        // No logged errors but some info lines: the second check shows that the log counter is
        // really counting.
        Assert.Equal(0, r.GetProperty("logError").GetInt32());
        Assert.True(r.GetProperty("logInfo").GetInt32() > 0);
        Assert.Equal(0, r.GetProperty("scriptErrors").GetArrayLength());
    }

    [Fact]
    public void Revive_offers_and_revives_are_counted_in_the_report()
    {
        // A rumble strip that drains the first bar at once ends the run as soon as the car reaches it.
        var cfg = System.Text.Json.Nodes.JsonNode.Parse(System.IO.File.ReadAllText(NearMiss.Game.GameSession.DefaultConfigPath))!;
        // At 5000 a metre, a bar of 100 is gone after 0.02 m on the strip.
        cfg["减速带上每米扣多少HP1"] = 5000;
        var config = File("wreck.json", cfg.ToJsonString());
        // The Left key is never released, so the car keeps steering until it reaches the strip at
        // the roadside.
        var script = File("wreck.txt", """
            5 click btnStart
            10 keydown Left
            """);
        var r = RunHeadless("--frames", "200", "--config", config, "--script", script);
        Assert.Equal("END", r.GetProperty("gameState").GetString());
        // The offer is counted when it is made. Nothing in the script accepts it, so the revive
        // count stays at 0 and the run stays ended.
        Assert.Equal(1, r.GetProperty("reviveOffers").GetInt32());
        Assert.Equal(0, r.GetProperty("revives").GetInt32());
    }

    [Fact]
    public void A_malformed_configuration_stops_start_up_with_code_4()
    {
        // The JSON itself is well formed; the speed is text where a number is needed, so the
        // failure comes from reading the field.
        var cfg = File("bad.json", "{\n  \"car\": [ { \"前进速度\": \"fast\" } ]\n}");
        var prefs = Path.Combine(_dir, "prefs");
        Assert.Equal(4, Program.Main(new[] { "--headless", "--frames", "3", "--config", cfg, "--prefs-dir", prefs }));
        // A configuration file that does not exist ends with the same code as one that cannot be
        // read.
        Assert.Equal(4, Program.Main(new[] { "--headless", "--frames", "3", "--config", Path.Combine(_dir, "missing.json"), "--prefs-dir", prefs }));
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_a_failure_not_a_crash()
    {
        var prefs = Path.Combine(_dir, "prefs");
        var report = Path.Combine(_dir, "no-such-folder", "deeper", "r.json");
        // A regular file stands where the path needs a folder, so the folder cannot be created.
        // This works whatever rights the test runs with, unlike a read-only folder.
        File("blocker", "a file where the report's folder should be");
        var blocked = Path.Combine(_dir, "blocker", "r.json");
        Assert.Equal(1, Program.Main(new[] { "--headless", "--frames", "3", "--prefs-dir", prefs, "--report", blocked }));
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "3", "--prefs-dir", prefs, "--report", report }));
        Assert.True(System.IO.File.Exists(report));       // missing folders are made
    }

    [Fact]
    public void A_corrupt_preferences_file_is_set_aside_and_the_game_runs_on_defaults()
    {
        var prefs = Path.Combine(_dir, "prefs");
        Directory.CreateDirectory(prefs);
        System.IO.File.WriteAllText(Path.Combine(prefs, "prefs.json"), "{ this is not json");
        // RunHeadless uses this same preferences folder, so the game meets the broken file at
        // start-up and must still exit with 0.
        var r = RunHeadless("--frames", "30");
        Assert.Equal("START", r.GetProperty("gameState").GetString());
        // Exactly one error is logged, and the unreadable file is kept under a new name so its
        // contents are not lost.
        Assert.Equal(1, r.GetProperty("logError").GetInt32());
        Assert.Single(Directory.GetFiles(prefs, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_symlinked_preferences_file_stays_a_link_and_keeps_keys_the_game_does_not_know()
    {
        var prefs = Path.Combine(_dir, "prefs");
        var synced = Path.Combine(_dir, "synced");
        Directory.CreateDirectory(prefs);
        Directory.CreateDirectory(synced);
        System.IO.File.WriteAllText(Path.Combine(synced, "prefs.json"), "{\"ints\":{},\"texts\":{},\"syncedBy\":\"another tool\"}");
        // A relative link target is resolved from the folder holding the link, so "../synced"
        // leads from prefs to its sibling.
        System.IO.File.CreateSymbolicLink(Path.Combine(prefs, "prefs.json"), "../synced/prefs.json");
        var script = File("claim.txt", "3 click btnGet\n4 click btnClose\n");

        var r = RunHeadless("--frames", "200", "--script", script);

        Assert.Equal(0, r.GetProperty("logError").GetInt32());
        // Saving by renaming a new file over this path would replace the link with a plain file,
        // and LinkTarget would then be null.
        Assert.Equal("../synced/prefs.json", new FileInfo(Path.Combine(prefs, "prefs.json")).LinkTarget);
        var saved = System.Text.Json.Nodes.JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(synced, "prefs.json")))!;
        // A key the game has no use for must survive the load and save, so the file cannot be
        // rebuilt from known keys alone.
        Assert.Equal("another tool", (string)saved["syncedBy"]!);
        Assert.NotEmpty(saved["ints"]!.AsObject());          // the reward claimed was saved through the link
        // The pattern also matches names with something after prefs.json, so a leftover temporary
        // or set-aside copy beside the link would be caught.
        Assert.DoesNotContain(Directory.GetFiles(prefs, "prefs.json*"), f => !f.EndsWith("prefs.json", StringComparison.Ordinal));
    }
}
