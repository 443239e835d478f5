using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Fairness;
using NearMiss.Game.Objects;
using NearMiss.Game.Tests.World;

namespace NearMiss.Game.Tests.Fairness;

/// <summary>Fair traffic in the running game: the spawn guard, and police cars that show their swerve first.</summary>
public sealed class FairTrafficTests
{
    private static NpcController Place(GameFixture g, string template, Vector3 at, float width = 0f, float speed = float.NaN)
    {
        g.session.templates.TryGet(template, out var t);
        var o = g.session.context.objCache.getObj(t, true);
        var npc = o.GetComponent<NpcController>()!;
        npc.ResetNpc();
        if (width > 0) npc.hitBox!.size = new Vector3(width, npc.hitBox.size.Y, npc.hitBox.size.Z);
        if (!float.IsNaN(speed)) npc.speed = speed;
        o.transform.position = at;
        o.SetActive(true);
        g.session.roadManager.LendTraffic(o);
        return npc;
    }

    /// <summary>Lanes 0, 1, 3 and 4 and both rumble strips closed 150 ahead: only lane 2 is open.</summary>
    private static void WallWithOneGap(GameFixture g, float z)
    {
        foreach (int lane in new[] { 0, 1, 3, 4 })
            Place(g, "TestCar", new Vector3(lane * RoadLanes.LanePitch + RoadLanes.FirstLaneX, 0, z), 2.4f, 0f);
        Place(g, "TestCar", new Vector3(-7.2f, 0, z), 2.4f, 0f);
        Place(g, "TestCar", new Vector3(7.2f, 0, z), 2.4f, 0f);
    }

    private static bool PathExists(GameFixture g)
    {
        var table = new TrafficTable { car = TrafficReader.Car(g.player, g.player.transform.position.X, 1f / 60f) };
        new TrafficReader().ReadTraffic(g.player, table);
        return new EscapeSolver().Solve(table, EscapeQuery.Free);
    }

    [Fact]
    public void The_guard_moves_the_car_that_would_close_the_last_gap_and_leaves_a_fair_spawn_alone()
    {
        using var g = WorldFixture.Start();
        g.StartRun();
        var guard = FairnessGuard.Of(g.player);
        guard.forced = true;
        float z = g.player.transform.position.Z + 150;
        WallWithOneGap(g, z);
        Assert.True(PathExists(g));

        // A car in lane 2 beside the wall would close it: the guard puts it in another lane (or leaves it out).
        var closer = Place(g, "TestCar", new Vector3(0, 0, z), 2.4f, 0f);
        bool kept = guard.Admit(closer, 2, 0);
        if (kept) Assert.NotEqual(0f, closer.transform.position.X);
        else g.session.roadManager.TakeBack(closer.sceneObject);
        Assert.True(PathExists(g));
        Assert.Equal(1, guard.carsMoved + guard.carsLeftOut);

        // A car 40 further on in lane 0 leaves the gap and the way on: it stays exactly where it was put.
        var at = new Vector3(RoadLanes.FirstLaneX, 0, z + 40);
        var fair = Place(g, "TestCar", at, 0f, 0f);
        Assert.True(guard.Admit(fair, 0, 0));
        Assert.Equal(at, fair.transform.position);
        Assert.Equal(1, guard.carsMoved + guard.carsLeftOut);
    }

    [Fact]
    public void Judged_from_the_road_alone_the_guard_moves_the_car_that_would_close_the_gap_and_leaves_a_fair_spawn_alone()
    {
        using var g = WorldFixture.Start();
        var guard = FairnessGuard.Of(g.player);
        guard.forced = true;
        g.StartRun();
        Assert.True(guard.fromRoad);
        float lead = g.player.gameConfig.在多远的地方刷怪;
        float mark = MathF.Ceiling(g.player.transform.position.Z) + lead;
        float Lane(int l) => l * RoadLanes.LanePitch + RoadLanes.FirstLaneX;
        bool Admit(int lane, float width, float dz)
        {
            var npc = Place(g, "TestCar", new Vector3(Lane(lane), 0, mark + dz), width, 0f);
            bool kept = guard.AdmitOnRoad(npc, lane, 0, mark + dz, lead + dz, 0, 0f);
            if (!kept) g.session.roadManager.TakeBack(npc.sceneObject);
            return kept;
        }
        // Two wide cars in the outer lanes close the road beyond lanes 1 and 3; lane 2 is open, from anywhere.
        Assert.True(Admit(0, 7f, 0));
        Assert.True(Admit(4, 7f, 0));
        Assert.Equal(0, guard.carsMoved + guard.carsLeftOut);

        // A car in lane 2 beside them would close the road: it goes to a lane already closed there (or is left out).
        var closer = Place(g, "TestCar", new Vector3(0, 0, mark), 2.4f, 0f);
        if (guard.AdmitOnRoad(closer, 2, 0, mark, lead, 0, 0f)) Assert.NotEqual(0f, closer.transform.position.X);
        else g.session.roadManager.TakeBack(closer.sceneObject);
        Assert.Equal(1, guard.carsMoved + guard.carsLeftOut);

        // A car 40 further on in lane 0 takes nothing away: it stays where it was put.
        var at = new Vector3(Lane(0), 0, mark + 40);
        var fair = Place(g, "TestCar", at, 0f, 0f);
        Assert.True(guard.AdmitOnRoad(fair, 0, 0, mark + 40, lead + 40, 0, 0f));
        Assert.Equal(at, fair.transform.position);
        Assert.Equal(1, guard.carsMoved + guard.carsLeftOut);
        Assert.True(PathExists(g));
    }

    [Fact]
    public void Without_the_guard_a_police_car_swerves_as_documented_and_shows_nothing()
    {
        using var g = new GameFixture();
        g.StartRun();
        var car = g.player.transform.position;
        var police = Place(g, "Police", new Vector3(car.X + 2, 0, car.Z + 120));
        var telegraph = police.sceneObject.GetComponentInChildren<PoliceTelegraph>()!;
        bool moved = false, shown = false;
        for (int i = 0; i < 120 && !moved; i++)
        {
            float x = police.transform.position.X;
            g.FramesAlive(1);
            moved |= police.transform.position.X != x;
            shown |= telegraph.showing;
        }
        Assert.True(moved);
        Assert.False(shown);
    }

    [Theory]
    // Police driving with the traffic, and oncoming ones; beside the player, left and right. Turned on in the
    // middle of a run (the side taken from the player), and for the whole run (the side taken from the road's middle).
    [InlineData("Police", 2f, false)]
    [InlineData("Police", -3f, false)]
    [InlineData("PoliceOncoming", 2f, false)]
    [InlineData("PoliceOncoming", -4f, false)]
    [InlineData("Police", 2f, true)]
    [InlineData("Police", -3f, true)]
    [InlineData("PoliceOncoming", 2f, true)]
    [InlineData("PoliceOncoming", -4f, true)]
    public void With_fair_traffic_a_police_car_shows_its_side_for_half_a_second_before_every_sideways_move(string template, float dx, bool wholeRun)
    {
        using var g = new GameFixture();
        if (wholeRun) g.player.fairnessGuard.forced = true;
        g.StartRun();
        Assert.Equal(wholeRun, g.player.fairnessGuard.fromRoad);
        g.player.fairnessGuard.forced = true;
        var car = g.player.transform.position;
        var police = Place(g, template, new Vector3(car.X + dx, 0, car.Z + 190));
        var telegraph = police.sceneObject.GetComponentInChildren<PoliceTelegraph>()!;
        float shownFor = 0f;
        int moves = 0, lit = 0;
        for (int i = 0; i < 240; i++)
        {
            float x = police.transform.position.X;
            bool showingBefore = telegraph.showing;
            int sideBefore = telegraph.indicatorSide;
            g.FramesAlive(1);
            // A car the player runs into is thrown by the physics, not by its swerve.
            if (police.isDead) break;
            float step = police.transform.position.X - x;
            if (step != 0)
            {
                moves++;
                // Shown on the frames before this one for at least half a second, on the side it goes.
                Assert.True(showingBefore, "the swerve was not being shown");
                Assert.True(shownFor >= PoliceSignal.MinShowSeconds - 1e-4f, $"shown for only {shownFor} s");
                Assert.Equal(Math.Sign(step), sideBefore);
            }
            if (telegraph.showing)
            {
                shownFor += g.engine.time.deltaTime;
                if (telegraph.indicatorLit) lit++;
            }
        }
        Assert.True(moves > 0, "the police car never swerved");
        Assert.True(lit > 0, "the indicator never lit");
    }

    [Fact]
    public void A_daily_run_asks_the_guard_about_its_traffic_and_a_classic_run_does_not()
    {
        using var g = new GameFixture();
        var guard = FairnessGuard.Of(g.player);
        g.StartRun();
        g.FramesAlive(600);
        Assert.False(guard.enabled);
        Assert.False(guard.fromRoad);
        Assert.Equal(0, guard.carsChecked);
        Assert.True(g.session.roadManager.spawnedNpcs > 10);
        g.player.QuitRun();
        Assert.False(guard.fromRoad);

        g.TakeLoginReward();
        g.Click("btnDaily");
        Assert.True(g.player.runMode.isDaily);
        Assert.True(guard.fromRoad);
        g.FramesAlive(600);
        Assert.True(guard.carsChecked > 10, $"{guard.carsChecked} cars checked");

        // Back at the start screen the next classic run is the plain one again.
        g.player.QuitRun();
        Assert.False(guard.enabled);
        int checkedBefore = guard.carsChecked;
        g.StartRun();
        g.FramesAlive(300);
        Assert.Equal(checkedBefore, guard.carsChecked);
    }
}
