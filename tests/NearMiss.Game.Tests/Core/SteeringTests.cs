/*
 * Checks how drags and keys move the steering target, and how the car, its model and the police
 * car follow. Input is fed to the headless host and takes effect in the frames run afterwards, so
 * feeding and running frames must alternate. The target moves first and is held to the road's ±8;
 * the car then eases toward it, which is why some tests read the target and others the position.
 */
using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Core;

public sealed class SteeringTests
{
    /// <summary>Presses on the road (below the HUD panels) and drags by dx pixels in the next frame.</summary>
    private static void Drag(GameFixture g, float dx, float startX = 640, float y = 560)
    {
        // Press, move and release each get a frame of their own. The drag is then measured from
        // startX, and the release is seen before another drag begins.
        g.host.feed.PointerDown(startX, y);
        g.Frames(1);
        g.host.feed.PointerMove(startX + dx, y);
        g.Frames(1);
        g.host.feed.PointerUp();
        g.Frames(1);
    }

    [Theory]
    [InlineData(64f, 1.6f)]      // 5% of the width × 16 × 2
    [InlineData(-128f, -3.2f)]
    [InlineData(640f, 8f)]       // half the width would be 16: clamped to the road's ±8
    [InlineData(-1280f, -8f)]
    public void A_drag_moves_the_target_by_its_screen_fraction_times_width_times_granularity(float dx, float expected)
    {
        using var g = new GameFixture();
        g.StartRun();
        // Left drags start near the right edge and right drags near the left, for room on a screen
        // 1280 wide. Traced: -128/1280 × 16 × 2 = -3.2, while -1280 would give -32 and is held at
        // -8.
        Drag(g, dx, startX: dx < 0 ? 1200 : 40);
        Assert.Equal(expected, g.player.playerTargetX, 3);
    }

    [Fact]
    public void The_target_never_leaves_the_rumble_strips_and_the_car_follows_onto_them()
    {
        using var g = new GameFixture();
        g.StartRun();
        // Each drag alone asks for 600/1280 × 32 = 15, so the target has to stay at 8 however much
        // more is added.
        for (int i = 0; i < 5; i++) Drag(g, 600, startX: 40);
        Assert.Equal(8f, g.player.playerTargetX);
        g.Frames(60);
        Assert.InRange(g.player.transform.position.X, 7.9f, 8f);
        Assert.True(g.player.IsInRodeSide());
    }

    [Fact]
    public void A_drag_that_begins_over_the_hud_never_steers_until_the_finger_lifts()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.Frames(2); // lay out the HUD
        // The score panel sits at the top centre.
        g.host.feed.PointerDown(640, 60);
        g.Frames(1);
        // This point is clear of the panel, yet the drag must still be ignored: where the press
        // began decides for the whole gesture.
        g.host.feed.PointerMove(900, 400);
        g.Frames(1);
        g.host.feed.PointerMove(1100, 400);
        g.Frames(1);
        Assert.Equal(0f, g.player.playerTargetX);
        g.host.feed.PointerUp();
        g.Frames(1);
        Drag(g, 64, startX: 300);
        // Exactly one 64-pixel drag's worth, so nothing of the ignored gesture is left over.
        Assert.Equal(1.6f, g.player.playerTargetX, 3);
    }

    [Fact]
    public void Keyboard_steering_moves_the_target_at_a_steady_rate()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.host.feed.KeyDown(Key.Right);
        g.Frames(30); // half a second
        g.host.feed.KeyUp(Key.Right);
        g.Frames(1);
        // 0.5 screen widths per second × 0.5 s × 16 × 2 = 8, give or take a frame.
        Assert.InRange(g.player.playerTargetX, 7.4f, 8f);
    }

    [Fact]
    public void A_frame_long_enough_puts_the_car_exactly_on_its_target()
    {
        using var g = new GameFixture(dt: 0.1f); // 0.1 × 10 reaches 1
        g.StartRun();
        g.host.feed.PointerDown(40, 560);
        g.Frames(1);
        g.host.feed.PointerMove(104, 560);
        g.Frames(1);
        // The car eases by frame time × 10, capped at the full distance. At 0.1 s that is all of
        // it, so the car arrives in the same frame that moved the target.
        Assert.Equal(g.player.playerTargetX, g.player.transform.position.X, 5);
    }

    [Fact]
    public void The_car_and_police_drive_at_the_car_speed_only_while_playing()
    {
        using var g = new GameFixture(dt: 0.05f);
        var z0 = g.player.transform.position.Z;
        var p0 = g.player.policeCar.position.Z;
        g.Frames(20);
        Assert.Equal(z0, g.player.transform.position.Z);
        Assert.Equal(p0, g.player.policeCar.position.Z);
        Assert.Equal(EngineLevel.idle, g.player.GetComponent<GameSound>()!.currentLevel);

        g.StartRun();
        float t0 = g.engine.time.time;
        g.Frames(40);
        float driven = g.engine.time.time - t0;
        // 40 frames of 0.05 s are 2 s, or 180 m at speed 90. z0 was read before StartRun and t0
        // after it, so this also demands that starting a run moves nothing.
        Assert.Equal(90f * driven, g.player.transform.position.Z - z0, 2);
        Assert.Equal(EngineLevel.med, g.player.GetComponent<GameSound>()!.currentLevel);
        // The police car settles 1.8 + 1.4 × hp1/100 behind.
        Assert.Equal(3.2f, g.player.transform.position.Z - g.player.policeCar.position.Z, 1);
    }

    [Fact]
    public void The_model_turns_toward_a_lateral_move_but_not_on_the_first_late_step()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.Frames(1);
        Assert.Equal(System.Numerics.Quaternion.Identity, g.player.PivotUpDown.localRotation);
        // 300 pixels put the target at 300/1280 × 32 = 7.5, a move wide enough to turn the model
        // clearly.
        Drag(g, 300, startX: 40);
        g.Frames(3);
        // Nose turned to the right: its forward has a positive x.
        Assert.True(g.player.PivotUpDown.forward.X > 0.01f);
    }
}
