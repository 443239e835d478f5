/*
 * Exercises the roadside objects that react to the car or to traffic: an object shown by distance,
 * a zone that clears traffic, a zone that slows time and switches cameras, and a ramp that places
 * a coin. The tests put each object into a started world and run frames, so that the engine's own
 * updates and trigger calls do the work; the ramp test calls its method directly instead. The
 * camera tests assemble their zone inside BeginBuild, because the component needs its camera when
 * it wakes.
 */
using System.Numerics;
using NearMiss.Game.Objects;
using NearMiss.Game.World;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.World;

public sealed class RoadsideTriggerTests
{
    [Fact]
    public void An_appearing_object_shows_only_once_the_car_is_strictly_past_its_distance()
    {
        using var g = WorldFixture.Start();
        var target = g.engine.CreateObject("Sign");
        var ac = g.engine.CreateObject("Appear").AddComponent<AppearControl>();
        ac.distance = 500;
        ac.target = target;
        g.Frames(2);
        Assert.False(target.activeSelf);
        g.player.transform.position = new Vector3(0, 0, 500);
        g.Frames(1);
        Assert.False(target.activeSelf);
        g.player.transform.position = new Vector3(0, 0, 500.1f);
        g.Frames(1);
        Assert.True(target.activeSelf);
        // The state follows the position both ways: nothing latches, so going back to 0 hides the
        // target again.
        g.player.transform.position = Vector3.Zero;           // a new run starts at the beginning
        g.Frames(1);
        Assert.False(target.activeSelf);
    }

    [Fact]
    public void A_traffic_free_zone_takes_moving_cars_off_the_road_but_leaves_dead_and_standing_ones()
    {
        using var g = WorldFixture.Start();
        var zone = g.engine.CreateObject("Zone");
        zone.transform.position = new Vector3(0, 0, 500);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(20, 4, 20);
        zone.AddComponent<BoundNoNpc>();

        // Builds a car inside the zone: the box is 20 m wide around x = 0, so the x values from −2
        // to 5 used here lie within its ±10.
        NpcController Car(string name, float x)
        {
            var o = WorldFixture.Car(g.engine, null!, name, 5, false);
            var n = o.GetComponent<NpcController>()!;
            n.ResetNpc();
            o.transform.position = new Vector3(x, 0, 500);
            return n;
        }
        var moving = Car("Moving", 2);
        var onRoad = Car("OnRoad", 0);
        // Lending puts the car in npcObjects, so this one also has to leave the road's list; the
        // moving car was not lent and only has to go inactive.
        g.session.roadManager.LendTraffic(onRoad.sceneObject);
        var dead = Car("Dead", -2);
        dead.isDead = true;
        var standing = Car("Standing", 5);
        standing.isStatic = true;
        g.Frames(2);
        // Gone from the road, not parked anywhere (the origin included).
        Assert.False(moving.sceneObject.activeSelf);
        Assert.False(onRoad.sceneObject.activeSelf);
        Assert.DoesNotContain(onRoad.sceneObject, g.session.roadManager.npcObjects);
        Assert.Equal(new Vector3(0, 0, 500), onRoad.transform.position);
        Assert.Equal(new Vector3(-2, 0, 500), dead.transform.position);
        Assert.Equal(new Vector3(5, 0, 500), standing.transform.position);
    }

    [Fact]
    public void A_camera_zone_slows_the_game_to_a_tenth_of_the_crash_factor_and_swaps_cameras()
    {
        using var g = WorldFixture.Start();
        g.StartRun();
        SceneObject zone, camObj;
        BoxCollider box;
        Camera cam;
        using (g.engine.BeginBuild())        // references set before the zone wakes, as a template would have them
        {
            zone = g.engine.CreateObject("SlowZone");
            zone.transform.position = new Vector3(0, 0, 60);
            box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(30, 6, 20);
            camObj = g.engine.CreateObject("ZoneCam", zone.transform);
            cam = camObj.AddComponent<Camera>();
            zone.AddComponent<ChangeCamera>().camera = cam;
        }
        // The test sets neither of these: on waking, the zone makes its collider a trigger and
        // hides its camera.
        Assert.True(box.isTrigger);
        Assert.False(camObj.activeSelf);

        // With a crash factor of 0.5 the time scale inside becomes 0.1 × 0.5 = 0.05, not a flat
        // 0.1.
        g.data.HitScale = 0.5f;
        // The zone covers 50 to 70 m, and AniScale falling below 1 shows that the car has entered
        // it.
        Assert.True(g.host.RunUntil(() => g.data.AniScale < 1f, 200));
        Assert.Equal(0.1f * g.data.HitScale, g.engine.time.timeScale, 4);
        Assert.False(g.player.mainCamera.sceneObject.activeSelf);
        Assert.True(cam.enabled && camObj.activeSelf);

        // Time runs at a twentieth of its normal pace inside, so crossing the zone takes many more
        // frames than reaching it.
        Assert.True(g.host.RunUntil(() => g.data.AniScale == 1f, 4000));
        Assert.True(g.player.mainCamera.enabled && g.player.mainCamera.sceneObject.activeSelf);
        Assert.False(cam.enabled);
    }

    [Fact]
    public void A_camera_zone_given_back_while_holding_the_car_comes_back_idle()
    {
        using var g = WorldFixture.Start(ads: a => a.settings.rewardedVideoReady = false);
        g.StartRun();
        SceneObject zone;
        Camera cam;
        using (g.engine.BeginBuild())
        {
            zone = g.engine.CreateObject("SlowZone");
            zone.transform.position = new Vector3(0, 0, 40);
            zone.AddComponent<BoxCollider>().size = new Vector3(30, 6, 40);
            cam = g.engine.CreateObject("ZoneCam", zone.transform).AddComponent<Camera>();
            zone.AddComponent<ChangeCamera>().camera = cam;
        }
        // The zone must hold the view before the wreck, or the case under test would not arise.
        Assert.True(g.host.RunUntil(() => cam.enabled, 100));
        g.Wreck();                       // the run ends inside the zone
        g.Click("btnAgain");             // back to the start: main camera on again
        Assert.True(g.player.mainCamera.enabled);
        zone.SetActive(false);           // given back to the pool without a leave call…
        zone.SetActive(true);            // …and placed again later
        // No leave call has reached the zone, so switching it off and on has to clear the held
        // state by itself.
        Assert.False(cam.enabled);
        Assert.False(cam.sceneObject.activeSelf);
    }

    [Fact]
    public void A_ramp_shows_its_coin_at_a_whole_metre_offset_each_time()
    {
        using var g = WorldFixture.Start();
        g.session.templates.TryGet("TestGate", out var gateTemplate);
        var gate = g.session.context.objCache.getObj(gateTemplate, false);
        gate.SetActive(true);
        var ramp = gate.GetComponentInChildren<JumpPlatform>()!;
        var offsets = new HashSet<float>();
        // Sixty draws make a missing offset unlikely: with five equally likely values the chance
        // is about 1 in 130,000. Hiding the coin first proves that the call shows it again.
        for (int i = 0; i < 60; i++)
        {
            ramp.coin.sceneObject.SetActive(false);
            ramp.InitJumpPlatform();
            Assert.True(ramp.coin.sceneObject.activeSelf);
            var p = ramp.coin.transform.localPosition;
            // Only x may vary; y and z keep the template's 2 and 2.
            Assert.Equal(new Vector3(p.X, 2, 2), p);
            offsets.Add(p.X);
        }
        Assert.Equal(new float[] { -2, -1, 0, 1, 2 }, offsets.OrderBy(x => x));
    }
}
