/*
 * Drives a HealthLine with a made-up clock, so the timing of its log lines does not depend on real
 * time. Each step records a frame in the shared FrameStats before Tick gets the new time, and the
 * text is read from the logger's recent lines.
 */
namespace NearMiss.Platform.Tests.Hosts;

public sealed class HealthLineTests
{
    [Fact]
    public void A_line_comes_once_per_interval_with_the_bytes_allocated_per_frame_since_the_previous_one()
    {
        var stats = new FrameStats();
        using var log = new Logger(null, toStderr: false);
        var health = new HealthLine(stats, log, intervalSeconds: 10);
        double now = 0;
        void Frames(int n, long bytesEach)
        {
            for (int i = 0; i < n; i++)
            {
                stats.Record(bytesEach, 0.004f, 0.001f, 1f / 60f);
                now += 1.0 / 60;
                health.Tick(now);
            }
        }

        // 599 frames reach 9.98 s, short of the interval; two more take the clock to 10.02 s.
        Frames(599, 0);
        Assert.Equal(0, health.lines);
        Frames(2, 0);
        Assert.Equal(1, health.lines);
        Assert.Contains("0.00 B/frame", log.recent[^1]);
        Assert.Contains("fps 60.0", log.recent[^1]);
        Assert.Contains("work 4.00 ms", log.recent[^1]);

        // The next line reports only the frames since the last one: 600 frames of 3 bytes.
        Frames(600, 3);
        Assert.Equal(2, health.lines);
        Assert.Contains("3.00 B/frame", log.recent[^1]);
        // The frame number still counts from the start: 599 + 2 + 600 = 1201.
        Assert.StartsWith("[info] health: frame 1201,", log.recent[^1]);
    }

    /// <summary>
    /// NaN needs its own row, since a plain "seconds &lt;= 0" test is false for it.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void An_interval_that_is_not_positive_is_refused(double seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new HealthLine(new FrameStats(), new Logger(null, false), seconds));
}
