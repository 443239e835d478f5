
/*
 * Records a short run with the real executable, plays it back, then spoils the same file step by
 * step to reach each way a playback can fail. The steps build on each other: every edit overwrites
 * the one replay file, so their order matters. Exit code 0 means the playback matched, 6 that it
 * diverged and 7 that the replay was refused.
 */
namespace NearMiss.Tests;

/// <summary>--record and --replay as a player's shell runs them: the exit codes and the one line each outcome prints.</summary>
public sealed class ReplayCommandLineTests
{
    [Fact]
    public void A_recorded_launch_replays_to_the_same_report_and_edited_ones_diverge_or_are_refused()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.path, "run.nmreplay");
        var rec = ExeProcess.Run(new[] { "--headless", "--frames", "900", "--autopilot", "--seed", "4", "--jitter-dt", "4",
            "--prefs-dir", Path.Combine(dir.path, "p"), "--record", file, "--report", Path.Combine(dir.path, "rec.json") });
        Assert.Equal(0, rec.code);
        Assert.True(File.Exists(file));

        var play = ExeProcess.Run(new[] { "--headless", "--replay", file, "--report", Path.Combine(dir.path, "play.json") });
        Assert.Equal(0, play.code);
        var a = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.path, "rec.json"))).RootElement;
        var b = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.path, "play.json"))).RootElement;
        // Raw JSON text is compared, so gameTime must agree digit for digit and not just within a
        // tolerance.
        foreach (var key in new[] { "frames", "gameTime", "score", "crashes", "nearMisses", "jumps", "hp1", "hp2" })
            Assert.Equal(a.GetProperty(key).GetRawText(), b.GetProperty(key).GetRawText());
        Assert.Equal(0, b.GetProperty("replay").GetProperty("divergedAt").GetInt32());

        var replay = NearMiss.Game.Replays.Replay.FromBytes(File.ReadAllBytes(file));
        // One frame lasts half as long again. Divergence is noticed only at a recorded checksum,
        // so the change at index 450 is reported at frame 480.
        replay.frameTimes[450] *= 1.5f;
        File.WriteAllBytes(file, replay.ToBytes());
        var diverged = ExeProcess.Run(new[] { "--headless", "--replay", file });
        Assert.Equal(6, diverged.code);
        Assert.Equal("nearmiss: replay diverges at frame 480", diverged.OneMessage());

        // The stretched frame is still in the file, yet the code is 7 and not 6: the build is
        // checked before a playback can diverge.
        replay.buildId = "ffffffffffffffffffffffffffffffff";
        File.WriteAllBytes(file, replay.ToBytes());
        var refused = ExeProcess.Run(new[] { "--headless", "--replay", file });
        Assert.Equal(7, refused.code);
        Assert.Contains("was recorded by another build of the game", refused.OneMessage());

        File.WriteAllText(file, "not a replay");
        var unreadable = ExeProcess.Run(new[] { "--headless", "--replay", file });
        Assert.Equal(7, unreadable.code);
        Assert.Equal($"nearmiss: cannot play the replay {file}: it is not a NearMiss replay", unreadable.OneMessage());
    }
}
