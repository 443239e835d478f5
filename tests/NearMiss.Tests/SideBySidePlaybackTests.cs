using NearMiss.Game.Runs;

namespace NearMiss.Tests;

/// <summary>
/// Games built and run at the same time in one process, each on its own thread, share nothing: eight runs
/// recorded side by side record what each records alone, and eight playbacks started together each match their
/// recording checksum for checksum (a playback passes only if every recorded checksum and the outcome match), as
/// a fresh process plays them.
/// </summary>
public sealed class SideBySidePlaybackTests
{
    private sealed record Case(int seed, int car, int jitter, int frames, Driver driver, DateOnly? daily = null, bool fair = false);

    private static readonly Case[] Cases =
    {
        new(8, 0, 17, 1500, Driver.autopilot, daily: new DateOnly(2026, 5, 4)),
        new(3, 1, 5, 1200, Driver.menusOnly, fair: true),
        new(11, 2, 18, 1500, Driver.menusOnly),
        new(1, 0, 21, 1500, Driver.autopilot),
        new(6, 1, 41, 1200, Driver.autopilot, fair: true),
        new(2, 2, 31, 1200, Driver.autopilot, daily: new DateOnly(2027, 1, 3)),
        new(9, 0, 7, 1500, Driver.menusOnly, daily: new DateOnly(2026, 12, 31)),
        new(4, 1, 13, 1500, Driver.autopilot),
    };

    private static RecordedRun.Result Record(Case c) =>
        RecordedRun.Record(c.seed, c.car, c.jitter, c.frames, c.driver, daily: c.daily, fairTraffic: c.fair);

    /// <summary>Runs every job on its own thread, all released at once, and waits for them all.</summary>
    private static T[] AllAtOnce<T>(int count, Func<int, T> job)
    {
        var results = new T[count];
        var errors = new Exception?[count];
        using var start = new Barrier(count);
        var threads = new Thread[count];
        for (int i = 0; i < count; i++)
        {
            int k = i;
            threads[k] = new Thread(() =>
            {
                start.SignalAndWait();
                try { results[k] = job(k); }
                catch (Exception e) { errors[k] = e; }
            }, 64 * 1024 * 1024) { IsBackground = true, Name = "game " + k };
            threads[k].Start();
        }
        foreach (var t in threads) t.Join();
        for (int i = 0; i < count; i++)
            if (errors[i] != null) throw new InvalidOperationException($"game {i} failed on its thread", errors[i]);
        return results;
    }

    [Fact]
    public void Eight_games_at_once_record_and_play_exactly_as_each_does_alone()
    {
        var together = AllAtOnce(Cases.Length, i => Record(Cases[i]));
        // Two of them again alone, one after another: byte for byte the same recording.
        foreach (int i in new[] { 0, 4 })
            Assert.Equal(Record(Cases[i]).bytes, together[i].bytes);

        var played = AllAtOnce(Cases.Length, i => ReplaySimulation.Run(together[i].bytes));
        for (int i = 0; i < Cases.Length; i++)
        {
            var (p, rec) = (played[i], together[i]);
            Assert.True(p.ok, $"case {i}: {p.message}");
            Assert.Equal(rec.replay.frames, p.framesPlayed);
            Assert.True(p.outcome!.SameAs(rec.replay.outcome), $"case {i}: {p.outcome} != {rec.replay.outcome}");
        }

        // A fresh process plays one of them to the same end.
        using var dir = new TempDir();
        string file = Path.Combine(dir.path, "run.nmreplay"), report = Path.Combine(dir.path, "play.json");
        File.WriteAllBytes(file, together[5].bytes);
        var fresh = ExeProcess.Run(new[] { "--headless", "--replay", file, "--report", report });
        Assert.Equal(0, fresh.code);
        var there = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(0, there.GetProperty("replay").GetProperty("divergedAt").GetInt32());
        Assert.Equal(played[5].outcome!.score, there.GetProperty("score").GetInt64());
    }
}
