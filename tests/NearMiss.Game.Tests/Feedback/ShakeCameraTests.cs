using NearMiss.Game.Feedback;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Feedback;

/// <summary>The crash shake moves the viewport's left and bottom edges for a fifth of a second of game time.</summary>
public sealed class ShakeCameraTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create(seed: 5);
    private readonly Camera _camera;
    private readonly ShakeCamera _shake;

    public ShakeCameraTests()
    {
        using var scope = _host.engine.BeginBuild();
        var o = _host.engine.CreateObject("Camera");
        _camera = o.AddComponent<Camera>();
        _shake = o.AddComponent<ShakeCamera>();
    }

    public void Dispose()
    {
        _host.Shutdown();
        _host.engine.log.Dispose();
    }

    [Fact]
    public void At_sixty_fps_it_jolts_every_second_frame_and_restores_the_viewport_exactly()
    {
        _host.RunFrames(1);
        _shake.shake();
        var jolts = new List<int>();
        var last = _camera.rect;
        for (int frame = 1; frame <= 14; frame++)
        {
            _host.RunFrames(1);
            var r = _camera.rect;
            if (!r.Equals(last)) jolts.Add(frame);
            last = r;
            if (_shake.isShaking)
            {
                // Right and top edges stay at the window's edge; left and bottom within −0.005 … +0.01.
                Assert.Equal(1f, r.x + r.width, 5);
                Assert.Equal(1f, r.y + r.height, 5);
                Assert.InRange(r.x, -0.005f, 0.01f);
                Assert.InRange(r.y, -0.005f, 0.01f);
            }
        }
        // The first jolt comes at once (the timer starts at 0.03 > 1/45); then every second frame.
        Assert.Equal(new[] { 1, 3, 5, 7, 9, 11 }, jolts.GetRange(0, 6));
        Assert.False(_shake.isShaking);
        Assert.Equal(new RectF(0, 0, 1, 1), _camera.rect);
    }

    [Fact]
    public void A_shake_draws_nothing_from_the_engines_random_source()
    {
        var rules = (TrackedRandom)_host.engine.random;
        _host.RunFrames(1);
        long before = rules.draws;
        _shake.shake();
        _host.RunFrames(14);
        Assert.True(_shake.shakesStarted == 1 && _camera.rect.Equals(new RectF(0, 0, 1, 1)));
        Assert.Equal(before, rules.draws);
    }

    [Fact]
    public void Two_hits_a_tenth_apart_give_one_shake_of_a_fifth_of_a_second()
    {
        _host.RunFrames(1);
        _shake.shake();
        _host.RunFrames(6);
        _shake.shake();                      // 0.1 s in: no effect
        Assert.Equal(1, _shake.shakesStarted);
        _host.RunFrames(5);
        Assert.True(_shake.isShaking);       // 11 frames = 0.183 s
        _host.RunFrames(2);
        Assert.False(_shake.isShaking);      // 0.2 s (twelve sixtieths, give or take a rounding step)
        Assert.Equal(new RectF(0, 0, 1, 1), _camera.rect);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_the_shake()
    {
        _host.RunFrames(1);
        _host.engine.time.timeScale = 0;
        _shake.shake();
        _host.RunFrames(1);
        var held = _camera.rect;
        _host.RunFrames(60);
        Assert.True(_shake.isShaking);
        Assert.Equal(held, _camera.rect);
    }
}
