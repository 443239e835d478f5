using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Core;

/// <summary>
/// The player car's motion rules as plain functions: how a drag moves the steering target, how the car eases
/// toward it, the shield's speed boost and when it ends, and the jump arc. <see cref="PlayerController"/> drives
/// the car with them, and the fairness solver predicts the car with the very same calls.
/// </summary>
public static class PlayerMotion
{
    /// <summary>Speed factor while the shield's boost is on.</summary>
    public const float BoostFactor = 1.5f;

    /// <summary>The target after a drag of <paramref name="dragFraction"/> of the screen width, kept on the road.</summary>
    public static float MoveTarget(float target, float dragFraction, GameConfig cfg, float steeringSensitivity)
    {
        float w = cfg.路面含减速带宽度;
        target += dragFraction * w * cfg.移动粒度 * steeringSensitivity;
        return Math.Clamp(target, -w / 2, w / 2);
    }

    /// <summary>The share of the way to the target the car covers in a frame of <paramref name="dt"/>.</summary>
    public static float EaseFactor(float dt, float sensitivity) => MathX.Clamp01(dt * sensitivity);

    /// <summary>The car's position after easing sideways toward <paramref name="targetX"/> for one frame; only x changes.</summary>
    public static Vector3 Ease(Vector3 pos, float targetX, float dt, float sensitivity)
    {
        var target = new Vector3(targetX, pos.Y, pos.Z);
        return Vector3.Lerp(pos, target, EaseFactor(dt, sensitivity));
    }

    /// <summary>The car's x after one frame's ease from <paramref name="x"/> toward <paramref name="targetX"/>.</summary>
    public static float EaseX(float x, float targetX, float dt, float sensitivity) =>
        Ease(new Vector3(x, 0f, 0f), targetX, dt, sensitivity).X;

    public static float Boost(bool glowing, bool speedUp) => glowing && speedUp ? BoostFactor : 1f;

    /// <summary>Height of the jump arc <paramref name="s"/> units past take-off; below zero the car has landed.</summary>
    public static float JumpHeight(float s) => 0.2f * s - 0.002f * s * s;

    /// <summary>
    /// The shield after the car is <paramref name="g"/> units past where it started: off beyond its length, its
    /// boost off beyond the length less the slow-down distance. True when the shield went off in this call.
    /// </summary>
    public static bool ShieldStep(float g, float length, float slowDownBefore, ref bool glowing, ref bool speedUp)
    {
        bool ended = false;
        if (g > length)
        {
            glowing = false;
            ended = true;
        }
        if (g > length - slowDownBefore) speedUp = false;
        return ended;
    }

    /// <summary>The crash slow-down after a frame of <paramref name="dt"/>: back toward 1 at the recovery rate.</summary>
    public static float RecoverHitScale(float hitScale, float recoveryRate, float dt) =>
        hitScale < 1f ? Math.Min(1f, hitScale + recoveryRate * dt) : hitScale;
}
