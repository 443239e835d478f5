using System.Numerics;

namespace NearMiss.Platform;

/// <summary>An oriented box in its object's space: centre and size; a trigger reports overlaps instead of blocking.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public bool isTrigger;

    /// <summary>World-space centre.</summary>
    public Vector3 worldCenter => transform.TransformPoint(center);
}
