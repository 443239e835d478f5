using NearMiss.Game.Feedback;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Feedback;

public sealed class ShowFpsTests
{
    private static (HeadlessHost host, ShowFPS fps) Make(float dt)
    {
        var host = HeadlessHost.Create(fixedDeltaTime: dt);
        var fps = host.engine.CreateObject("fps").AddComponent<ShowFPS>();
        return (host, fps);
    }

    [Fact]
    public void An_interval_closes_only_when_real_time_passes_strictly_beyond_it()
    {
        // 0.125 s frames: real time reads 0, 0.125, … so frame 5 lands exactly on the 0.5 s boundary.
        var (host, fps) = Make(0.125f);
        host.RunFrames(5);
        Assert.Equal(0f, fps.fps);
        Assert.Equal("    FPS:0.00", fps.text.ToString());
        host.RunFrames(1);
        Assert.Equal(6 / 0.625f, fps.fps, 4);
        Assert.Equal("    FPS:9.60", fps.text.ToString());
    }

    [Fact]
    public void A_steady_sixty_reads_close_to_sixty_and_updates_about_twice_a_second()
    {
        var (host, fps) = Make(1f / 60f);
        var values = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            host.RunFrames(1);
            if (values.Count == 0 || values[^1] != fps.fps) values.Add(fps.fps);
        }
        Assert.InRange(fps.fps, 59.5f, 60.5f);
        // 5 s at 60 frames: an interval closes every 31 frames, so about 9 updates after the initial 0.
        Assert.InRange(values.Count, 8, 12);
    }

    [Fact]
    public void A_stall_gives_one_low_interval_because_real_time_keeps_running()
    {
        var (host, fps) = Make(1f / 60f);
        host.RunFrames(40);
        host.manualClock!.Advance(3.0); // the application hung for three seconds
        host.RunFrames(1);
        Assert.True(fps.fps < 10f, $"fps after the stall: {fps.fps}");
        host.RunFrames(40);
        Assert.InRange(fps.fps, 59f, 61f);
    }

    [Theory]
    // window | font size | box side: 40 and 400 on the reference canvas, scaled as the interface is (its smaller ratio)
    [InlineData(1280, 720, 40, 400f)]
    [InlineData(2560, 1440, 80, 800f)]
    [InlineData(640, 360, 20, 200f)]
    [InlineData(1920, 720, 40, 400f)]   // wider than 16:9: the height sets the scale
    public void The_label_is_drawn_every_gui_pass_at_the_top_left_scaled_with_the_window(int w, int h, int size, float box)
    {
        var (host, _) = Make(1f / 60f);
        host.feed.ScreenSize(w, h);
        host.RunFrames(2);
        var gui = host.engine.gui;
        var label = Assert.Single(gui.labels);
        Assert.Equal(new RectF(0, 0, box, box).ToString(), label.rect.ToString());
        Assert.Equal(size, label.style.fontSize);
        Assert.StartsWith("    FPS:", gui.TextOf(label).ToString());
    }
}
