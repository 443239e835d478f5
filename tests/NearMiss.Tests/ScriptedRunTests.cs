using System.Text.Json;

namespace NearMiss.Tests;

/// <summary>
/// One whole run through the executable, played by an input script with no autopilot: it rides between two
/// lanes (near misses and a crash or two), takes the toll gate's ramp and coin in the middle of the road, then
/// rides the rumble strip until the run ends. The configuration is a fixed copy of the shipped one, so retuning
/// the game's traffic does not move the events the script was written against.
/// </summary>
[Collection(ProgramMainCollection.Name)]
public sealed class ScriptedRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-run-" + Guid.NewGuid().ToString("N"));

    public ScriptedRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    [Fact]
    public void A_scripted_run_crashes_brushes_past_jumps_collects_rides_the_strip_and_ends_as_reported()
    {
        var report = Path.Combine(_dir, "run.json");
        var prefs = Path.Combine(_dir, "prefs");
        int code = Program.Main(new[]
        {
            "--headless", "--frames", "2200", "--seed", "1", "--prefs-dir", prefs, "--report", report,
            "--config", Fixture("scripted-run.json"), "--script", Fixture("scripted-run.txt"),
        });
        Assert.Equal(0, code);
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        int Count(string key) => r.GetProperty(key).GetInt32();

        Assert.Equal("END", r.GetProperty("gameState").GetString());
        Assert.True(Count("crashes") >= 1);
        Assert.True(Count("nearMisses") >= 1);
        Assert.True(Count("jumps") >= 1);
        Assert.True(Count("coins") >= 1);
        Assert.True(Count("rumbleMetres") > 0);
        Assert.Equal(1, Count("gameOvers"));
        Assert.True(Count("combo") >= 2);

        // The counters agree with what the game logged as it happened (a line written once with its repeat count
        // counts as often as it was logged).
        var log = Expanded(File.ReadAllLines(Path.Combine(prefs, "nearmiss.log")));
        int Lines(string text) => log.Count(l => l.Contains("[info] " + text, StringComparison.Ordinal));
        Assert.Equal(Count("crashes"), Lines("hit!! -hp by "));
        Assert.Equal(Count("coins"), Lines("eat"));
        Assert.True(Lines("fly") >= Count("jumps"));          // a ramp met in the air logs without a new jump
        Assert.Equal(1, Lines("hp1="));
        // hp1 ran out on the strip, hp2 held: no wreck.
        Assert.True(r.GetProperty("hp1").GetSingle() < 0);
        Assert.True(r.GetProperty("hp2").GetSingle() >= 0);
    }

    /// <summary>The log's lines with each "(repeated N more times)" turned back into N copies of the line before it.</summary>
    private static List<string> Expanded(string[] lines)
    {
        var all = new List<string>();
        foreach (var line in lines)
        {
            var m = System.Text.RegularExpressions.Regex.Match(line, @"\] \(repeated (\d+) more times?\)$");
            if (m.Success && all.Count > 0) all.AddRange(Enumerable.Repeat(all[^1], int.Parse(m.Groups[1].Value)));
            else all.Add(line);
        }
        return all;
    }
}
