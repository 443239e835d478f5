using System.Numerics;
using NearMiss.Game.Objects;
using NearMiss.Platform;
using NearMiss.Game.Tests.World;

namespace NearMiss.Game.Tests.Objects;

public sealed class NpcControllerTests
{
    private static NpcController Spawn(GameFixture g, string template, Vector3 at)
    {
        g.session.templates.TryGet(template, out var t);
        var o = g.session.context.objCache.getObj(t, true);
        var npc = o.GetComponent<NpcController>()!;
        npc.ResetNpc();
        o.transform.position = at;
        o.SetActive(true);
        return npc;
    }

    [Theory]
    [InlineData(30f, false)]       // the window is exclusive at both ends
    [InlineData(30.5f, true)]
    [InlineData(59.5f, true)]
    [InlineData(60f, false)]
    public void A_police_car_swerves_only_between_30_and_60_ahead(float ahead, bool swerves)
    {
        using var g = WorldFixture.Start();
        g.StartRun();
        var car = g.player.transform.position;
        // The player moves first in the frame (1.5 m at 90 per second), so start that much further ahead.
        var police = Spawn(g, "TestPolice", new Vector3(car.X + 3, 0, car.Z + ahead + 1.5f));
        g.Frames(1);
        Assert.Equal(swerves, police.transform.position.X > car.X + 3 + 1e-4f);
    }

    [Fact]
    public void A_police_car_with_a_negative_speed_swerves_toward_the_player_and_faces_its_motion()
    {
        using var g = WorldFixture.Start();
        g.StartRun();
        var car = g.player.transform.position;
        var police = Spawn(g, "TestPolice", new Vector3(car.X + 3, 0, car.Z + 46.5f));
        police.speed = -10;
        g.Frames(1);
        var p = police.transform.position;
        Assert.True(p.X < car.X + 3);
        Assert.True(p.Z < car.Z + 46.5f);
        // It turns toward the rotation looking against its motion (+z here), so it stays close to identity.
        Assert.True(police.transform.forward.Z > 0.9f);
    }

    [Fact]
    public void Cars_move_only_while_playing_and_a_police_car_at_rest_keeps_its_rotation()
    {
        using var g = WorldFixture.Start();
        var npc = Spawn(g, "TestCar", new Vector3(0, 0, 300));
        g.Frames(10);
        Assert.Equal(300f, npc.transform.position.Z);
        g.StartRun();
        g.Frames(10);
        Assert.True(npc.transform.position.Z > 300f);

        var still = Spawn(g, "TestPolice", new Vector3(2, 0, g.player.transform.position.Z + 40));
        still.speed = 0;
        var rot = still.transform.rotation;
        g.Frames(5);
        Assert.Equal(rot, still.transform.rotation);
    }

    [Fact]
    public void Die_throws_the_car_once_and_a_reset_brings_it_back()
    {
        using var g = WorldFixture.Start();
        g.StartRun();
        var npc = Spawn(g, "TestCar", new Vector3(0, 0, 100));
        var near = npc.nearBy!;
        Assert.Equal(new Vector3(2f, 0.8f, 2.3f), near.size);     // hit x + 2 × 0.5
        npc.Die(Vector3.UnitZ);
        Assert.True(npc.isDead);
        Assert.False(npc.hitBox!.isTrigger);
        Assert.True(near.isTrigger);
        var body = npc.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.Equal(1, g.engine.device.vibrationCount);
        npc.Die(Vector3.UnitZ);                                      // a second knock-out does nothing
        Assert.Equal(1, g.engine.device.vibrationCount);
        Assert.Single(npc.sceneObject.components.OfType<Rigidbody>());
        g.Frames(20);
        Assert.True(npc.transform.position.Y > 1f);                  // flying

        npc.nearBydistance = 3;
        npc.ResetNpc();
        Assert.False(npc.isDead);
        Assert.Null(npc.GetComponent<Rigidbody>());
        Assert.True(npc.hitBox.isTrigger);
        Assert.Equal(Vector3.Zero, npc.transform.localPosition);     // the spawner places it again
        Assert.Equal(new Vector3(2f, 0.8f, 2.3f), npc.nearBy!.size);  // sized once, at the first reset
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_crash_vibrates_only_when_vibration_is_on(int? shock, int vibrations)
    {
        using var g = WorldFixture.Start();
        if (shock.HasValue) g.engine.prefs.SetInt("shock", shock.Value);
        g.StartRun();
        Spawn(g, "TestCar", new Vector3(0, 0, 100)).Die(Vector3.UnitZ);
        Assert.Equal(vibrations, g.engine.device.vibrationCount);
    }

    [Fact]
    public void A_standing_car_keeps_its_authored_pose_and_never_moves()
    {
        using var g = WorldFixture.Start();
        g.StartRun();
        g.session.roadManager.arrivePos(new Vector3(0, 0, 1350));        // places the test gate at 1600
        var parked = g.session.roadManager.checkPointObjects[0].GetComponentInChildren<NpcController>()!;
        Assert.Equal(0f, parked.speed);
        Assert.False(parked.isPolice);
        Assert.Equal(parked.hitBox!.size, parked.nearBy!.size);
        var at = parked.transform.position;
        g.Frames(10);
        Assert.Equal(at, parked.transform.position);
    }
}
