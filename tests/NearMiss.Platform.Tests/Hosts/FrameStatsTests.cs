/*
 * Checks the frame statistics: percentiles of work, logic and frame rate, and per-frame averages
 * of draw counts and allocated bytes. Most tests feed a FrameStats by hand through Record, whose
 * arguments are the bytes allocated, then the work, logic and start-to-start times in seconds, and
 * then read the figures back. Draw counts take another way in: the caller sets them before Record,
 * which takes them as that frame's. The last test lets a headless host do the recording.
 */
namespace NearMiss.Platform.Tests.Hosts;

public sealed class FrameStatsTests
{
    [Theory]
    [InlineData(new float[] { 5f }, 50.0, 5.0)]
    [InlineData(new float[] { 5f }, 99.0, 5.0)]
    [InlineData(new float[] { 3f, 1f, 2f }, 50.0, 2.0)]             // odd count: the middle value
    [InlineData(new float[] { 4f, 1f, 3f, 2f }, 50.0, 2.5)]         // even count: mean of the two middle values
    [InlineData(new float[] { 4f, 1f, 3f, 2f }, 0.0, 1.0)]
    [InlineData(new float[] { 4f, 1f, 3f, 2f }, 100.0, 4.0)]
    [InlineData(new float[] { 1f, 2f, 3f, 4f, 5f }, 25.0, 2.0)]
    [InlineData(new float[] { 10f, 20f }, 99.0, 19.9)]              // interpolated between the closest ranks
    [InlineData(new float[] { 2f, 2f, 2f, 9f }, 50.0, 2.0)]         // one spike does not move the median
    public void Percentiles_of_frame_times_interpolate_between_ranks(float[] frames, double percentile, double expected)
    {
        // The rank is percentile / 100 * (count - 1) on the sorted times: for 10 and 20 at 99 it
        // is 0.99, so 10 + 0.99 * 10 = 19.9. Logic is recorded as half the work, so a mix-up of
        // the two series would show.
        var stats = new FrameStats();
        foreach (var f in frames) stats.Record(0, f, f / 2f, f);
        Assert.Equal(expected, stats.FrameSeconds(percentile), 4);
        Assert.Equal(expected / 2, stats.LogicSeconds(percentile), 4);
    }

    [Fact]
    public void Nothing_recorded_reads_as_zero()
    {
        var stats = new FrameStats();
        // With no frames there is nothing to rank or divide by, and the figures must come out as
        // 0, not as NaN or an exception.
        Assert.Equal(0, stats.FrameSeconds(50));
        Assert.Equal(0, stats.FramesPerSecond(1));
        Assert.Equal(0, stats.averageDrawCalls);
        Assert.Equal(0, stats.allocatedBytesPerFrame);
    }

    [Fact]
    public void Only_the_last_frames_of_the_window_count_but_every_frame_is_counted()
    {
        var stats = new FrameStats(capacity: 4);
        // Four slow frames, then four fast ones: only the fast ones remain.
        for (int i = 0; i < 4; i++) { stats.drawCalls = 100; stats.triangles = 1000; stats.Record(64, 0.1f, 0.05f, 0.1f); }
        for (int i = 0; i < 4; i++) { stats.drawCalls = 10 + i; stats.triangles = 20; stats.Record(0, 0.01f, 0.001f, 0.02f); }
        Assert.Equal(8, stats.frames);
        Assert.Equal(4, stats.kept);
        Assert.Equal(0.01, stats.FrameSeconds(99), 6);
        // The four kept frames drew 10, 11, 12 and 13 calls: 46 / 4 = 11.5.
        Assert.Equal(11.5, stats.averageDrawCalls, 6);
        Assert.Equal(20, stats.averageTriangles, 6);
        Assert.Equal(0, stats.allocatedBytesPerFrame);
        // Rates come from the start-to-start time, not the work: 1 / 0.02 s.
        Assert.Equal(50, stats.FramesPerSecond(50), 3);
    }

    [Fact]
    public void Rates_take_the_slow_frames_as_the_low_percentile()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 99; i++) stats.Record(0, 0.01f, 0.001f, 0.01f);
        stats.Record(0, 0.05f, 0.001f, 0.05f);
        Assert.Equal(100, stats.FramesPerSecond(50), 3);
        // Among 100 frames the 1st percentile lies 0.99 of the way from the slowest frame to the
        // next, so it is only a little under 100. Percentile 0 is the slow frame itself: 1 / 0.05
        // s = 20.
        Assert.True(stats.FramesPerSecond(1) < 100, "the one slow frame should pull the 1st percentile of rates down");
        Assert.Equal(20, stats.FramesPerSecond(0), 3);
    }

    [Fact]
    public void Draw_counts_are_per_frame_and_reset_after_each_record()
    {
        var stats = new FrameStats();
        stats.drawCalls = 7;
        stats.triangles = 70;
        stats.Record(0, 0.01f, 0.01f, 0.01f);
        Assert.Equal(0, stats.drawCalls);
        stats.Record(0, 0.01f, 0.01f, 0.01f);     // a frame that drew nothing
        // Record zeroed the counts, so the second frame adds nothing: (7 + 0) / 2 = 3.5.
        Assert.Equal(3.5, stats.averageDrawCalls, 6);
        Assert.Equal(35, stats.averageTriangles, 6);
        stats.Reset();
        Assert.Equal(0, stats.frames);
        Assert.Equal(0, stats.averageDrawCalls);
    }

    [Fact]
    public void A_headless_frame_is_timed_by_the_stopwatch_not_by_its_fixed_frame_time()
    {
        var host = HeadlessHost.Create(fixedDeltaTime: 0.05f);
        host.RunFrames(20);
        // The manual clock moves exactly 50 ms a frame; what the stopwatch saw is something else.
        Assert.NotEqual(0.05, host.stats.FrameSeconds(50), 6);
        Assert.True(host.stats.FrameSeconds(50) > 0);
        Assert.True(host.stats.LogicSeconds(50) <= host.stats.FrameSeconds(99));
    }
}
