using System.Numerics;
using NearMiss.Game.Objects;

namespace NearMiss.Game.Tests.Objects;

/// <summary>The police light bars in a run: never more than three flashes a second, the chase told by brightness.</summary>
public sealed class PoliceLightTests
{
    /// <summary>Runs a second with the first health bar held at <paramref name="hp1"/>; the chasing car's lamps' flashes and brightest emission.</summary>
    private static (int mostInASecond, float peakEmission) Chase(GameFixture g, float hp1, int frames = 180)
    {
        var bar = g.player.policeCar.sceneObject.GetComponentInChildren<PoliceLightBar>()!;
        var flashes = new FlashCounter(2);
        float peak = 0f;
        for (int i = 0; i < frames; i++)
        {
            g.data.hp1 = hp1;
            g.data.hp2 = g.data.maxHp2;
            g.Frames(1);
            flashes.Frame(bar.redLamp!.color, bar.blueLamp!.color);
            if (i >= 60) peak = MathF.Max(peak, MathF.Max(bar.redLamp.emission, bar.blueLamp.emission));
        }
        return (flashes.mostInASecond, peak);
    }

    [Fact]
    public void The_chasing_car_grows_brighter_as_it_closes_in_and_never_flashes_faster()
    {
        using var g = new GameFixture();
        g.StartRun();
        var calm = Chase(g, 100f);
        var close = Chase(g, 3f);
        Assert.InRange(calm.mostInASecond, 1, 3);
        Assert.InRange(close.mostInASecond, 1, 3);
        Assert.True(close.peakEmission > calm.peakEmission + 0.3f, $"close {close.peakEmission}, calm {calm.peakEmission}");
    }

    [Fact]
    public void A_police_car_showing_its_swerve_keeps_within_three_flashes_a_second()
    {
        using var g = new GameFixture();
        g.player.fairnessGuard.forced = true;
        g.StartRun();
        g.session.templates.TryGet("Police", out var t);
        var o = g.session.context.objCache.getObj(t, true);
        var npc = o.GetComponent<NpcController>()!;
        npc.ResetNpc();
        var car = g.player.transform.position;
        o.transform.position = new Vector3(car.X + 2f, 0, car.Z + 190f);
        o.SetActive(true);
        g.session.roadManager.LendTraffic(o);
        var telegraph = o.GetComponentInChildren<PoliceTelegraph>()!;
        var bar = o.GetComponentInChildren<PoliceLightBar>()!;
        var flashes = new FlashCounter(2);
        int shown = 0;
        for (int i = 0; i < 240 && !npc.isDead; i++)
        {
            g.FramesAlive(1);
            if (telegraph.showing) shown++;
            flashes.Frame(bar.redLamp!.color, bar.blueLamp!.color);
        }
        Assert.True(shown >= 30, $"the swerve showed for {shown} frames only");
        Assert.InRange(flashes.mostInASecond, 1, 3);
    }
}
