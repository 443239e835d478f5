using NearMiss.Game.Core;
using NearMiss.Game.Pilot;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Pilot;

/// <summary>The built-in driver playing the shipped game headless, only through the pointer.</summary>
public sealed class AutopilotTests
{
    private static NearMiss.Game.Pilot.Autopilot Attach(GameFixture g)
    {
        var ap = new NearMiss.Game.Pilot.Autopilot(g.session.player, g.session.uimgr);
        g.host.driver = ap;
        return ap;
    }

    [Fact]
    public void It_starts_a_run_itself_and_plays_two_minutes_with_near_misses_jumps_and_coins()
    {
        using var g = new GameFixture();
        var ap = Attach(g);
        Assert.True(g.host.RunUntil(() => g.player.gameState == GameState.PLAYING, 120), "the start button was never pressed");
        g.Frames(1); // the driver notes the new state on its next frame
        Assert.Equal(1, ap.runsStarted);
        Assert.Equal(1, ap.menus.startPresses);

        g.Frames(120 * 60);
        var c = g.player.counters;
        Assert.Equal(GameState.PLAYING, g.player.gameState);
        Assert.Equal(0, c.gameOvers);
        Assert.Equal(1, ap.runsStarted);
        // Game time: slow-motion zones and crash slow-downs make it a little shorter than the frames.
        Assert.True(ap.runSeconds >= 100f, $"the run lasted {ap.runSeconds} s");
        Assert.True(c.crashes <= 2, $"{c.crashes} crashes in two minutes");
        Assert.True(c.nearMisses >= 100, $"only {c.nearMisses} near misses");
        Assert.True(c.jumps >= 3, $"only {c.jumps} jumps");
        Assert.True(c.coins >= 2, $"only {c.coins} coins");
        Assert.Equal(0, g.player.counters.rumbleMetres);
        Assert.Equal(0, g.engine.log.errorCount);
    }

    [Fact]
    public void The_car_moves_sideways_only_by_the_games_own_easing_toward_a_target_moved_by_drags()
    {
        using var g = new GameFixture();
        Attach(g);
        var cfg = g.session.config;
        float perPixel = cfg.路面含减速带宽度 * cfg.移动粒度 / g.engine.input.screenWidth;
        Assert.True(g.host.RunUntil(() => g.player.gameState == GameState.PLAYING, 120));
        int moves = 0;
        float lastPointerX = g.engine.input.pointerPosition.X;
        bool wasHeld = g.engine.input.pointerHeld;
        for (int f = 0; f < 30 * 60; f++)
        {
            float x0 = g.player.transform.position.X, target0 = g.player.playerTargetX;
            g.Frames(1);
            if (g.player.gameState != GameState.PLAYING) break;
            var input = g.engine.input;
            float target = g.player.playerTargetX;
            // The target moves only with a drag: held from an earlier frame, by the pointer's move × the gain.
            float expectedTarget = target0;
            if (wasHeld && input.pointerHeld && !input.pointerPressed)
                expectedTarget += (input.pointerPosition.X - lastPointerX) * perPixel;
            Assert.Equal(expectedTarget, target, 3);
            if (target != target0) moves++;
            // The car's x eases toward the target by frame time × 手指灵敏度.
            float k = Math.Clamp(g.engine.time.deltaTime * cfg.手指灵敏度, 0f, 1f);
            Assert.Equal(x0 + (target - x0) * k, g.player.transform.position.X, 3);
            lastPointerX = input.pointerPosition.X;
            wasHeld = input.pointerHeld;
        }
        Assert.True(moves > 100, $"only {moves} frames steered");
        Assert.DoesNotContain(Key.Left, HeldKeys(g.engine.input));
    }

    private static IEnumerable<Key> HeldKeys(InputState input)
    {
        for (var k = Key.None + 1; k < Key.Count; k++) if (input.GetKey(k)) yield return k;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_game_over_it_takes_the_revive_when_a_video_can_be_had_and_else_goes_on_to_a_new_run(bool videoReady)
    {
        using var g = new GameFixture(ads: sim => sim.settings.rewardedVideoReady = videoReady);
        var ap = Attach(g);
        Assert.True(g.host.RunUntil(() => g.player.gameState == GameState.PLAYING, 120));
        g.Frames(60);
        g.Wreck();
        if (videoReady)
        {
            // The driver presses revive; the video it starts is watched to the end.
            Assert.True(g.host.RunUntil(() => g.ads.rewardedVideosShown == 1, 600), "the driver did not start the rewarded video");
            g.WatchRewardedVideo();
        }
        Assert.True(g.host.RunUntil(() => g.player.gameState == GameState.PLAYING, 600), "the driver did not go on after the game over");
        g.Frames(1);
        if (videoReady)
        {
            Assert.Equal(1, ap.revives);
            Assert.Equal(1, ap.menus.revivePresses);
            Assert.Equal(1, ap.runsStarted);
            // No revive is left: the result screen, then the start screen, then a new run.
            g.Frames(30);
            g.Wreck();
            Assert.True(g.host.RunUntil(() => g.player.gameState == GameState.PLAYING, 900));
            g.Frames(1);
        }
        Assert.Equal(videoReady ? 1 : 0, ap.revives);
        Assert.Equal(2, ap.runsStarted);
        Assert.Equal(2, ap.menus.startPresses);
    }

    [Fact]
    public void Driving_allocates_nothing_once_the_world_has_settled()
    {
        using var g = new GameFixture();
        var ap = Attach(g);
        Assert.True(g.host.RunUntil(() => g.player.transform.position.Z > 5000, 6000));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The planner alone, over and over on the settled road.
        var car = new PlanCar { x = 0, z = g.player.transform.position.Z, speed = 90, halfWidth = 0.49f, halfLength = 1.15f, height = 0.8f, frameTime = 1f / 60f };
        for (int i = 0; i < 200; i++)
        {
            ap.scan.Collect(g.player, 90, 200);
            ap.planner.Plan(car, ap.scan.things);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ap.scan.count > 0);
    }

    [Fact]
    public void The_option_builds_the_driver_and_without_it_there_is_none()
    {
        foreach (bool on in new[] { true, false })
        {
            var host = HeadlessHost.Create(seed: 5);
            try
            {
                var session = GameSession.Build(host.engine, new GameOptions { seed = 5, autopilot = on });
                Assert.Equal(on, session.autopilot != null);
                host.driver = session.autopilot;
                // Three screens' worth of looking and pressing: claim the daily reward, close it, start.
                host.RunFrames(150);
                Assert.Equal(on ? GameState.PLAYING : GameState.START, session.player.gameState);
            }
            finally
            {
                host.Shutdown();
                host.engine.log.Dispose();
            }
        }
    }
}
