using NearMiss.Game.Replays;
using NearMiss.Platform;
using NearMiss.RankServer.Bench;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Tests.Verify;

/// <summary>
/// A run is the same run in any file that holds it: its own replay, a launch recording that goes on past its end,
/// a repacked copy. Another device sending any of them is refused; a run driven otherwise is a new run.
/// </summary>
public sealed class RunFingerprintTests : IDisposable
{
    private readonly SqliteKind _kind = new();

    [Fact]
    public async Task A_run_is_fingerprinted_by_its_own_frames_whatever_file_holds_it()
    {
        var (run, launch) = SampleRun.RecordWithLaunch(TestService.Today, framesAfter: 8);
        Assert.True(launch.lastFrame > run.runEndFrame);
        Assert.Equal(run.runEndFrame, launch.runEndFrame);
        string fp = RunFingerprint.Of(run);

        var repacked = Replay.FromBytes(run.ToBytes());
        repacked.SetSection("note", [1, 2, 3]);
        // Frames after the run's end are not part of it: a launch that went on differently holds the same run.
        var otherAfter = Replay.FromBytes(launch.ToBytes());
        otherAfter.input = EditedAfter(otherAfter, run.runEndFrame + 1);
        foreach (var same in new[] { launch, repacked, otherAfter })
            Assert.Equal(fp, RunFingerprint.Of(same));

        // Another pointer inside the run, or another seed, is another run.
        var steered = DailyRecording.WithEditedInput(run, run.runStartFrame + 30);
        var reseeded = Replay.FromBytes(run.ToBytes());
        reseeded.seed++;
        foreach (var other in new[] { steered, reseeded })
            Assert.NotEqual(fp, RunFingerprint.Of(other));

        await using var service = new TestService(_kind.NewStore(), TestService.Unlimited, new GameRunVerifier());
        await service.PostAndVerify("/runs?device=dev-a", run.ToBytes());
        var (status, why) = await service.Post("/runs?device=dev-b", launch.ToBytes());
        Assert.Equal(409, status);
        Assert.Contains("already sent by another device", why);
    }

    /// <summary>The input with the pointer moved on every frame from <paramref name="from"/> on.</summary>
    private static byte[] EditedAfter(Replay replay, int from)
    {
        var reader = new InputTrack.Reader(replay.input);
        var writer = new InputTrack.Writer();
        var clicks = new List<string>();
        var before = new List<string>();
        var snap = new InputSnapshot();
        for (int f = replay.firstFrame; f <= replay.lastFrame; f++)
        {
            snap.CopyFrom(reader.Frame(f, clicks, before));
            if (f >= from) snap.x = 100 + f % 400;
            writer.Frame(f, snap, clicks, before);
        }
        return writer.ToArray();
    }

    public void Dispose() => _kind.Dispose();
}
