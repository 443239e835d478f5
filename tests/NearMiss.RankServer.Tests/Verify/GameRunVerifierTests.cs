/*
 * Replays recorded once by the game are posted to a fresh in-process service, and the answer is
 * checked together with what the store holds afterwards. xUnit builds one RecordedRuns for the
 * class but a new test object per case, so the replays are shared while each case gets its own
 * SqliteKind and store. Since the replays are shared, a test that edits one first makes a copy by
 * writing it to bytes and reading it back.
 */
using System.Text.Json;
using NearMiss.Game;
using NearMiss.Game.Runs;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Tests.Verify;

/// <summary>One daily run and one classic run recorded by the game, shared by the tests (recording takes a while).</summary>
public sealed class RecordedRuns
{
    /// <summary>
    /// Recorded for the day the service's ManualClock stands at, so the run counts as today's.
    /// </summary>
    public readonly NearMiss.Game.Replays.Replay daily = DailyRecording.Record(TestService.Today);
    public readonly NearMiss.Game.Replays.Replay classic = DailyRecording.Record(null);
}

/// <summary>
/// POST /runs with the game's verifier and the game's own replays, through the in-process host: a genuine run
/// scores what its playback scores; a replay edited in its input, its claimed score, its build or its
/// configuration is refused with the reason; a cut or oversized body is a 4xx.
/// </summary>
public sealed class GameRunVerifierTests(RecordedRuns runs) : IClassFixture<RecordedRuns>, IDisposable
{
    private readonly SqliteKind _kind = new();

    /// <summary>
    /// Each call opens a new store, and the caller's "await using" disposes the service, which
    /// disposes that store too.
    /// </summary>
    private TestService Service(GameRunVerifier? verifier = null, int maxBody = 1024 * 1024) =>
        new(_kind.NewStore(), TestService.Unlimited with { maxBodyBytes = maxBody }, verifier ?? new GameRunVerifier());

    [Fact]
    public async Task A_genuine_daily_run_is_ranked_with_the_score_its_playback_reaches()
    {
        var replay = runs.daily;
        Assert.Equal(TestService.Today, replay.runDaily);
        Assert.True(replay.runFinished);
        // The expected score comes from a separate playback here, so the service's answer is
        // compared with a computed result and not with the replay's own claim.
        var played = ReplaySimulation.Run(replay.ToBytes());
        Assert.True(played.ok, played.message);
        Assert.True(played.outcome!.score > 0, "the recorded run scored nothing; pick a longer one");

        await using var service = Service();
        var (status, body) = await service.PostAndWait("/runs?device=dev-a", replay.ToBytes());
        Assert.Equal(200, status);
        var answer = JsonDocument.Parse(body).RootElement;
        Assert.Equal("verified", answer.GetProperty("state").GetString());
        Assert.Equal(played.outcome.score, answer.GetProperty("score").GetInt64());
        // Compared to three decimals, as the distance is a floating-point number that has been
        // through JSON.
        Assert.Equal(played.outcome.distance, answer.GetProperty("distance").GetDouble(), 3);
        Assert.Equal("2026-12-24", answer.GetProperty("day").GetString());
        Assert.Equal("dev-a", answer.GetProperty("device").GetString());
        Assert.Equal(1, answer.GetProperty("rank").GetInt64());
        var top = Assert.Single(await service.store.Top(TestService.Today, 10));
        Assert.Equal(played.outcome.score, top.score);
        // The day's ghost is the stored replay, byte for byte.
        var ghost = await service.client.GetByteArrayAsync("/daily/2026-12-24/ghost");
        Assert.Equal(replay.ToBytes(), ghost);

        // The ghost is public: another device sending it, as it is or repacked with a section of its own, is refused.
        var repacked = NearMiss.Game.Replays.Replay.FromBytes(ghost);
        // An extra section changes the bytes but not the run, so the 409 below cannot come from
        // comparing whole bodies.
        repacked.SetSection("note", [1, 2, 3]);
        foreach (var bytes in new[] { ghost, repacked.ToBytes() })
        {
            // Plain Post, as the refusal must be the post's own answer, with no job queued.
            var (stolen, why) = await service.Post("/runs?device=dev-b", bytes);
            Assert.Equal(409, stolen);
            Assert.Contains("already sent by another device", why);
        }
        Assert.Equal("dev-a", Assert.Single(await service.store.Top(TestService.Today, 10)).device);
    }

    public enum Edit { input, claimedScore, build, runDay, classicRun, truncated }

    /// <remarks>422: refused when posted, by what needs no playback; 200: the job its playback refused.</remarks>
    [Theory]
    [InlineData(Edit.input, 200, "replay diverges at frame ")]
    [InlineData(Edit.claimedScore, 200, "replay diverges at frame ")]
    [InlineData(Edit.runDay, 200, "replay diverges at frame ")]
    [InlineData(Edit.build, 422, "recorded by another build of the game")]
    [InlineData(Edit.classicRun, 200, "not a daily run")]
    [InlineData(Edit.truncated, 422, "not a usable replay")]
    public async Task An_edited_replay_is_refused_with_the_reason_and_nothing_is_stored(Edit edit, int expected, string reason)
    {
        byte[] bytes;
        // Stays 0 for edits whose refusal names no frame, which skips the exact message check
        // below.
        int expectedFrame = 0;
        var copy = NearMiss.Game.Replays.Replay.FromBytes(runs.daily.ToBytes());
        switch (edit)
        {
            case Edit.input:
                int frame = copy.runStartFrame + 30;
                Assert.True(frame + 60 < copy.frames, $"the run is too short to edit: {copy.runStartFrame}..{copy.frames}");
                copy = DailyRecording.WithEditedInput(copy, frame);
                // Rounds up to the next multiple of ChecksumEvery, the first checksum that can see
                // the edit. Were it 60, frame 130 would give 189 / 60 * 60 = 180, and frame 120
                // would stay 120.
                expectedFrame = (frame + NearMiss.Game.Replays.Replay.ChecksumEvery - 1) / NearMiss.Game.Replays.Replay.ChecksumEvery * NearMiss.Game.Replays.Replay.ChecksumEvery;
                break;
            case Edit.claimedScore:
                // Differs from the real score even when that is 0 (it becomes 1). The input is
                // untouched, so the mismatch is expected only at the last frame.
                copy.outcome = copy.outcome with { score = copy.outcome.score * 10 + 1 };
                expectedFrame = copy.frames;
                break;
            case Edit.runDay:
                copy.runDaily = TestService.Today.AddDays(-1);
                expectedFrame = copy.frames;
                break;
            case Edit.build: copy.buildId = "0123456789abcdef0123456789abcdef"; break;
            case Edit.classicRun: copy = runs.classic; break;
        }
        bytes = copy.ToBytes();
        // Cut after packing, since a half-length body cannot be made by editing the replay object.
        if (edit == Edit.truncated) bytes = bytes[..(bytes.Length / 2)];

        await using var service = Service();
        var (status, body) = await service.PostAndWait("/runs?device=dev-a", bytes);
        Assert.Equal(expected, status);
        // A 200 only says that the job ended, so its state has to show the refusal.
        if (status == 200) Assert.Equal("refused", JsonDocument.Parse(body).RootElement.GetProperty("state").GetString());
        string error = JsonDocument.Parse(body).RootElement.GetProperty("error").GetString()!;
        Assert.Contains(reason, error);
        if (expectedFrame > 0) Assert.Equal($"replay diverges at frame {expectedFrame}", error);
        Assert.Empty(await service.store.Top(TestService.Today, 10));
        // The day before is checked too, because the runDay edit claims that day.
        Assert.Empty(await service.store.Top(TestService.Today.AddDays(-1), 10));
    }

    [Fact]
    public async Task A_replay_of_another_configuration_is_refused()
    {
        var config = Path.Combine(Path.GetTempPath(), $"nearmiss-config-{Guid.NewGuid():N}.json");
        // The added newline leaves the JSON's values as they were, so the refusal shows that the
        // file's exact text counts.
        File.WriteAllText(config, File.ReadAllText(GameSession.DefaultConfigPath) + "\n");
        try
        {
            await using var service = Service(new GameRunVerifier(config));
            var (status, body) = await service.Post("/runs?device=dev-a", runs.daily.ToBytes());
            Assert.Equal(422, status);
            Assert.Contains("recorded with another configuration", body);
        }
        finally { File.Delete(config); }
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused_whole()
    {
        var bytes = runs.daily.ToBytes();
        // One byte under the body: 5000 bytes give a limit of 4999. The floor of 1024 means the
        // replay must be longer than that for the refusal to happen.
        await using var service = Service(maxBody: Math.Max(1024, bytes.Length - 1));
        var (status, body) = await service.Post("/runs?device=dev-a", bytes);
        Assert.Equal(413, status);
        Assert.Contains("larger than", body);
    }

    /// <summary>
    /// Runs after each case, when the test's own "await using" has already closed the service and
    /// its store.
    /// </summary>
    public void Dispose() => _kind.Dispose();
}
