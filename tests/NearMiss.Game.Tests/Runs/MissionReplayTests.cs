using System.Text;
using System.Text.Json.Nodes;
using NearMiss.Game.Career.Missions;
using NearMiss.Game.Replays;
using NearMiss.Game.Runs;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Runs;

/// <summary>
/// A replay carries the missions it began with: each run of a launch, played back alone and headless, finishes the
/// missions the recording finished, in the same frames, however many runs (and renewed missions) came before it.
/// </summary>
public sealed class MissionReplayTests
{
    /// <summary>Missions a car driven straight into traffic finishes in its first runs.</summary>
    private static JsonObject Start() => new()
    {
        ["level"] = 1, ["done"] = 0, ["doneAtLevel"] = 0, ["seed"] = 12, ["draws"] = 3,
        ["active"] = new JsonArray(
            Mission("score", 300), Mission("cleanDistance", 200), Mission("score", 2500)),
    };

    private static JsonObject Mission(string kind, int target) =>
        new() { ["kind"] = kind, ["target"] = target, ["within"] = 0f, ["progress"] = 0, ["done"] = false };

    [Fact]
    public void Each_run_played_back_finishes_the_same_missions_in_the_same_frames()
    {
        var recorded = new List<(int frame, string mission)>();
        var rec = RecordedRun.Record(3, 0, 14, 9000, Driver.menusOnly, missions: Start(),
            built: s => s.missions.judge.done += m => recorded.Add((s.engine.time.frameCount, m.text)));
        Assert.True(rec.runReplays.Count >= 3, $"{rec.runReplays.Count} runs ended");
        Assert.True(recorded.Count >= 3, $"{recorded.Count} missions done");
        int laterRuns = 0, differWithout = 0;
        foreach (var run in rec.runReplays)
        {
            var want = recorded.Where(d => d.frame >= run.firstFrame && d.frame <= run.lastFrame).ToList();
            var got = PlayBack(Replay.FromBytes(run.ToBytes()));
            Assert.Equal(want, got);
            if (run.startNumber < 2 || want.Count == 0) continue;
            laterRuns++;
            // Without the section the playback starts from a fresh career's missions, and finishes others.
            var bare = Replay.FromBytes(run.ToBytes());
            bare.sections.RemoveAll(kv => kv.Key == MissionBook.Key);
            if (!PlayBack(bare).SequenceEqual(want)) differWithout++;
        }
        // A run after the first finished a mission drawn at a start screen of the launch: the replay began with it.
        Assert.True(laterRuns > 0, string.Join(", ", recorded));
        Assert.True(differWithout > 0, "every later run finished the same missions without the section");
    }

    /// <summary>Plays a replay headless as <see cref="ReplaySimulation"/> does, noting each mission done and its frame.</summary>
    private static List<(int frame, string mission)> PlayBack(Replay replay)
    {
        var services = ReplayStart.Services(replay, ReplayStart.Clock(replay), logToStderr: false);
        try
        {
            var engine = new Engine(services);
            ReplayStart.ApplyAds(replay, engine);
            var host = new HeadlessHost(engine);
            var session = GameSession.Build(engine, ReplayStart.Options(replay, GameSession.DefaultConfigPath, ReplayStart.Settings(replay, services.log), batching: false, drawn: false));
            ReplayStart.Finish(replay, session);
            var done = new List<(int, string)>();
            session.missions.judge.done += m => done.Add((engine.time.frameCount, m.text));
            var player = new ReplayPlayer(replay, session);
            host.playback = player;
            while (!player.finished) host.RunFrames(240);
            Assert.False(player.diverged, player.DivergenceLine);
            return done;
        }
        finally { services.log.Dispose(); }
    }

    [Theory]
    [InlineData("{ not json", "its missions section cannot be used: the missions section is not JSON")]
    [InlineData("[1, 2]", "its missions section cannot be used: the missions section is not an object")]
    [InlineData("""{ "level": 0, "done": 0, "doneAtLevel": 0, "seed": 1, "draws": 0, "active": [] }""", "missions.level is 0")]
    public void A_replay_whose_missions_section_cannot_be_used_is_refused_saying_so(string section, string reason)
    {
        var replay = new Replay();
        replay.SetSection(MissionBook.Key, Encoding.UTF8.GetBytes(section));
        var e = Assert.Throws<ReplayFormatException>(() => Replay.FromBytes(replay.ToBytes()));
        Assert.Contains(reason, e.Message);
    }
}
