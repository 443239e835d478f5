/*
 * Checks what the road manager places ahead of the car and when it takes it back. From the car's
 * z, arrivePos gets a spawn position 200 m ahead for traffic and buildings and 250 m ahead for
 * checkpoints, and places something when that position enters a new interval. The tests call it
 * directly after StartRun instead of running frames, so cars stay where they were placed.
 * Positions are fed in rising order, as a drive would give them.
 */
using System.Numerics;
using NearMiss.Game.Objects;
using NearMiss.Game.World;

namespace NearMiss.Game.Tests.World;

public sealed class SpawnTests
{
    [Fact]
    public void After_a_reset_buildings_stand_at_0_to_150_and_the_first_frame_adds_traffic_and_a_block_at_200()
    {
        using var g = WorldFixture.Start();
        var road = g.session.roadManager;
        Assert.Equal(new float[] { 0, 50, 100, 150 }, road.buildingObjects.Select(o => o.transform.position.Z));
        Assert.Empty(road.npcObjects);

        g.StartRun();
        road.arrivePos(Vector3.Zero);
        Assert.NotEmpty(road.npcObjects);
        // One spawn gives one or two cars, the second 3 m further on. 200 is no multiple of 30:
        // traffic stands at the spawn position itself.
        Assert.All(road.npcObjects, o => Assert.True(o.transform.position.Z is 200f or 203f));
        Assert.Equal(200f, road.buildingObjects[^1].transform.position.Z);
        Assert.Empty(road.checkPointObjects);                   // 250 ÷ 1600 → 0
    }

    [Fact]
    public void A_spawn_position_that_jumps_two_intervals_spawns_once()
    {
        using var g = WorldFixture.Start();
        var road = g.session.roadManager;
        g.StartRun();
        road.arrivePos(Vector3.Zero);
        int blocks = road.spawnedBuildings;
        road.arrivePos(new Vector3(0, 0, 120));                 // 320: two multiples of 50 crossed
        Assert.Equal(blocks + 1, road.spawnedBuildings);
        // A block stands on the multiple of 50, not at the spawn position: 320 ÷ 50 → 6, so 300,
        // and 250 is left out.
        Assert.Equal(300f, road.buildingObjects[^1].transform.position.Z);
    }

    [Fact]
    public void Cars_of_one_spawn_take_different_lanes_a_spacing_apart_within_the_jitter()
    {
        using var g = WorldFixture.Start();
        var road = g.session.roadManager;
        g.StartRun();
        for (int step = 0; step < 400; step++)
        {
            int before = road.npcObjects.Count;
            road.arrivePos(new Vector3(0, 0, step * 10f));
            var placed = road.npcObjects.Skip(before).ToList();
            for (int i = 0; i < placed.Count; i++)
            {
                var p = placed[i].transform.position;
                // Lane centres run from −4.96 to 4.96 in steps of 2.48. The largest jitter, 4 ×
                // 0.15 = 0.6, is under half a lane (1.24), so rounding finds the lane: x = 5.52
                // gives 4.23, lane 4.
                int lane = (int)MathF.Round((p.X + 4.96f) / 2.48f);
                Assert.InRange(lane, 0, 4);
                // Jitter: lane × j/100 with j in [−15, 15).
                Assert.InRange(p.X - (lane * 2.48f - 4.96f), lane * -0.15f - 1e-3f, lane * 0.14f + 1e-3f);
                if (i > 0)
                {
                    var q = placed[i - 1].transform.position;
                    Assert.Equal(q.Z + 3, p.Z);
                    Assert.NotEqual(MathF.Round((q.X + 4.96f) / 2.48f), lane);
                }
                Assert.Equal(Quaternion.Identity, placed[i].transform.rotation);
            }
        }
    }

    [Fact]
    public void With_no_jitter_every_car_stands_on_a_lane_centre()
    {
        // Replace must find this text exactly; if Config is reworded it changes nothing and the
        // cars keep their default jitter.
        using var g = WorldFixture.Start(WorldFixture.Config.Replace("\"distance\": 1600, \"npcList\"",
            "\"distance\": 1600, \"NPC车左右抖动率\": 0, \"npcList\""));
        var road = g.session.roadManager;
        g.StartRun();
        for (int step = 0; step < 100; step++) road.arrivePos(new Vector3(0, 0, step * 10f));
        Assert.All(road.npcObjects, o =>
        {
            float lane = (o.transform.position.X + 4.96f) / 2.48f;
            Assert.Equal(MathF.Round(lane), lane, 4);
        });
    }

    /// <summary>
    /// The interval is 30 − 5 × round but not under 5: round 3 gives 15, round 5 gives 5, and round
    /// 9 would give −15 but stays at 5.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(3, 15)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void The_traffic_interval_shrinks_by_5_each_round_down_to_5(int round, int interval)
    {
        using var g = WorldFixture.Start();
        var road = g.session.roadManager;
        g.StartRun();
        // A round is 1600 m, the distance of the only traffic record. With the car 200 m back, the
        // spawn position begins at start, 100 m into the round, and the 300 m driven keep it
        // within that round.
        float start = round * 1600f + 100f;
        road.arrivePos(new Vector3(0, 0, start - 200));
        int spawns = 0;
        int last = road.npcObjects.Count;
        // Drive 300 m in 1 m steps and count traffic spawns.
        for (int m = 1; m <= 300; m++)
        {
            road.arrivePos(new Vector3(0, 0, start - 200 + m));
            // spawnedNpcs counts cars, and a spawn may add two, so a change counts once. Steps of
            // 1 m cannot skip an interval as short as 5.
            if (road.spawnedNpcs != last) { spawns++; last = road.spawnedNpcs; }
        }
        Assert.Equal(300 / interval, spawns);
    }

    [Fact]
    public void Cars_behind_the_car_return_to_the_pool_at_the_next_spawn_once_10_behind()
    {
        using var g = WorldFixture.Start();
        var road = g.session.roadManager;
        g.StartRun();
        road.arrivePos(Vector3.Zero);                          // traffic at 200 (and maybe 203)
        road.arrivePos(new Vector3(0, 0, 185));                // spawns at 385: nothing is behind yet
        Assert.Contains(road.npcObjects, o => o.transform.position.Z == 200f);
        // Ten metres behind is already enough, while a second car at 203 would be only 7 behind.
        road.arrivePos(new Vector3(0, 0, 210));                // spawns at 410; the car at 200 is exactly 10 behind
        Assert.DoesNotContain(road.npcObjects, o => o.transform.position.Z == 200f);
        Assert.Contains(road.npcObjects, o => o.transform.position.Z >= 385f);
    }

    [Fact]
    public void A_checkpoint_is_placed_every_1600_metres_with_its_cars_reset_and_its_coin_shown_again()
    {
        using var g = WorldFixture.Start();
        var road = g.session.roadManager;
        g.StartRun();
        road.arrivePos(new Vector3(0, 0, 1349));
        Assert.Empty(road.checkPointObjects);
        road.arrivePos(new Vector3(0, 0, 1350));              // 1600 = 1350 + 250
        var gate = Assert.Single(road.checkPointObjects);
        Assert.Equal(1600f, gate.transform.position.Z);
        Assert.Same(road.transform, gate.transform.parent);
        var parked = gate.GetComponentInChildren<NpcController>()!;
        Assert.True(parked.isStatic);
        // The template holds the car at (6, 0, 10), so it lands 10 m past the gate.
        Assert.Equal(new Vector3(6, 0, 1610), parked.transform.position);
        var coin = gate.GetComponentInChildren<Eatable>()!;
        float x1 = coin.transform.localPosition.X;
        Assert.InRange(x1, -2f, 2f);

        // Collected, then the layout comes back from the pool at the next checkpoint: the coin shows again.
        coin.sceneObject.SetActive(false);
        // 2950 + 250 reaches 3200. The old gate has to be returned before the new one is lent in
        // the same call, or a second copy would be placed.
        road.arrivePos(new Vector3(0, 0, 2950));
        var again = road.checkPointObjects[^1];
        Assert.Same(gate, again);                               // 20 m behind 3200: returned, then lent again
        Assert.True(again.GetComponentInChildren<Eatable>()!.sceneObject.activeSelf);
        Assert.Equal(3200f, again.transform.position.Z);
    }

    [Fact]
    public void A_traffic_record_without_cars_is_reported_and_abandons_the_frame()
    {
        // The loader refuses such a record at start-up; the spawn's own guard is met by emptying it afterwards.
        using var g = WorldFixture.Start();
        g.player.gameConfig.npc[0].npcList.Clear();
        g.StartRun();
        int errors = g.engine.log.errorCount;
        g.session.roadManager.arrivePos(Vector3.Zero);
        Assert.Equal(errors + 1, g.engine.log.errorCount);
        Assert.Empty(g.session.roadManager.npcObjects);
        // The four are those at 0 to 150 from the reset; a completed frame would have added the
        // block at 200. Traffic is therefore handled before buildings.
        Assert.Equal(4, g.session.roadManager.buildingObjects.Count); // the frame's later checks were abandoned
    }
}
