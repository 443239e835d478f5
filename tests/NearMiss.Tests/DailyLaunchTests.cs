/*
 * Launches the executable as separate processes with --daily and compares what their reports say
 * about the run. Launch plays the same script each time with its own preferences and report, and
 * Road boils a report down to one string. Equal strings for one date under different seeds, and a
 * different string for the next date, show that the date decides the road.
 */
using System.Text.Json;

namespace NearMiss.Tests;

/// <summary>--daily on the executable: two launches with different seeds drive the same day's road.</summary>
public sealed class DailyLaunchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-dailylaunch-" + Guid.NewGuid().ToString("N"));

    public DailyLaunchTests()
    {
        Directory.CreateDirectory(_dir);
        // The login reward opens first on a new player's first day: the script claims and closes it.
        File.WriteAllText(Path.Combine(_dir, "script.txt"), "20 click btnGet\n40 click btnClose\n");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private JsonElement Launch(string name, string seed, string day)
    {
        var report = Path.Combine(_dir, name + ".json");
        var r = ExeProcess.Run(new[]
        {
            "--headless", "--frames", "1500", "--seed", seed, "--daily", day, "--prefs-dir", Path.Combine(_dir, name),
            "--script", Path.Combine(_dir, "script.txt"), "--report", report,
        });
        // Passing stderr as the message puts the game's own explanation in the test output when a
        // launch fails.
        Assert.True(r.code == 0, r.stderr);
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    /// <summary>
    /// Joins spawn counts, score, crashes, near misses and the car's state, so one comparison
    /// covers them all and a failure prints both sides.
    /// </summary>
    private static string Road(JsonElement r) =>
        $"{r.GetProperty("spawned")} score {r.GetProperty("score")} crashes {r.GetProperty("crashes")} near misses {r.GetProperty("nearMisses")} " +
        $"car {r.GetProperty("car")}";

    [Fact]
    public void Two_launches_with_other_seeds_drive_the_same_daily_road()
    {
        var a = Launch("a", "1", "2026-03-14");
        var b = Launch("b", "987654", "2026-03-14");
        var other = Launch("c", "1", "2026-03-15");
        Assert.Equal("daily", a.GetProperty("daily").GetProperty("mode").GetString());
        Assert.Equal("2026-03-14", a.GetProperty("daily").GetProperty("date").GetString());
        // Two runs that never got going would also match, so the road must first be shown to carry
        // traffic.
        Assert.True(a.GetProperty("spawned").GetProperty("traffic").GetInt32() > 10, Road(a));
        Assert.Equal(Road(a), Road(b));
        Assert.NotEqual(Road(a), Road(other));
    }
}
