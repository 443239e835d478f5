using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace NearMiss.Platform;

/// <summary>A rigid body component's body in the physics world, and what the sync needs to notice changes.</summary>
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

    public DynamicBox(JBody body, BoxShape shape)
    {
        this.body = body;
        this.shape = shape;
    }
}
