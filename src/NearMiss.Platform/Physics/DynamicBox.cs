using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace NearMiss.Platform;

/// <summary>A rigid body component's body in the physics world (reused by later components), and what the sync needs to notice changes.</summary>
internal sealed class DynamicBox
{
    public readonly JBody body;
    public readonly BoxShape shape;
    /// <summary>The box centre relative to the object's origin, in the object's rotated (and scaled) frame.</summary>
    public Vector3 localOffset;
    public BoxCollider? collider;
    public Vector3 colliderCenter, colliderSize;
    /// <summary>The transform version right after the body last wrote the pose (or read it).</summary>
    public int transformVersion;
    public Vector3 writtenPosition;
    public Quaternion writtenRotation;
    /// <summary>The world step length the body's damping was computed for.</summary>
    public float dampingStep;

    /// <summary>Its own parking spot while no component uses it.</summary>
    public readonly int slot;

    public DynamicBox(JBody body, BoxShape shape, int slot)
    {
        this.body = body;
        this.shape = shape;
        this.slot = slot;
    }
}
