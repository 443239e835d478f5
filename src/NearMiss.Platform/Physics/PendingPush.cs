using System.Numerics;

namespace NearMiss.Platform;

/// <summary>A push waiting for the next physics step (or for the body to enter the simulation).</summary>
internal readonly struct PendingPush
{
    public readonly Vector3 force;
    public readonly Vector3 point;
    public readonly bool atPoint;
    public readonly ForceMode mode;

    public PendingPush(Vector3 force, Vector3 point, bool atPoint, ForceMode mode)
    {
        this.force = force;
        this.point = point;
        this.atPoint = atPoint;
        this.mode = mode;
    }
}
