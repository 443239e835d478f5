using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// An oriented box in its object's space: centre and size, placed in the world by the object's world matrix
/// (scale included). A trigger reports overlaps to its object's components instead of blocking; a solid box
/// without a rigid body is a static obstacle for rigid bodies.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public bool isTrigger;

    // Trigger-pass state, owned by the physics system (reset when the collider registers, so clones start clean).
    internal int _id;
    internal OrientedBox _box;
    internal Vector3 _motion;
    internal Vector3 _prevCenter;
    internal bool _hasPrev;
    internal bool _inPass;
    /// <summary>In the trigger pass's list (from going live until the pass after it went idle).</summary>
    internal bool _inOrder;
    /// <summary>Overlapping pairs it is in.</summary>
    internal int _pairCount;
    /// <summary>Dropped from the trigger pass's pairs, which have not been looked at since.</summary>
    internal bool _dropPending;
    internal Vector3 _sweptMin, _sweptMax;
    // The static mirror in the rigid-body world while rigid bodies exist.
    internal StaticBox? _static;

    /// <summary>World-space centre.</summary>
    public Vector3 worldCenter => transform.TransformPoint(center);

    /// <summary>The rigid body on the same object, if any.</summary>
    public Rigidbody? attachedRigidbody => sceneObject.GetComponent<Rigidbody>();

    /// <summary>The box in world space as it is now.</summary>
    internal OrientedBox WorldBox() => OrientedBox.FromLocal(transform.localToWorldMatrix, center, size);

    internal void ResetPhysicsState(int id)
    {
        _id = id;
        _box = default;
        _motion = Vector3.Zero;
        _prevCenter = Vector3.Zero;
        _hasPrev = false;
        _inPass = false;
        _inOrder = false;
        _pairCount = 0;
        _dropPending = false;
        _static = null;
    }
}
