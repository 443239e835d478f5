/*
 * Checks how raw frame lengths become game time. A raw length is first limited to the range 0 to
 * 0.1 s, which gives the unscaled delta, and then multiplied by timeScale; each of the two deltas
 * feeds its own running total. RunFrame passes one raw length in, while RunFrames uses the host's
 * fixed frame time.
 */
namespace NearMiss.Platform.Tests.Timing;

public sealed class GameTimeTests
{
    /// <summary>
    /// The order matters: 0.5 s at scale 0.25 is cut to 0.1 and then scaled to 0.025, whereas
    /// scaling first would give 0.125, cut to 0.1. The limit does not apply to the scaled result.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0.016f, 0.016f)]
    [InlineData(0.1f, 1f, 0.1f, 0.1f)]
    [InlineData(0.5f, 1f, 0.1f, 0.1f)]
    [InlineData(30f, 1f, 0.1f, 0.1f)]
    [InlineData(float.PositiveInfinity, 1f, 0.1f, 0.1f)]
    [InlineData(-0.02f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(0.02f, 0.5f, 0.02f, 0.01f)]
    [InlineData(0.5f, 0.25f, 0.1f, 0.025f)]
    [InlineData(0.02f, 0f, 0.02f, 0f)]
    [InlineData(0.02f, 3f, 0.02f, 0.06f)]
    public void Frame_time_is_clamped_to_a_tenth_of_a_second_then_scaled(float raw, float timeScale, float unscaled, float scaled)
    {
        var host = TestHosts.New();
        var t = host.engine.time;
        t.timeScale = timeScale;

        host.RunFrame(raw);

        Assert.Equal(unscaled, t.unscaledDeltaTime, 6);
        Assert.Equal(scaled, t.deltaTime, 6);
        Assert.Equal(scaled, t.time, 6);
        Assert.Equal(unscaled, t.unscaledTime, 6);
        Assert.Equal(1, t.frameCount);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.0001f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 2f)]
    public void The_time_scale_is_never_negative(float set, float expected)
    {
        var host = TestHosts.New();
        host.engine.time.timeScale = set;

        Assert.Equal(expected, host.engine.time.timeScale);
        host.RunFrame(0.05f);
        Assert.Equal(0.05f * expected, host.engine.time.deltaTime, 6);
        // A single NaN added to a running total would keep it NaN for good, so the setter has to
        // turn it into 0.
        Assert.False(float.IsNaN(host.engine.time.time));
    }

    [Fact]
    public void Scaled_and_unscaled_time_add_up_separately_across_frames()
    {
        var host = TestHosts.New();
        var t = host.engine.time;

        host.RunFrame(0.05f);
        t.timeScale = 0.5f;
        host.RunFrame(0.05f);
        host.RunFrame(1f); // a stall counts as 0.1 s
        t.timeScale = 0f;
        host.RunFrame(0.05f);

        // The third frame is cut to 0.1 s and halved to 0.05; the paused fourth adds nothing here,
        // but still counts in the unscaled total and in frameCount.
        Assert.Equal(0.05f + 0.025f + 0.05f, t.time, 5);
        Assert.Equal(0.05f + 0.05f + 0.1f + 0.05f, t.unscaledTime, 5);
        Assert.Equal(4, t.frameCount);
    }

    [Fact]
    public void The_headless_clock_advances_by_the_fixed_frame_time()
    {
        var clock = new ManualClock();
        // The test keeps hold of the clock it passes in, so it can see that running a frame moves
        // real time too: 10 frames of 0.05 s make 0.5 s.
        var host = HeadlessHost.Create(fixedDeltaTime: 0.05f, clock: clock);

        host.RunFrames(10);

        Assert.Equal(0.5, clock.realSeconds, 5);
        Assert.Equal(0.5f, host.engine.time.realtimeSinceStartup, 4);
        Assert.Equal(0.5f, host.engine.time.time, 4);
    }
}
