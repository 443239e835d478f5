using NearMiss.Game.Runs;

namespace NearMiss.Tests;

/// <summary>
/// Playbacks one after another in one process (as the rank service plays them) share what the process keeps
/// made (the sky, the icons, the sounds) and the game's statics: none of it may carry anything from one playback
/// into the next. A playback passes only if every recorded checksum (one each <see cref="NearMiss.Game.Replays.Replay.ChecksumEvery"/>
/// frames) and the run's outcome match, so each one here reproduces the recording exactly; a fresh process plays
/// the first replay to the same report.
/// </summary>
public sealed class PlaybackAfterPlaybackTests
{
    [Fact]
    public void A_replay_played_again_after_another_plays_as_it_did_first_and_as_in_a_fresh_process()
    {
        // A: a daily run on the road judged from the road alone; B: a classic run with fair traffic, crashing into it.
        var a = RecordedRun.Record(8, 0, 17, 2400, Driver.autopilot, daily: new DateOnly(2026, 5, 4));
        var b = RecordedRun.Record(3, 1, 5, 1800, Driver.menusOnly, fairTraffic: true);

        var first = ReplaySimulation.Run(a.bytes);
        var other = ReplaySimulation.Run(b.bytes);
        var again = ReplaySimulation.Run(a.bytes);
        foreach (var (played, rec) in new[] { (first, a), (other, b), (again, a) })
        {
            Assert.True(played.ok, played.message);
            Assert.Equal(rec.replay.frames, played.framesPlayed);
            Assert.True(played.outcome!.SameAs(rec.replay.outcome), $"{played.outcome} != {rec.replay.outcome}");
        }
        Assert.Equal(first.outcome, again.outcome);
        Assert.Equal(first.slowMotion, again.slowMotion);

        using var dir = new TempDir();
        string file = Path.Combine(dir.path, "a.nmreplay"), report = Path.Combine(dir.path, "play.json");
        File.WriteAllBytes(file, a.bytes);
        var fresh = ExeProcess.Run(new[] { "--headless", "--replay", file, "--report", report });
        Assert.Equal(0, fresh.code);
        var there = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(0, there.GetProperty("replay").GetProperty("divergedAt").GetInt32());
        Assert.Equal(a.replay.frames, there.GetProperty("frames").GetInt32());
        Assert.Equal(first.outcome!.score, there.GetProperty("score").GetInt64());
    }
}
