using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Core;

/// <summary>
/// Where a crashed car must move so that its body only touches the car that hit it: the two boxes are taken as
/// world-aligned extents on the ground plane, and the car is pushed out along the ground axis (sideways or along
/// the road) that overlaps least, away from the hitting car. The height is left alone.
/// </summary>
public static class ContactPush
{
    /// <summary>Half extents in world space of a box collider (its transform's rotation and scale included).</summary>
    public static Vector3 WorldHalf(BoxCollider box)
    {
        var m = box.transform.localToWorldMatrix;
        var h = box.size * 0.5f;
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }

    /// <summary>
    /// The move that takes box <paramref name="hitCentre"/>/<paramref name="hitHalf"/> out of
    /// <paramref name="byCentre"/>/<paramref name="byHalf"/> to touching distance; zero when they do not overlap.
    /// </summary>
    public static Vector3 Separation(Vector3 byCentre, Vector3 byHalf, Vector3 hitCentre, Vector3 hitHalf)
    {
        var d = hitCentre - byCentre;
        float overlapX = byHalf.X + hitHalf.X - MathF.Abs(d.X);
        float overlapZ = byHalf.Z + hitHalf.Z - MathF.Abs(d.Z);
        if (overlapX <= 0f || overlapZ <= 0f) return Vector3.Zero;
        // The side the hit car sits on; dead centre counts as ahead (the player drives toward +z).
        if (overlapX < overlapZ) return new Vector3(d.X < 0f ? -overlapX : overlapX, 0f, 0f);
        return new Vector3(0f, 0f, d.Z < 0f ? -overlapZ : overlapZ);
    }
}
