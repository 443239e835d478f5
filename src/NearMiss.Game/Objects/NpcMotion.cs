using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Objects;

/// <summary>
/// A traffic car's motion rules as plain functions: straight ahead at its speed, and for a police car the swerve
/// while it is 30 to 60 units ahead of the player, with the turn toward its motion. <see cref="NpcController"/>
/// moves its car with them, and the fairness solver predicts cars with the very same calls.
/// </summary>
public static class NpcMotion
{
    /// <summary>A police car swerves while it is strictly between these distances ahead of the player.</summary>
    public const float SwerveNear = 30f, SwerveFar = 60f;

    public static bool InSwerveWindow(float dz) => dz > SwerveNear && dz < SwerveFar;

    /// <summary>The straight-ahead part of a frame's movement.</summary>
    public static Vector3 Forward(float speed, float dt) => new Vector3(0, 0, speed) * dt;

    /// <summary>
    /// Which way the police rule sends a car at <paramref name="npc"/> with the player at <paramref name="player"/>:
    /// +1 or −1 by the sign of their x difference (times the sign of the car's speed, see <see cref="Swerve"/>),
    /// 0 outside the window or when the two are within 0.1 of each other sideways.
    /// </summary>
    public static int SwerveSide(Vector3 npc, Vector3 player)
    {
        if (!InSwerveWindow(npc.Z - player.Z)) return 0;
        float dx = npc.X - player.X;
        if (Math.Abs(dx) > 0.1) return dx > 0 ? 1 : -1;
        return 0;
    }

    /// <summary>A frame's movement with the sideways part of a swerve to <paramref name="side"/> (0: none) added.</summary>
    public static Vector3 Swerve(Vector3 movement, int side, float speed, float dt)
    {
        if (side != 0) movement.X += side * speed * dt;
        return movement;
    }

    /// <summary>A police car's rotation after a frame's movement: eased toward facing along −movement (kept when it stands).</summary>
    public static Quaternion Turn(Quaternion rotation, Vector3 movement, float dt)
    {
        if (MathX.IsZero(movement)) return rotation;
        return MathX.Lerp(rotation, MathX.LookRotation(-movement, Vector3.UnitY), dt * 5f);
    }
}
