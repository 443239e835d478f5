/*
 * Runs small scenes in a headless host, frame by frame, and checks the engine's trigger pairs and
 * rigid bodies. Box, Body and Log build the scenes; the small components above the test class move
 * objects, record trigger calls or react to them. Tests change a transform or a component between
 * calls to RunFrames, and the next physics pass or fixed step picks the change up. Expected frame
 * numbers count from the first frame run, so adding or removing a RunFrames call shifts them. Each
 * test builds its own host, so no state passes between tests.
 */
using System.Numerics;

namespace NearMiss.Platform.Tests.Physics;

/// <summary>Writes "enter:other@frame" / "exit:other@frame" for every trigger call it gets, with the collider it was given.</summary>
public sealed class TriggerLog : Component
{
    /// <summary>
    /// Filled in step with others: entry i was written for collider i.
    /// </summary>
    public readonly List<string> entries = new();
    public readonly List<BoxCollider> others = new();

    protected internal override void OnTriggerEnter(BoxCollider other)
    {
        entries.Add($"enter:{other.name}@{engine.time.frameCount}");
        others.Add(other);
    }

    protected internal override void OnTriggerExit(BoxCollider other)
    {
        entries.Add($"exit:{other.name}@{engine.time.frameCount}");
        others.Add(other);
    }
}

/// <summary>Moves its object along z each frame; past <see cref="wrapAt"/> it jumps back by <see cref="wrapBy"/>.</summary>
public sealed class ZMover : Component
{
    public float speed;
    public float wrapAt = float.PositiveInfinity;
    public float wrapBy;

    protected internal override void Update()
    {
        // Works in local space, so under a moved or scaled parent the speed is measured in the
        // parent's units.
        var p = transform.localPosition;
        p.Z += speed * time.deltaTime;
        // Takes wrapBy off once, keeping the overshoot: with both at 200, z = 200.3 becomes 0.3.
        // The default wrapAt of infinity is not exceeded, so the object then runs on without end.
        if (p.Z > wrapAt) p.Z -= wrapBy;
        transform.localPosition = p;
    }
}

/// <summary>On a trigger enter, deactivates the other object (as the game gives a hit car back to its pool).</summary>
public sealed class PoolOnEnter : Component
{
    public int calls;

    /// <summary>
    /// Switches the other object off while the physics pass is still handing out calls, which is
    /// the case the pooling test needs.
    /// </summary>
    protected internal override void OnTriggerEnter(BoxCollider other)
    {
        calls++;
        other.sceneObject.SetActive(false);
    }
}

public sealed class PhysicsTests
{
    /// <summary>
    /// The position is local to the parent, and without a parent it is the world position. Size and
    /// the trigger flag are set after the collider has joined the object, so the first pass must
    /// use the values as they stand then, not those at creation.
    /// </summary>
    private static BoxCollider Box(Engine e, string name, Vector3 position, Vector3 size, bool trigger, Transform? parent = null)
    {
        var o = e.CreateObject(name, parent);
        o.transform.localPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>
    /// The log sits on the collider's own object, so it hears the calls for that object and names
    /// the colliders on the other side.
    /// </summary>
    private static TriggerLog Log(BoxCollider c) => c.sceneObject.AddComponent<TriggerLog>();

    /// <summary>
    /// A solid cube with a body on the same object. With the default size its centre is at y = 0.25
    /// when it lies on the ground, which is where the resting heights below come from.
    /// </summary>
    private static Rigidbody Body(Engine e, string name, Vector3 position, float size = 0.5f)
    {
        var box = Box(e, name, position, new Vector3(size), trigger: false);
        return box.sceneObject.AddComponent<Rigidbody>();
    }

    // ---------------------------------------------------------------- triggers

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void Enter_and_leave_reach_both_objects_once_per_overlap_with_the_other_collider(bool zoneIsTrigger, bool carIsTrigger, bool fires)
    {
        // Both boxes are 1 m wide, so along z they overlap while their centres are less than 1 m
        // apart. The car starts 3 m away.
        var host = TestHosts.New();
        var e = host.engine;
        var zone = Box(e, "zone", Vector3.Zero, Vector3.One, zoneIsTrigger);
        var car = Box(e, "car", new Vector3(0, 0, -3), Vector3.One, carIsTrigger);
        var zoneLog = Log(zone);
        var carLog = Log(car);

        host.RunFrames(3);
        car.transform.localPosition = new Vector3(0, 0, -0.6f); // touches from frame 4 on
        host.RunFrames(1);
        // Two solid boxes form no pair at all, even while they overlap; at least one of them has
        // to be a trigger.
        Assert.Equal(fires ? 1 : 0, e.physics.pairCount);
        Assert.Equal(fires, e.physics.IsOverlapping(zone, car));
        // Moving about inside the zone must not cause a second enter; frames 5 to 7 pass without
        // an entry.
        car.transform.localPosition = new Vector3(0.2f, 0, 0.3f); // still inside
        host.RunFrames(3);
        // Out on the far side at frame 8; that frame's move started inside, so the leave comes with the next pass.
        car.transform.localPosition = new Vector3(0, 0, 1.2f);
        host.RunFrames(3);

        if (!fires)
        {
            Assert.Empty(zoneLog.entries);
            Assert.Empty(carLog.entries);
            return;
        }
        // Entered on frame 4, left on frame 9: three frames inside, then the frame of the move
        // out, then the pass that reports it.
        Assert.Equal(new[] { "enter:car@4", "exit:car@9" }, zoneLog.entries);
        Assert.Equal(new[] { "enter:zone@4", "exit:zone@9" }, carLog.entries);
        Assert.All(zoneLog.others, o => Assert.Same(car, o));
        Assert.All(carLog.others, o => Assert.Same(zone, o));
        Assert.Equal(0, e.physics.pairCount);
        // Trigger checks work without the rigid body simulation, which is not set up while no
        // Rigidbody exists.
        Assert.False(e.physics.hasRigidWorld);
    }

    [Fact]
    public void Colliders_on_one_object_never_pair_and_a_disabled_listener_hears_nothing()
    {
        var host = TestHosts.New();
        var e = host.engine;
        var zone = Box(e, "zone", Vector3.Zero, Vector3.One, trigger: true);
        var second = zone.sceneObject.AddComponent<BoxCollider>(); // a second trigger on the same object
        // Twice the size of the first box around the same centre, so the two overlap throughout
        // and would pair if boxes of one object were allowed to.
        second.size = new Vector3(2f);
        second.isTrigger = true;
        var zoneLog = Log(zone);
        var car = Box(e, "car", Vector3.Zero, Vector3.One, trigger: false);
        var carLog = Log(car);
        // The car's pairs still exist and the zone still hears about them; disabling the listener
        // silences just its own calls.
        carLog.enabled = false;

        host.RunFrames(2);

        Assert.Equal(2, e.physics.pairCount); // car × each zone box; never zone × zone
        // The log is called once for each of the zone's two boxes, both in the first pass, so the
        // same line appears twice.
        Assert.Equal(new[] { "enter:car@1", "enter:car@1" }, zoneLog.entries);
        Assert.Empty(carLog.entries);
    }

    /// <summary>
    /// The ways a collider can leave the physics pass while its object lives on. The last one
    /// switches off and on again with no frame in between, so no pass gets to see the collider
    /// missing.
    /// </summary>
    public enum Drop { DisableCollider, DeactivateObject, DeactivateParent, RecycleWithinOneFrame }

    [Theory]
    [InlineData(Drop.DisableCollider)]
    [InlineData(Drop.DeactivateObject)]
    [InlineData(Drop.DeactivateParent)]
    [InlineData(Drop.RecycleWithinOneFrame)]
    public void A_pair_whose_collider_goes_away_is_dropped_without_leave_and_enters_again_when_back(Drop how)
    {
        var host = TestHosts.New();
        var e = host.engine;
        var zone = Box(e, "zone", Vector3.Zero, new Vector3(4f), trigger: true);
        var zoneLog = Log(zone);
        var traffic = e.CreateObject("traffic");
        var car = Box(e, "car", Vector3.Zero, Vector3.One, trigger: false, traffic.transform);
        var carLog = Log(car);

        host.RunFrames(2);
        Assert.Equal(new[] { "enter:car@1" }, zoneLog.entries);

        // Applies or undoes the chosen way. The default case serves both DeactivateParent and
        // RecycleWithinOneFrame, which switch the parent and so reach the car through the
        // hierarchy.
        void Set(bool on)
        {
            switch (how)
            {
                case Drop.DisableCollider: car.enabled = on; break;
                case Drop.DeactivateObject: car.sceneObject.SetActive(on); break;
                default: traffic.SetActive(on); break;
            }
        }

        Set(false);
        // No frame runs between off and on here, yet a second enter is expected below. The pair
        // therefore has to be dropped by the switching itself; comparing overlaps from pass to
        // pass would see no change.
        if (how == Drop.RecycleWithinOneFrame) Set(true);
        else
        {
            host.RunFrames(3);
            Assert.Equal(0, e.physics.pairCount);
            Set(true);
        }
        host.RunFrames(2);

        // One live pair but two enters on each side, and no exit for the overlap that was cut
        // short.
        Assert.Equal(1, e.physics.pairCount);
        Assert.Equal(2, zoneLog.entries.Count);
        Assert.StartsWith("enter:car@", zoneLog.entries[1]);
        Assert.DoesNotContain(zoneLog.entries, s => s.StartsWith("exit"));
        Assert.DoesNotContain(carLog.entries, s => s.StartsWith("exit"));
        Assert.Equal(2, carLog.entries.Count);
    }

    [Fact]
    public void A_destroyed_collider_drops_its_pairs_without_leave()
    {
        var host = TestHosts.New();
        var e = host.engine;
        var zone = Box(e, "zone", Vector3.Zero, new Vector3(4f), trigger: true);
        var zoneLog = Log(zone);
        var car = Box(e, "car", Vector3.Zero, Vector3.One, trigger: false);
        var other = Box(e, "other", Vector3.Zero, Vector3.One, trigger: false);

        host.RunFrames(2);
        // Two ways to lose a collider for good: the whole object goes, or just the component while
        // its object stays in the scene.
        e.Destroy(car.sceneObject);
        other.sceneObject.RemoveComponent(other);
        host.RunFrames(3);

        Assert.Equal(0, e.physics.pairCount);
        Assert.Equal(2, zoneLog.entries.Count);
        Assert.All(zoneLog.entries, s => Assert.StartsWith("enter:", s));
        // The zone's collider is the one left, so the engine's list must have let go of both
        // others.
        Assert.Single(e.physics.colliders);
    }

    [Fact]
    public void Calls_that_pool_the_other_car_mid_pass_leave_the_pass_consistent()
    {
        var host = TestHosts.New();
        var e = host.engine;
        var player = Box(e, "player", Vector3.Zero, new Vector3(2f, 1f, 4f), trigger: true);
        // Added before the log, on the same object. The log must still get its entry for a car
        // that the pool component has just switched off.
        var pool = player.sceneObject.AddComponent<PoolOnEnter>();
        var playerLog = Log(player);
        var cars = new BoxCollider[3];
        // Centres at z = -1, 0 and 1, all inside the player's 4 m length, so the first pass has
        // three enters to deliver while cars are being switched off.
        for (int i = 0; i < cars.Length; i++) cars[i] = Box(e, "car" + i, new Vector3(0, 0, i - 1), Vector3.One, trigger: false);

        host.RunFrames(3);

        // One call per car over three frames: switching off one car neither hides the next from
        // the pass nor makes it report twice.
        Assert.Equal(3, pool.calls);
        Assert.Equal(3, playerLog.entries.Count);
        Assert.All(cars, c => Assert.False(c.sceneObject.activeSelf));
        Assert.Equal(0, e.physics.pairCount);

        // Back from the pool inside the player: a new overlap.
        cars[1].sceneObject.SetActive(true);
        host.RunFrames(1);
        // The car had been dropped without an exit, so its return counts as a new enter and sends
        // it straight back to the pool.
        Assert.Equal(4, pool.calls);
        Assert.DoesNotContain(playerLog.entries, s => s.StartsWith("exit"));
    }

    [Theory]
    // A 0.5 m box crossing a 1 m trigger between two passes, at 600 m/s with 1/60 s frames.
    [InlineData(10f, 0f, new[] { "enter:zone@2", "exit:zone@3" })]
    // The same move while the trigger runs alongside at the same speed, 3 m ahead: they never meet.
    [InlineData(10f, 600f, new string[0])]
    // A 100 m jump is a teleport (the pool placing a car): not swept, no overlap.
    [InlineData(100f, 0f, new string[0])]
    public void A_box_that_moves_through_a_trigger_in_one_frame_still_enters_and_leaves_it(float step, float zoneSpeed, string[] expected)
    {
        var host = TestHosts.New(1f / 60f);
        var e = host.engine;
        // Pass 1 sees the box at -step/2, pass 2 at +step/2; a moving zone starts 3 m ahead of the box.
        var zoneStart = zoneSpeed > 0 ? -1.5f * step + 3f : 0f;
        // For a step of 10 m the box is at z = -5 in pass 1 and +5 in pass 2, clear of the 1 m
        // zone both times, so just the path between can reveal the contact. With both moving, zone
        // and box go from -2 to 8 and from -5 to 5: the paths cross, but the gap stays 3 m, so the
        // sweep has to use the relative motion.
        var zone = Box(e, "zone", new Vector3(0, 0, zoneStart), Vector3.One, trigger: true);
        zone.sceneObject.AddComponent<ZMover>().speed = zoneSpeed;
        var box = Box(e, "box", new Vector3(0, 0, -1.5f * step), new Vector3(0.5f), trigger: false);
        // Metres per frame times 60 frames a second: a step of 10 becomes 600 m/s.
        box.sceneObject.AddComponent<ZMover>().speed = step * 60f;
        var log = Log(box);

        host.RunFrames(4);

        Assert.Equal(expected, log.entries);
    }

    [Theory]
    // A 1 m trigger under a parent scaled 10× along x reaches x = ±5.
    [InlineData(10f, 0f, 4.6f, 0f, true)]
    [InlineData(10f, 0f, 5.6f, 0f, false)]
    // A 10 × 1 × 1 trigger turned 90° about y lies along world z: 1.6 m to its side is outside.
    [InlineData(1f, 90f, 4.6f, 0f, true)]
    [InlineData(1f, 90f, 0f, 1.6f, false)]
    // Turned 45°: 1.2 m to its side is inside its world bounds but outside the box.
    [InlineData(1f, 45f, 4.6f, 0f, true)]
    [InlineData(1f, 45f, 0f, 1.2f, false)]
    public void A_collider_follows_its_objects_world_scale_and_rotation(float parentScaleX, float yaw, float alongX, float alongZ, bool overlaps)
    {
        var host = TestHosts.New();
        var e = host.engine;
        var parent = e.CreateObject("parent");
        parent.transform.localScale = new Vector3(parentScaleX, 1, 1);
        parent.transform.localRotation = MathX.Euler(0, yaw, 0);
        // Either way the zone is 10 m long in the world: 1 m stretched by the parent's scale of
        // 10, or 10 m unscaled. That puts its ends 5 m from the centre.
        var zone = Box(e, "zone", Vector3.Zero, new Vector3(parentScaleX > 1 ? 1f : 10f, 1f, 1f), trigger: true, parent.transform);
        // The car's place is given along the zone's own axes.
        var at = Vector3.Transform(new Vector3(alongX, 0, alongZ), parent.transform.rotation);
        // The car has no parent and stays aligned with the world axes. At 45° it therefore reaches
        // about 0.35 m along the zone's narrow axis; with the zone's own 0.5 m that is 0.85, short
        // of the 1.2 m distance.
        var car = Box(e, "car", at, new Vector3(0.5f), trigger: false);

        host.RunFrames(1);

        Assert.Equal(overlaps, e.physics.IsOverlapping(zone, car));
    }

    // ---------------------------------------------------------------- rigid bodies

    [Fact]
    public void A_body_thrown_up_and_forward_flies_and_comes_to_rest_on_the_ground_ahead()
    {
        var host = TestHosts.New();
        var e = host.engine;
        Assert.False(e.physics.hasRigidWorld);
        // Starts with its bottom on y = 0. No ground collider is made, so the ground that stops it
        // comes with the simulation.
        var body = Body(e, "crate", new Vector3(0, 0.25f, 0));
        body.velocity = new Vector3(0, 40, 40);
        float highest = 0f;

        // 16 seconds, one frame at a time, so that the top of the flight is seen and not just the
        // end.
        for (int i = 0; i < 60 * 16; i++)
        {
            host.RunFrames(1);
            highest = MathF.Max(highest, body.transform.position.Y);
        }

        Assert.True(e.physics.hasRigidWorld);
        Assert.Equal(1, e.physics.bodyCount);
        Assert.True(highest > 20f, $"highest {highest}");
        var p = body.transform.position;
        Assert.InRange(p.Y - 0.25f, -0.03f, 0.03f); // its bottom on the ground
        Assert.True(p.Z > 100f, $"z {p.Z}");
        // Resting means slow as well as low; a body still sliding or bouncing would pass the
        // height check alone.
        Assert.True(body.velocity.Length() < 0.05f, $"velocity {body.velocity}");
    }

    [Theory]
    [InlineData(false, 2.25f)] // lands on the 2 m block
    [InlineData(true, 0.25f)]  // falls through a trigger block to the ground
    public void A_body_lands_on_a_solid_static_collider_but_not_on_a_trigger(bool blockIsTrigger, float restY)
    {
        var host = TestHosts.New();
        var e = host.engine;
        // Centre at 1 m and 2 m high, so its top is at y = 2 and a crate lying on it has its
        // centre at 2.25.
        Box(e, "block", new Vector3(0, 1f, 0), new Vector3(4f, 2f, 4f), blockIsTrigger);
        var body = Body(e, "crate", new Vector3(0.3f, 5f, -0.2f));

        host.RunFrames(240);

        Assert.InRange(body.transform.position.Y, restY - 0.03f, restY + 0.03f);
        // A solid box without a body is mirrored into the simulation as a static box. A trigger is
        // left out of it, but still pairs with the crate in the trigger pass.
        Assert.Equal(blockIsTrigger ? 0 : 1, e.physics.staticBoxCount);
        Assert.Equal(blockIsTrigger ? 1 : 0, e.physics.pairCount); // the crate rests inside the trigger block
    }

    [Fact]
    public void A_body_thrown_at_a_distant_wall_is_stopped_by_it()
    {
        var host = TestHosts.New();
        var e = host.engine;
        Box(e, "wall", new Vector3(0, 2f, 60f), new Vector3(10f, 4f, 1f), trigger: false);
        var body = Body(e, "crate", new Vector3(0, 1f, 0));
        // Without gravity the crate keeps its height of 1 m and meets the wall instead of the
        // ground.
        body.useGravity = false;
        body.velocity = new Vector3(0, 0, 30f);

        host.RunFrames(10);
        Assert.Equal(0, e.physics.staticBoxCount); // out of reach yet
        // With the first 10 frames this makes 3 seconds, enough for 90 m at 30 m/s if nothing were
        // in the way.
        host.RunFrames(170);

        // The wall's near face is at z = 59.5, so the crate touches it with its centre at 59.25.
        // The lower bound leaves room for it to come back a little.
        Assert.InRange(body.transform.position.Z, 55f, 59.5f);
        // The wall was mirrored once the crate came near, so bodies do not pay for solid boxes far
        // away.
        Assert.Equal(1, e.physics.staticBoxCount);
    }

    [Theory]
    // Blast on the left of the body: pushed right, by 10 × (1 − 2.5/10) = 7.5 N·s on a 1 kg body.
    [InlineData(ForceMode.Impulse, 10f, 3f, 7.5f)]
    [InlineData(ForceMode.Force, 500f, 3f, 7.5f)]      // 500 N scaled to 375 N, over one 0.02 s step
    [InlineData(ForceMode.Impulse, 10f, -3f, -7.5f)]   // blast on the right: pushed left
    [InlineData(ForceMode.Impulse, 10f, 12f, 0f)]      // beyond the radius: untouched
    public void An_explosion_pushes_a_body_away_from_its_centre_weaker_with_distance(ForceMode mode, float force, float bodyX, float expectedVx)
    {
        var host = TestHosts.New();
        var e = host.engine;
        // The distance counts from the nearest point of the 1 m box, not its centre: 2.5 m for a
        // body at x = 3, and 11.5 m, outside the radius of 10, for one at x = 12.
        var body = Body(e, "crate", new Vector3(bodyX, 10f, 0), size: 1f);
        body.useGravity = false;
        host.RunFrames(1);

        body.AddExplosionForce(force, new Vector3(0, 10f, 0), 10f, 0f, mode);
        host.RunFrames(2); // the first fixed step (0.02 s) runs in the second 1/60 s frame

        Assert.Equal(expectedVx, body.velocity.X, 2);
        // Blast and body are at the same height and the upwards modifier is 0, so no vertical push
        // may appear.
        Assert.Equal(0f, body.velocity.Y, 3);
        if (expectedVx != 0f) Assert.True(MathF.Sign(body.transform.position.X - bodyX) == MathF.Sign(expectedVx));
    }

    [Fact]
    public void An_explosion_below_and_the_upwards_modifier_throw_a_body_up()
    {
        var host = TestHosts.New();
        var e = host.engine;
        var body = Body(e, "car", new Vector3(0, 0.5f, 0), size: 1f);
        host.RunFrames(2);

        // The blast is level with the body's centre, so its plain direction is sideways, towards
        // -x. The upward part has to come from the modifier.
        body.AddExplosionForce(20f, new Vector3(2f, 0.5f, 0f), 10f, upwardsModifier: 3f, ForceMode.Impulse);

        // No frame runs after the push: an impulse must show in the velocity at once.
        Assert.True(body.velocity.Y > 5f, $"velocity {body.velocity}");
        Assert.True(body.velocity.X < 0f, $"velocity {body.velocity}");
    }

    /// <summary>
    /// The first and last remove the body for good; the two in the middle can be undone, and the
    /// test then checks the return as well.
    /// </summary>
    public enum Removal { RemoveComponent, DisableComponent, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Removal.RemoveComponent)]
    [InlineData(Removal.DisableComponent)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    public void A_body_taken_out_of_the_simulation_stops_at_once(Removal how)
    {
        var host = TestHosts.New();
        var e = host.engine;
        var body = Body(e, "car", new Vector3(0, 20f, 0));
        body.velocity = new Vector3(0, 0, 30f);
        // About a sixth of a second at 30 m/s, roughly 5 m, so the body is clearly moving when it
        // is taken out.
        host.RunFrames(10);
        var there = body.transform.position;
        Assert.True(there.Z > 3f);

        switch (how)
        {
            case Removal.RemoveComponent: body.sceneObject.RemoveComponent(body); break;
            case Removal.DisableComponent: body.enabled = false; break;
            case Removal.DeactivateObject: body.sceneObject.SetActive(false); break;
            case Removal.DestroyObject: e.DestroyImmediate(body.sceneObject); break;
        }
        // Checked before another frame runs: the body leaves the simulation during the call, not
        // at the next step.
        Assert.Equal(0, e.physics.bodyCount);
        host.RunFrames(30);

        // Exact equality, since nothing may write to the transform any more, not even a rounding
        // error.
        Assert.Equal(there, body.transform.position);
        Assert.Equal(0, e.physics.bodyCount);
        if (how is Removal.DisableComponent or Removal.DeactivateObject)
        {
            // Back in the simulation where it was left, at rest.
            if (how == Removal.DisableComponent) body.enabled = true;
            else body.sceneObject.SetActive(true);
            host.RunFrames(2);
            Assert.Equal(1, e.physics.bodyCount);
            // The old 30 m/s must not come back with the body, while gravity acts on it again,
            // which the drop in height shows.
            Assert.Equal(0f, body.velocity.Z);
            Assert.True(body.transform.position.Y < there.Y);
            Assert.Equal(there.Z, body.transform.position.Z, 3);
        }
    }

    [Fact]
    public void A_body_added_after_one_was_removed_starts_as_new_and_the_cycle_allocates_nothing_once_warm()
    {
        var host = TestHosts.New();
        var e = host.engine;
        var car = Box(e, "car", new Vector3(0, 5f, 0), new Vector3(0.5f), trigger: false).sceneObject;

        // As a crashed car does: a body is added and thrown, and later removed when the car is reset.
        // Checks are collected as booleans so the measured cycles run no assertion code.
        bool Cycle(bool oddSettings)
        {
            var body = car.AddComponent<Rigidbody>();
            // Reads the settings before any is written, so a value left over from the body of the
            // cycle before would show here.
            bool fresh = body.mass == 1f && body.useGravity && !body.isKinematic && body.friction == 0.6f &&
                         body.drag == 0f && body.bounciness == 0f && body.velocity == Vector3.Zero;
            if (oddSettings)
            {
                body.mass = 7f;
                body.useGravity = false;
                body.drag = 3f;
                body.bounciness = 0.9f;
            }
            body.velocity = new Vector3(0, 10f, 40f);
            // Centred 1 m behind the car, so it pushes forward, the way the car is already thrown.
            body.AddExplosionForce(2000, car.transform.position - Vector3.UnitZ, 5);
            host.RunFrames(20);
            bool flew = e.physics.bodyCount == 1 && car.transform.position.Z > 5f;
            car.RemoveComponent(body);
            bool gone = body.isDestroyed && car.GetComponent<Rigidbody>() == null && e.physics.bodyCount == 0;
            // Put back after the body is gone, so this is a plain move of an object and no
            // simulation can overwrite it.
            car.transform.position = new Vector3(0, 5f, 0);
            car.transform.rotation = Quaternion.Identity;
            host.RunFrames(2);
            return fresh && flew && gone;
        }

        // Odd and default settings alternate, so a body with default settings follows one with
        // changed settings. The four cycles also warm up what is kept for reuse before memory is
        // measured.
        for (int i = 0; i < 4; i++) Assert.True(Cycle(oddSettings: i % 2 == 0));
        bool all = true;
        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            // The &= operator runs the cycle even after a failure, so the measured work stays the
            // same whatever the results.
            for (int i = 0; i < 6; i++) all &= Cycle(oddSettings: i % 2 == 0);
        });
        Assert.True(all);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_body_moved_by_hand_is_placed_there_and_keeps_its_velocity()
    {
        var host = TestHosts.New();
        var e = host.engine;
        var body = Body(e, "car", new Vector3(0, 50f, 0));
        body.useGravity = false;
        body.velocity = new Vector3(0, 0, 6f);
        host.RunFrames(6);

        // Sets z back to 0 as well as x to 10, so the distance checked below is travelled after
        // the move alone.
        body.transform.position = new Vector3(10f, 50f, 0);
        host.RunFrames(6); // 0.1 s, five fixed steps

        var p = body.transform.position;
        Assert.Equal(10f, p.X, 3);
        // 6 m/s over 0.1 s gives 0.6 m. A lost velocity would leave it at 0, and an ignored move
        // would leave it further on.
        Assert.InRange(p.Z, 0.5f, 0.7f);
    }

    [Theory]
    [InlineData(0.002f)] // the game's fixed step follows the time scale
    [InlineData(0.02f)]  // or it does not: fewer, longer steps over the same game time
    public void Time_scale_slows_a_body_by_the_same_factor(float scaledFixedDt)
    {
        // Throws the same body in a new host and returns how far it has come from its start, so
        // runs with different time settings can be compared.
        Vector3 Run(float scale, float fixedDt, int frames)
        {
            var host = TestHosts.New();
            var e = host.engine;
            e.time.timeScale = scale;
            e.time.fixedDeltaTime = fixedDt;
            var body = Body(e, "car", new Vector3(0, 100f, 0));
            body.velocity = new Vector3(0, 10f, 10f);
            host.RunFrames(frames);
            return body.transform.position - new Vector3(0, 100f, 0);
        }

        var normal = Run(1f, 0.02f, 60);
        // 60 frames at a scale of 0.1 are 0.1 s of game time, a tenth of the normal run; 600
        // frames make up the same full second.
        var slowSameFrames = Run(0.1f, scaledFixedDt, 60);
        var slowSameGameTime = Run(0.1f, scaledFixedDt, 600);

        // Compares z alone, as the height under gravity does not grow in proportion to time. The
        // last check can compare heights because both runs cover the same game time, with 0.1 m
        // left for the different step lengths.
        Assert.InRange(slowSameFrames.Z, normal.Z * 0.09f, normal.Z * 0.11f);
        Assert.InRange(slowSameGameTime.Z, normal.Z * 0.98f, normal.Z * 1.02f);
        Assert.InRange(slowSameGameTime.Y, normal.Y - 0.1f, normal.Y + 0.1f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_ignores_gravity_and_pushes()
    {
        var host = TestHosts.New();
        var e = host.engine;
        var body = Body(e, "lift", new Vector3(0, 5f, 0));
        body.isKinematic = true;
        host.RunFrames(5);
        // A lasting force and an impulse take different paths into a body; a kinematic one must
        // ignore both.
        body.AddForce(new Vector3(1000f, 0, 0));
        body.AddForce(new Vector3(0, 0, 10f), ForceMode.Impulse);
        host.RunFrames(5);
        Assert.Equal(new Vector3(0, 5f, 0), body.transform.position);

        // The transform leads and the body follows, so the new place must survive the next steps
        // unchanged.
        body.transform.position = new Vector3(0, 7f, 3f);
        host.RunFrames(5);
        Assert.Equal(new Vector3(0, 7f, 3f), body.transform.position);
    }

    // ---------------------------------------------------------------- steady state

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // with a rigid body bouncing among the solid boxes' static mirrors
    public void The_physics_step_allocates_nothing_per_frame_with_two_hundred_colliders(bool withBody)
    {
        var host = TestHosts.New();
        var e = host.engine;
        var counter = new TriggerCounter();
        var traffic = new List<SceneObject>();
        using (e.BeginBuild())
        {
            // 40 trigger gates along 200 m of road, 150 solid cars driving through them and wrapping around,
            // and a trigger on the player that drives faster than the cars.
            for (int i = 0; i < 40; i++) Box(e, "gate" + i, new Vector3(0, 1, i * 5f), new Vector3(12f, 2f, 0.5f), trigger: true);
            // Four lanes at x = -6, -2, 2 and 6, one car every 1.33 m along the road. Speeds from
            // 15 to 21 m/s keep the cars shifting against each other, so the set of overlaps keeps
            // changing.
            for (int i = 0; i < 150; i++)
            {
                var car = Box(e, "car" + i, new Vector3(-6f + (i % 4) * 4f, 0.75f, i * 200f / 150f), new Vector3(2f, 1.5f, 4.5f), trigger: false);
                var mover = car.sceneObject.AddComponent<ZMover>();
                mover.speed = 15f + i % 7;
                mover.wrapAt = 200f;
                mover.wrapBy = 200f;
                traffic.Add(car.sceneObject);
            }
            var player = Box(e, "player", new Vector3(0, 0.75f, 0), new Vector3(1f, 1.3f, 4.2f), trigger: true);
            var drive = player.sceneObject.AddComponent<ZMover>();
            drive.speed = 40f;
            drive.wrapAt = 200f;
            drive.wrapBy = 200f;
            player.sceneObject.AddComponent(counter);
            if (withBody)
            {
                var crate = Body(e, "crate", new Vector3(0, 3f, 50f));
                crate.velocity = new Vector3(3f, 5f, 20f);
                crate.bounciness = 0.5f;
            }
        }
        // 40 gates, 150 cars and the player make 191; the crate adds one.
        Assert.Equal(withBody ? 192 : 191, e.physics.colliders.Count);

        // Toggles one car before each frame, going round the list. 600 frames are four rounds of
        // 150, so each car goes off and on twice.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Cars go back to the pool and come out again, as traffic does.
                var f = e.time.frameCount;
                var car = traffic[f % traffic.Count];
                car.SetActive(!car.activeSelf);
                host.RunFrames(1);
            }
        }

        // Warm-up: buffers grow to their working size here, so the second run of the same pattern
        // shows the steady state.
        Frames(600);
        int enters = counter.enters, exits = counter.exits;
        // Counts what this thread has allocated so far, so the check covers work done on the
        // calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves that the measured run had work to do. The player alone covers 400 m in those 10
        // seconds, two laps past 40 gates, or about 80 enters.
        Assert.True(counter.enters - enters > 50, $"enters {counter.enters - enters}");
        Assert.True(counter.exits - exits > 50, $"exits {counter.exits - exits}");
        Assert.Equal(withBody ? 1 : 0, e.physics.bodyCount);
    }
}
