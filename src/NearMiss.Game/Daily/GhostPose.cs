using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>Where a recorded car was at one distance: across the road (x), up (a jump's height) and which way its body faced.</summary>
public readonly record struct GhostPose(float x, float y, float yaw, float pitch)
{
    /// <summary>The body's facing as the car's model shows it (turned toward its motion, nosing up and down on jumps).</summary>
    public Quaternion rotation => MathX.LookRotation(Forward(yaw, pitch), Vector3.UnitY);

    /// <summary>The pose of a car at a place, facing as the rotation turns its nose.</summary>
    public static GhostPose Of(Vector3 position, Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return new GhostPose(position.X, position.Y, MathF.Atan2(f.X, f.Z), MathF.Asin(Math.Clamp(f.Y, -1f, 1f)));
    }

    /// <summary>The pose a fraction <paramref name="t"/> of the way from a to b, the heading turning the short way round.</summary>
    public static GhostPose Lerp(in GhostPose a, in GhostPose b, float t)
    {
        float dyaw = b.yaw - a.yaw;
        if (dyaw > MathF.PI) dyaw -= 2f * MathF.PI;
        else if (dyaw < -MathF.PI) dyaw += 2f * MathF.PI;
        return new GhostPose(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.yaw + dyaw * t, a.pitch + (b.pitch - a.pitch) * t);
    }

    private static Vector3 Forward(float yaw, float pitch)
    {
        float c = MathF.Cos(pitch);
        return new Vector3(MathF.Sin(yaw) * c, MathF.Sin(pitch), MathF.Cos(yaw) * c);
    }
}
