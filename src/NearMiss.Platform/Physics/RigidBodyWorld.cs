using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace NearMiss.Platform;

/// <summary>
/// The rigid bodies on Jitter2. The world is made when the first body joins; until then (most frames) the
/// step costs a list walk. Each frame's scaled time feeds an accumulator that runs fixed steps of
/// <see cref="GameTime.fixedDeltaTime"/>, each cut into world steps no longer than 1/60 s.
/// While bodies exist, the ground (a large static box whose top is y = 0, kept under the bodies) and every
/// solid collider without a rigid body that the bodies can reach this frame are static boxes in the world;
/// their poses are pushed only when they change. Static boxes are pooled (parked far below when out of reach),
/// so pooled objects and passing traffic do not allocate; so are the bodies themselves (a body that leaves is
/// parked the same way and taken by the next one to join), so crashes do not allocate either.
/// </summary>
internal sealed class RigidBodyWorld
{
    public const float MaxWorldStep = 1f / 60f;
    public const float GroundSize = 2000f;
    public const float GroundDepth = 200f;
    /// <summary>The ground moves under the bodies once their mean drifts this far from its centre.</summary>
    public const float GroundRecentre = 250f;
    /// <summary>Solid colliders this close to a body (beyond what it can travel in a frame) are mirrored.</summary>
    public const float ReachMargin = 5f;
    private static readonly Vector3 ParkingPlace = new(0f, -100000f, 0f);
    // Parked rigid bodies line up beside the parked static boxes.
    private const float BodyParkingX = 50f;

    /// <summary>The rigid bodies enabled on active objects, in the order they joined the engine (the order they join the world in).</summary>
    private readonly LiveComponents _live = new(static c => c._joinOrder);
    private readonly List<Rigidbody> _simulated = new();
    private readonly List<DynamicBox> _pendingParks = new();
    private readonly Stack<DynamicBox> _freeBodies = new(BodyReserve);
    private readonly List<DynamicBox> _warming = new();
    private int _bodySlots;
    private readonly Stack<StaticBox> _freeStatics = new();
    private JWorld? _world;
    private JBody? _ground;
    private Vector3 _groundCenter;
    private float _accumulator;
    private bool _stepping;
    private int _staticSlots;
    private int _staticsInUse;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    public int bodyCount => _simulated.Count;
    public int staticCount => _staticsInUse;
    public bool hasWorld => _world != null;
    public int maxStepsPerFrame = 8;

    /// <summary>Bodies made and parked with the world, and room in the lists for as many simulated at once.</summary>
    public const int BodyReserve = 32;

    /// <summary>Rigid body components made ready with the engine (crashed cars keep theirs while pooled).</summary>
    public const int ComponentReserve = 96;

    public RigidBodyWorld()
    {
        _simulated.Capacity = BodyReserve;
        _live.Reserve(ComponentReserve);
        _pendingParks.Capacity = BodyReserve;
    }

    public Vector3 gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = value;
        }
    }

    public void Add(Rigidbody rb) => rb.ResetPhysicsState();

    /// <summary>The body's component became enabled on an active object: it joins the world at the next step.</summary>
    public void GoLive(Rigidbody rb) => _live.Add(rb);

    /// <summary>Disabled, deactivated or destroyed: the body leaves the world now.</summary>
    public void GoIdle(Rigidbody rb)
    {
        _live.Remove(rb);
        Detach(rb);
    }

    /// <summary>Takes the body out of the world now (after the running world step, if one is running).</summary>
    public void Detach(Rigidbody rb)
    {
        var link = rb._link;
        if (link == null) return;
        rb._link = null;
        rb.ClearMotion();
        _simulated.Remove(rb);
        // The body is kept for the next one to join, parked; never moved while the world steps.
        if (_stepping) _pendingParks.Add(link);
        else ParkBody(link);
    }

    public void ApplyMotionType(Rigidbody rb, DynamicBox link)
    {
        var body = link.body;
        if (rb.isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(rb.mass);
        }
    }

    /// <summary>The body's box where the simulation has it.</summary>
    public OrientedBox BodyBox(DynamicBox link)
    {
        Quaternion q = link.body.Orientation;
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.Translation = link.body.Position;
        return OrientedBox.FromLocal(m, Vector3.Zero, link.shape.Size);
    }

    // ---------------------------------------------------------------- the frame's step

    public void Step(float deltaTime, float fixedDeltaTime, LiveComponents colliders)
    {
        JoinPending();
        if (_simulated.Count == 0)
        {
            _accumulator = 0f;
            return;
        }
        float h = fixedDeltaTime > 1e-5f ? fixedDeltaTime : 1e-5f;
        PullFromObjects();
        SyncStatics(colliders, h);
        KeepGroundUnderBodies();

        if (deltaTime > 0f && float.IsFinite(deltaTime)) _accumulator += deltaTime;
        int steps = 0;
        // A hair of tolerance, so a frame time equal to the fixed step runs exactly one step despite rounding.
        while (_accumulator >= h * 0.9999f && steps < maxStepsPerFrame)
        {
            FixedStep(h);
            _accumulator -= h;
            steps++;
        }
        if (_accumulator >= h) _accumulator %= h; // more than the cap allows: drop the backlog
        if (_accumulator < 0f) _accumulator = 0f;
        if (steps > 0) PushToObjects();
    }

    private void FixedStep(float h)
    {
        var world = _world!;
        int parts = (int)MathF.Ceiling(h / MaxWorldStep - 1e-4f);
        if (parts < 1) parts = 1;
        float dt = h / parts;
        for (int i = 0; i < _simulated.Count; i++)
        {
            var rb = _simulated[i];
            var link = rb._link!;
            if (link.dampingStep != dt) SetDamping(rb, link, dt);
            ApplyPushes(rb, link, h);
        }
        _stepping = true;
        try
        {
            for (int i = 0; i < parts; i++) world.Step(dt, false);
        }
        finally
        {
            _stepping = false;
            for (int i = 0; i < _pendingParks.Count; i++) ParkBody(_pendingParks[i]);
            _pendingParks.Clear();
        }
    }

    // ---------------------------------------------------------------- joining and leaving

    private void JoinPending()
    {
        for (int i = 0; i < _live.Count; i++)
        {
            var rb = (Rigidbody)_live[i];
            if (rb._link != null) continue;
            if (rb.stage != ComponentStage.Created && rb.stage != ComponentStage.Started) continue;
            if (!rb.isActiveAndEnabled) continue;
            Join(rb);
        }
    }

    private void Join(Rigidbody rb)
    {
        var box = rb.WorldBox();
        var link = TakeBody(box);
        var body = link.body;
        body.Tag = rb;
        rb._link = link;
        _simulated.Add(rb);

        // The motion type first: a reused body comes parked as a static box.
        ApplyMotionType(rb, link);
        PlaceBody(rb, link, box);
        body.Friction = rb.friction;
        body.Restitution = rb.bounciness;
        body.AffectedByGravity = rb.useGravity;
        body.SetActivationState(true);
        if (!rb.isKinematic)
        {
            body.Velocity = rb.storedVelocity;
            body.AngularVelocity = rb.storedAngularVelocity;
        }
        // Impulses given before the body joined land now; forces wait for the step.
        var pushes = rb._pushes;
        if (pushes == null || rb.isKinematic) return;
        for (int i = pushes.Count - 1; i >= 0; i--)
        {
            var p = pushes[i];
            if (p.mode != ForceMode.Impulse && p.mode != ForceMode.VelocityChange) continue;
            ApplyImpulse(body, p.mode == ForceMode.VelocityChange ? p.force * rb.mass : p.force, p);
            pushes.RemoveAt(i);
        }
    }

    /// <summary>
    /// A few world steps with the reserve boxes piled against each other, far from everything: Jitter makes its
    /// contact and island structures for touching bodies now rather than when crashed cars first pile up.
    /// </summary>
    private void WarmUp(JWorld world)
    {
        // Every reserve body touches its neighbours, so each has made its own contact lists too.
        const int height = 8;
        var place = ParkingPlace + new Vector3(-BodyParkingX, 0f, 0f);
        for (int i = 0; _freeBodies.Count > 0; i++)
        {
            var link = _freeBodies.Pop();
            _warming.Add(link);
            link.body.MotionType = MotionType.Dynamic;
            link.body.AffectedByGravity = false;
            link.body.Position = place + new Vector3(0.9f * (i / height), 0.9f * (i % height), 0.3f * (i % 2));
        }
        for (int i = 0; i < 3; i++) world.Step(MaxWorldStep, false);
        for (int i = _warming.Count - 1; i >= 0; i--)
        {
            _warming[i].body.AffectedByGravity = true;
            ParkBody(_warming[i]);
        }
        _warming.Clear();
    }

    /// <summary>A parked body from an earlier one (reshaped when placed), else a new one.</summary>
    private DynamicBox TakeBody(in OrientedBox box)
    {
        if (_freeBodies.Count > 0)
        {
            var reused = _freeBodies.Pop();
            reused.dampingStep = 0f;
            return reused;
        }
        var world = EnsureWorld();
        var shape = new BoxShape(ShapeSize(box.half));
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        return new DynamicBox(body, shape, _bodySlots++);
    }

    /// <summary>
    /// A body that left the simulation waits as a still static box far below the ground, in its own spot, until
    /// a body joins again: making Jitter bodies and shapes for every crashed car would allocate each time.
    /// </summary>
    private void ParkBody(DynamicBox link)
    {
        var body = link.body;
        body.MotionType = MotionType.Static; // still, asleep, out of the solver
        body.Position = ParkingPlace + new Vector3(BodyParkingX, 0f, link.slot * 10f);
        body.Orientation = JQuaternion.Identity;
        body.Tag = null;
        link.collider = null;
        _freeBodies.Push(link);
    }

    /// <summary>Makes the simulation and its reserve of bodies now, so the first crash of a run allocates nothing.</summary>
    public void Prepare() => EnsureWorld();

    private JWorld EnsureWorld()
    {
        if (_world != null) return _world;
        var world = new JWorld { Gravity = _gravity };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(GroundSize, GroundDepth, GroundSize), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.6f;
        ground.Position = new JVector(0f, -GroundDepth * 0.5f, 0f);
        _groundCenter = Vector3.Zero;
        _ground = ground;
        _world = world;
        // A reserve of parked bodies, so the first crashes of a run do not each make one.
        for (int i = 0; i < BodyReserve; i++)
        {
            var shape = new BoxShape(1f);
            var body = world.CreateRigidBody();
            body.AddShape(shape);
            ParkBody(new DynamicBox(body, shape, _bodySlots++));
        }
        WarmUp(world);
        return world;
    }

    // ---------------------------------------------------------------- object ↔ body

    /// <summary>Puts the body where the object is, reshaping it if its collider or scale changed.</summary>
    private static void PlaceBody(Rigidbody rb, DynamicBox link, in OrientedBox box)
    {
        var t = rb.transform;
        var rotation = t.rotation;
        var size = ShapeSize(box.half);
        if ((Vector3)link.shape.Size != size)
        {
            link.shape.Size = size;
            if (!rb.isKinematic) link.body.SetMassInertia(rb.mass);
        }
        link.localOffset = Vector3.Transform(box.center - t.position, Quaternion.Conjugate(rotation));
        link.body.Position = box.center;
        link.body.Orientation = rotation;
        var c = rb.ShapeCollider();
        link.collider = c;
        link.colliderCenter = c?.center ?? Vector3.Zero;
        link.colliderSize = c?.size ?? Vector3.One;
        link.writtenPosition = box.center;
        link.writtenRotation = rotation;
        link.transformVersion = t.version;
    }

    /// <summary>Objects moved by hand since the last step, or whose collider changed, move their bodies.</summary>
    private void PullFromObjects()
    {
        for (int i = 0; i < _simulated.Count; i++)
        {
            var rb = _simulated[i];
            var link = rb._link!;
            _ = rb.transform.localToWorldMatrix; // settle the version before comparing
            var c = rb.ShapeCollider();
            bool reshaped = c != link.collider ||
                            (c != null && (c.center != link.colliderCenter || c.size != link.colliderSize));
            if (!reshaped && rb.transform.version == link.transformVersion) continue;
            PlaceBody(rb, link, rb.WorldBox());
        }
    }

    /// <summary>Bodies move their objects (only those that moved).</summary>
    private void PushToObjects()
    {
        for (int i = 0; i < _simulated.Count; i++)
        {
            var rb = _simulated[i];
            var link = rb._link!;
            Vector3 p = link.body.Position;
            Quaternion q = link.body.Orientation;
            if (p == link.writtenPosition && q == link.writtenRotation) continue;
            var t = rb.transform;
            t.rotation = q;
            t.position = p - Vector3.Transform(link.localOffset, q);
            _ = t.localToWorldMatrix;
            link.writtenPosition = p;
            link.writtenRotation = q;
            link.transformVersion = t.version;
        }
    }

    private static void SetDamping(Rigidbody rb, DynamicBox link, float dt)
    {
        // Per-second drag as a per-step factor: v ← v / (1 + drag·dt).
        float linear = 1f - 1f / (1f + rb.drag * dt);
        float angular = 1f - 1f / (1f + rb.angularDrag * dt);
        link.body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        link.dampingStep = dt;
    }

    private static void ApplyPushes(Rigidbody rb, DynamicBox link, float h)
    {
        var pushes = rb._pushes;
        if (pushes == null || pushes.Count == 0) return;
        if (!rb.isKinematic)
        {
            for (int i = 0; i < pushes.Count; i++)
            {
                var p = pushes[i];
                var impulse = p.mode switch
                {
                    ForceMode.Force => p.force * h,
                    ForceMode.Acceleration => p.force * (rb.mass * h),
                    ForceMode.VelocityChange => p.force * rb.mass,
                    _ => p.force,
                };
                ApplyImpulse(link.body, impulse, p);
            }
        }
        pushes.Clear();
    }

    private static void ApplyImpulse(JBody body, Vector3 impulse, in PendingPush p)
    {
        JVector j = impulse;
        if (p.atPoint)
        {
            JVector at = p.point;
            body.ApplyImpulse(j, at);
        }
        else body.ApplyImpulse(j);
    }

    private static Vector3 ShapeSize(Vector3 half) => Vector3.Max(half * 2f, new Vector3(1e-3f));

    // ---------------------------------------------------------------- static world

    private void KeepGroundUnderBodies()
    {
        var mean = Vector3.Zero;
        for (int i = 0; i < _simulated.Count; i++) mean += (Vector3)_simulated[i]._link!.body.Position;
        mean /= _simulated.Count;
        float dx = mean.X - _groundCenter.X, dz = mean.Z - _groundCenter.Z;
        if (!float.IsFinite(dx + dz) || dx * dx + dz * dz < GroundRecentre * GroundRecentre) return;
        _groundCenter = new Vector3(mean.X, 0f, mean.Z);
        _ground!.Position = new JVector(mean.X, -GroundDepth * 0.5f, mean.Z);
    }

    /// <summary>
    /// Every live solid collider outside a rigid body's tree and within reach of the bodies has a static box
    /// where it is now; the others are parked (a collider that goes idle parks its box at once). Mirroring only what the bodies can reach this frame keeps the
    /// world's tree small: with 150 moving cars, mirroring all of them cost four times as much.
    /// </summary>
    private void SyncStatics(LiveComponents colliders, float fixedDeltaTime)
    {
        ReachOfBodies(fixedDeltaTime, out var reachMin, out var reachMax);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = (BoxCollider)colliders[i];
            if (!IsStaticObstacle(c))
            {
                if (c._static != null) ReleaseStatic(c);
                continue;
            }
            var box = c.WorldBox();
            var extent = box.AabbHalf;
            var lo = box.center - extent;
            var hi = box.center + extent;
            bool inReach = lo.X <= reachMax.X && hi.X >= reachMin.X && lo.Y <= reachMax.Y && hi.Y >= reachMin.Y &&
                           lo.Z <= reachMax.Z && hi.Z >= reachMin.Z;
            if (!inReach || !float.IsFinite(box.center.X + box.center.Y + box.center.Z))
            {
                if (c._static != null) ReleaseStatic(c);
                continue;
            }
            var rotation = c.transform.rotation;
            var s = c._static;
            if (s == null)
            {
                s = AcquireStatic();
                c._static = s;
            }
            else if (s.center == box.center && s.half == box.half && s.rotation == rotation) continue;
            if (s.half != box.half) s.shape.Size = ShapeSize(box.half);
            s.body.Position = box.center;
            s.body.Orientation = rotation;
            s.center = box.center;
            s.half = box.half;
            s.rotation = rotation;
        }
    }

    /// <summary>
    /// The world box the bodies can reach before the next sync: their boxes grown by the distance the fastest
    /// one covers in the most steps one frame may run, plus a margin.
    /// </summary>
    private void ReachOfBodies(float fixedDeltaTime, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        float fastest = 0f;
        for (int i = 0; i < _simulated.Count; i++)
        {
            var link = _simulated[i]._link!;
            Vector3 p = link.body.Position;
            Vector3 size = link.shape.Size;
            float radius = size.Length() * 0.5f;
            min = Vector3.Min(min, p - new Vector3(radius));
            max = Vector3.Max(max, p + new Vector3(radius));
            fastest = MathF.Max(fastest, ((Vector3)link.body.Velocity).Length());
        }
        var grow = new Vector3(ReachMargin + fastest * fixedDeltaTime * maxStepsPerFrame);
        min -= grow;
        max += grow;
    }

    private static bool IsStaticObstacle(BoxCollider c)
    {
        if (c.isTrigger || !c.isActiveAndEnabled) return false;
        // Colliders of a body's object or of its children move with the body; they are not obstacles.
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.sceneObject.GetComponent<Rigidbody>();
            if (rb != null && rb.isActiveAndEnabled) return false;
        }
        return true;
    }

    /// <summary>Called when a collider leaves (disabled, deactivated, destroyed): its static box is parked.</summary>
    public void ReleaseStatic(BoxCollider c)
    {
        var s = c._static;
        if (s == null) return;
        c._static = null;
        Park(s);
        _freeStatics.Push(s);
        _staticsInUse--;
    }

    private StaticBox AcquireStatic()
    {
        _staticsInUse++;
        if (_freeStatics.Count > 0) return _freeStatics.Pop();
        var body = _world!.CreateRigidBody();
        var shape = new BoxShape(1f);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Friction = 0.6f;
        var s = new StaticBox(body, shape, _staticSlots++);
        Park(s);
        return s;
    }

    /// <summary>Unused static boxes wait far below the ground, each in its own spot, shrunk to a metre.</summary>
    private static void Park(StaticBox s)
    {
        s.shape.Size = JVector.One;
        s.body.Position = ParkingPlace + new Vector3(0f, 0f, s.slot * 10f);
        s.body.Orientation = JQuaternion.Identity;
        s.center = new Vector3(float.NaN);
        s.half = new Vector3(float.NaN);
        s.rotation = Quaternion.Identity;
    }
}
