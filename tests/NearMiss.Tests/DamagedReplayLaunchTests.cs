using NearMiss.Platform;

namespace NearMiss.Tests;

/// <summary>
/// --replay of a damaged or hostile file, as a player's shell runs it: refused (exit 7) with one line giving the
/// reason, never the "unexpected failure" of exit 1; and the replay file is read no further than a replay can be long.
/// </summary>
public sealed class DamagedReplayLaunchTests
{
    // What is damaged in a recorded replay → the end of the one line printed.
    public static TheoryData<string, string> Damage => new()
    {
        { "input", "two input entries for one frame" },
        { "frame time", "the time of frame 8 (1E+30 s) is not one the game records (0 to 0.1 s)" },
        { "start date", "its start date (9999-12-31) is after 9998-12-31, too late for the game's clock to run on from" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_replay_is_refused_with_its_reason(string what, string reason)
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.path, "run.nmreplay");
        var rec = ExeProcess.Run(new[] { "--headless", "--frames", "240", "--autopilot", "--seed", "4", "--prefs-dir", Path.Combine(dir.path, "p"), "--record", file });
        Assert.Equal(0, rec.code);
        var replay = NearMiss.Game.Replays.Replay.FromBytes(File.ReadAllBytes(file));
        switch (what)
        {
            case "input":
                var w = new ByteWriter(16);
                foreach (ulong n in new ulong[] { 1, 1, 32, 0, 1, 33 }) w.VarUInt(n);
                replay.input = w.ToArray();
                break;
            case "frame time": replay.frameTimes[7] = 1e30f; break;
            case "start date": replay.startLocalTicks = DateTime.MaxValue.Ticks; break;
        }
        File.WriteAllBytes(file, replay.ToBytes());
        var played = ExeProcess.Run(new[] { "--headless", "--replay", file });
        Assert.Equal((7, $"nearmiss: cannot play the replay {file}: {reason}"), (played.code, played.OneMessage()));
    }

    [Fact]
    public void The_replay_file_is_read_no_further_than_a_replay_can_be_long_and_a_folder_is_named_so()
    {
        using var dir = new TempDir();
        Assert.Equal("it is a folder, not a file", Assert.Throws<IOException>(() => ReplayLaunch.ReadFile(dir.path)).Message);
        Assert.Equal("there is no such file", Assert.Throws<IOException>(() => ReplayLaunch.ReadFile(Path.Combine(dir.path, "none"))).Message);
        if (File.Exists("/dev/zero"))
            Assert.Equal("it is larger than 64 MB, too large to be a replay", Assert.Throws<IOException>(() => ReplayLaunch.ReadFile("/dev/zero")).Message);
        var big = Path.Combine(dir.path, "big.nmreplay");
        using (var f = File.Create(big)) f.SetLength(NearMiss.Game.Replays.Replay.MaxBodyBytes + 1L);
        Assert.Contains("too large to be a replay", Assert.Throws<IOException>(() => ReplayLaunch.ReadFile(big)).Message);
    }
}
