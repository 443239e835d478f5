using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// The physics step of the frame: rigid bodies first (fixed steps on Jitter2), then the trigger pass (our own
/// overlap test between box colliders). Colliders and rigid bodies register here when they are added and
/// leave when they are destroyed.
/// </summary>
public sealed class PhysicsSystem
{
    private readonly Engine _engine;
    internal readonly List<BoxCollider> _colliders = new();
    /// <summary>The colliders enabled on active objects, in the order they joined: all the physics step looks at.</summary>
    private readonly LiveComponents _liveColliders = new(static c => c._joinOrder);
    internal readonly TriggerPass triggers = new();
    internal readonly RigidBodyWorld rigid = new();
    private int _nextColliderId;

    internal PhysicsSystem(Engine engine) { _engine = engine; }

    public IReadOnlyList<BoxCollider> colliders => _colliders;

    /// <summary>Rigid bodies in the simulation now.</summary>
    public int bodyCount => rigid.bodyCount;

    /// <summary>Collider pairs (at least one a trigger) overlapping as of the last trigger pass.</summary>
    public int pairCount => triggers.pairCount;

    /// <summary>Solid colliders mirrored as static boxes for the rigid bodies (kept only while bodies exist).</summary>
    public int staticBoxCount => rigid.staticCount;

    /// <summary>Whether the rigid-body world exists (it is made when the first body joins).</summary>
    public bool hasRigidWorld => rigid.hasWorld;

    /// <summary>Gravity for rigid bodies, m/s² (default 9.81 down).</summary>
    public Vector3 gravity
    {
        get => rigid.gravity;
        set => rigid.gravity = value;
    }

    /// <summary>At most this many fixed steps run in one frame; time beyond that is dropped (default 8).</summary>
    public int maxStepsPerFrame
    {
        get => rigid.maxStepsPerFrame;
        set => rigid.maxStepsPerFrame = value < 1 ? 1 : value;
    }

    /// <summary>Whether the two colliders overlap as of the last trigger pass.</summary>
    public bool IsOverlapping(BoxCollider a, BoxCollider b) => triggers.IsOverlapping(a, b);

    /// <summary>Builds the rigid-body simulation ahead of its first body (a game's warm-up calls it).</summary>
    public void PrepareRigidBodies() => rigid.Prepare();

    internal void Register(Component c)
    {
        if (c is BoxCollider b)
        {
            b.ResetPhysicsState(++_nextColliderId);
            _colliders.Add(b);
            // Room for all of them to be live at once, so a peak in the middle of a run allocates nothing.
            _liveColliders.Reserve(_colliders.Count);
            triggers.Reserve(_colliders.Count);
        }
        else if (c is Rigidbody rb) rigid.Add(rb);
    }


    /// <summary>A collider or rigid body was destroyed (it went idle first if it was live).</summary>
    internal void Unregister(Component c)
    {
        GoIdle(c);
        if (c is BoxCollider b)
        {
            _colliders.Remove(b);
            triggers.Remove(b);
        }
    }

    /// <summary>A collider or rigid body became enabled on an active object.</summary>
    internal void GoLive(Component c)
    {
        if (c is BoxCollider b)
        {
            _liveColliders.Add(b);
            triggers.Join(b);
        }
        else if (c is Rigidbody rb) rigid.GoLive(rb);
    }

    /// <summary>A live collider or rigid body was disabled, deactivated or destroyed.</summary>
    internal void GoIdle(Component c)
    {
        if (c is BoxCollider b)
        {
            _liveColliders.Remove(b);
            // It leaves its overlaps without a leave call, and the rigid bodies' world loses its box.
            triggers.Drop(b);
            rigid.ReleaseStatic(b);
        }
        else if (c is Rigidbody rb) rigid.GoIdle(rb);
    }

    /// <summary>Step 5 of the frame: rigid bodies for the frame's scaled time, then the trigger pass.</summary>
    public void Step(float deltaTime)
    {
        rigid.Step(deltaTime, _engine.time.fixedDeltaTime, _liveColliders);
        triggers.Run();
    }
}
