/*
 * Checks how the road manager reacts to a car position: it recycles road sections, publishes the
 * bend as shader globals and blends the weather. The tests start a game through WorldFixture.Start
 * and mostly call arrivePos or UpdateWeacher directly, so one call stands for one frame. Sections
 * keep their places between calls, which makes the order of positions within a test matter. The
 * expected bend and weather numbers follow from WorldFixture.Config.
 */
using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.World;

public sealed class RoadTests
{
    /// <summary>
    /// Reads the bend where the road leaves it for the shaders, so the tests check the published
    /// values.
    /// </summary>
    private static float G(GameFixture g, string name) => g.engine.shaderGlobals.GetGlobalFloat(name);

    [Fact]
    public void Eight_sections_cover_the_first_800_metres_and_a_section_moves_only_when_strictly_200_behind()
    {
        using var g = WorldFixture.Start();
        var road = g.session.roadManager;
        Assert.Equal(8, road.roadList.Count);
        Assert.Equal(new float[] { 0, 100, 200, 300, 400, 500, 600, 700 }, road.roadList.Select(t => t.position.Z));

        road.arrivePos(new Vector3(0, 0, 200f));        // exactly 200 behind section 0: stays
        Assert.Equal(0f, road.roadList[0].position.Z);
        road.arrivePos(new Vector3(0, 0, 200.01f));
        Assert.Equal(800f, road.roadList[0].position.Z);

        // Far ahead, several sections qualify: one moves per frame, in list order.
        road.arrivePos(new Vector3(0, 0, 650f));
        // Section 1 stood at 100 and goes 800 on, to 900; section 2, 450 behind, has to wait for
        // the next call.
        Assert.Equal(900f, road.roadList[1].position.Z);
        Assert.Equal(200f, road.roadList[2].position.Z);
        road.arrivePos(new Vector3(0, 0, 650f));
        Assert.Equal(1000f, road.roadList[2].position.Z);
    }

    [Fact]
    public void The_bend_parameters_follow_the_road_table_and_harden_round_by_round()
    {
        using var g = WorldFixture.Start();
        var road = g.session.roadManager;

        // The record ending at 500 bends over its last 150 m, from 350. At 420 the car is already
        // inside, so the start is the car's own position; radius −300 splits into size 300 and
        // direction −1.
        road.arrivePos(new Vector3(0, 0, 420));
        Assert.Equal(420f, G(g, ShaderNames.QStart));
        Assert.Equal(500f, G(g, ShaderNames.QEnd));
        Assert.Equal(300f, G(g, ShaderNames.QRadius));
        Assert.Equal(-1f, G(g, ShaderNames.QDir));

        // Rounds are 2000 m long, so the same record now ends at 4500. Its length has shrunk from
        // 150 to 140.5 (4500 − 140.5 = 4359.5) and its radius from 300 to 252.5.
        road.arrivePos(new Vector3(0, 0, 4300));          // round 2, 300 within the round
        Assert.Equal(4359.5f, G(g, ShaderNames.QStart), 3);
        Assert.Equal(4500f, G(g, ShaderNames.QEnd), 3);
        Assert.Equal(252.5f, G(g, ShaderNames.QRadius), 3);
        Assert.Equal(-1f, G(g, ShaderNames.QDir));

        // Before the bend of a stretch the bend starts at E − B, ahead of the car.
        road.arrivePos(new Vector3(0, 0, 100));
        Assert.Equal(150f, G(g, ShaderNames.QStart));
        Assert.Equal(1f, G(g, ShaderNames.QDir));
    }

    [Fact]
    public void While_a_secondary_camera_holds_the_view_the_bend_keeps_its_last_values()
    {
        using var g = WorldFixture.Start();
        var road = g.session.roadManager;
        road.arrivePos(new Vector3(0, 0, 420));
        g.player.mainCamera.enabled = false;
        // With the main camera on, 100 would give a start of 150; reading 420 back shows that
        // nothing new was published.
        road.arrivePos(new Vector3(0, 0, 100));
        Assert.Equal(420f, G(g, ShaderNames.QStart));
        g.player.mainCamera.enabled = true;
    }

    [Fact]
    public void The_weather_snaps_at_the_start_screen_and_eases_while_driving()
    {
        using var g = WorldFixture.Start();
        var road = g.session.roadManager;
        var groundMat = road.ground!.sharedMaterial!;
        Assert.Equal(new NearMiss.Platform.Color(0, 1, 0, 1), groundMat.color);
        Assert.Equal(0f, road.skyOffset);

        // 1500 lies past the first weather record (1000), so the targets are sky offset 0.5 and
        // red ground.
        road.UpdateWeacher(new Vector3(3, 0, 1500), true);     // one frame of 1/60 s: a thirtieth of the way
        Assert.Equal(0.5f / 30f, road.skyOffset, 4);
        Assert.Equal(1f / 30f, groundMat.color.r, 4);
        Assert.Equal(new Vector2(road.skyOffset, 0), road.sky!.sharedMaterial!.GetTextureOffset(ShaderNames.MainTex));
        // The sky follows the car sideways and forward, the ground only forward.
        Assert.Equal(3f, road.sky.transform.position.X);
        Assert.Equal(1500f, road.sky.transform.position.Z);
        Assert.Equal(0f, road.ground.transform.position.X);
        Assert.Equal(1500f, road.ground.transform.position.Z);

        road.UpdateWeacher(Vector3.Zero, false);
        Assert.Equal(0f, road.skyOffset);
        Assert.Equal(new NearMiss.Platform.Color(0, 1, 0, 1), groundMat.color);
    }

    [Fact]
    public void A_frame_of_half_a_second_reaches_the_weather_target_at_once()
    {
        using var g = WorldFixture.Start(dt: 0.1f);
        g.StartRun();
        // Past 1000 the target offset is 0.5, and the eased share is frame time ÷ 0.5 s, which
        // comes to 1 here.
        g.player.transform.position = new Vector3(0, 0, 5000);
        g.engine.time.timeScale = 5f; // 0.1 s × 5 = half a second of game time
        g.Frames(1);
        Assert.Equal(0.5f, g.session.roadManager.skyOffset, 4);
    }
}
