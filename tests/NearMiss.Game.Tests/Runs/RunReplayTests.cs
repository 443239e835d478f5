using NearMiss.Game.Runs;

namespace NearMiss.Game.Tests.Runs;

/// <summary>
/// Each run's replay holds that run alone — from the start screen before it to its end — and plays alone to the
/// same checksums and outcome as the run had inside its launch, however many runs came before it.
/// </summary>
public sealed class RunReplayTests
{
    [Theory]
    [InlineData(3, 0, 14, Driver.menusOnly, 9000, null)]
    [InlineData(5, 2, 15, Driver.menusOnly, 9000, null)]
    // The launch's first run is a daily one: the runs after it are classic again, whatever it left.
    [InlineData(8, 1, 17, Driver.menusOnly, 9000, "2026-05-04")]
    public void Every_run_of_a_launch_replays_alone(int seed, int car, int jitter, Driver driver, int frames, string? day)
    {
        DateOnly? daily = day == null ? null : DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture);
        var rec = RecordedRun.Record(seed, car, jitter, frames, driver, daily: daily);
        Assert.True(rec.runReplays.Count >= 3, $"{rec.runReplays.Count} runs ended");
        int lastFirst = 0;
        foreach (var run in rec.runReplays)
        {
            // The runs after the first begin at a start screen entry, after the last one's frames.
            if (run.runNumber > 1)
            {
                Assert.True(run.startNumber >= 2);
                Assert.True(run.firstFrame > lastFirst);
                Assert.True(run.frames < frames / 2, $"run {run.runNumber}: {run.frames} frames");
            }
            lastFirst = run.firstFrame;
            Assert.Equal(run.runNumber == 1 ? daily : null, run.runDaily);
            var played = ReplaySimulation.Run(run.ToBytes());
            Assert.True(played.ok, $"run {run.runNumber} (frames {run.firstFrame}–{run.lastFrame}): {played.message}");
            Assert.True(played.outcome!.SameAs(run.outcome), $"run {run.runNumber}: {played.outcome} != {run.outcome}");
        }
    }

    [Fact]
    public void The_last_run_of_a_long_launch_is_a_file_of_its_own_frames()
    {
        var rec = RecordedRun.Record(4, 2, 104, 30_000, Driver.menusOnly);
        var runs = rec.runReplays;
        Assert.True(runs.Count >= 15, $"{runs.Count} runs ended");
        var last = runs[^1];
        Assert.True(last.firstFrame > 25_000);
        Assert.Equal(last.frames, last.frameTimes.Length);
        Assert.Equal(NearMiss.Game.Replays.Replay.ChecksumsFor(last.firstFrame, last.frames), last.checksums.Length);
        // Bytes per frame stay what one run costs: the twentieth run's file is no bigger per frame than the second's.
        double early = (double)runs[1].ToBytes().Length / runs[1].frames, late = (double)last.ToBytes().Length / last.frames;
        Assert.True(late < early * 1.5, $"{late:0.00} B/frame late, {early:0.00} early");
        var played = ReplaySimulation.Run(last.ToBytes());
        Assert.True(played.ok, played.message);
        Assert.Equal(last.frames, played.framesPlayed);
        Assert.True(played.outcome!.SameAs(last.outcome));
    }
}
