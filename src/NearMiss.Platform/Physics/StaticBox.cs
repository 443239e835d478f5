using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace NearMiss.Platform;

/// <summary>A static body mirroring a solid collider without a rigid body; pooled and parked when unused.</summary>
internal sealed class StaticBox
{
    public readonly JBody body;
    public readonly BoxShape shape;
    public readonly int slot;
    public Vector3 center;
    public Vector3 half;
    public Quaternion rotation;

    public StaticBox(JBody body, BoxShape shape, int slot)
    {
        this.body = body;
        this.shape = shape;
        this.slot = slot;
    }
}
