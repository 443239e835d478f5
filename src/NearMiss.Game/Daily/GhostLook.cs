using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// How the ghost car looks: one colour over the whole model (the car's own paint does not show), how see-through it
/// is, the light it gives off itself, the rim light along its silhouette and the shimmer of that rim, and its size. The content
/// that builds the game chooses the values (see <c>Content/Models/Ghost/GhostLooks</c>).
/// </summary>
/// <param name="color">The ghost's one colour, on every part of it.</param>
/// <param name="opacity">How much of the ghost shows where it faces the eye (its materials' opacity).</param>
/// <param name="glow">Light it gives off itself, so it reads pale and lit rather than as a dark car.</param>
/// <param name="rimColor">The colour its silhouette lights up in.</param>
/// <param name="rim">The rim light's strength (see <see cref="Material.rim"/>).</param>
/// <param name="shimmer">How far the rim swells and fades either side of <paramref name="rim"/> (a share of it); none with reduced motion.</param>
/// <param name="shimmerSeconds">One swell and fade of the shimmer, in seconds.</param>
/// <param name="size">How large the ghost is drawn against the car it copies (about the car's origin, on the ground):
/// a little larger, so right on the player's car it wraps it as a shell instead of flickering through its paint.
/// Only the drawing grows; where the ghost is and its pose stay the run's.</param>
public sealed record GhostLook(Color color, float opacity, float glow, Color rimColor, float rim, float shimmer, float shimmerSeconds,
    float size = 1f)
{
    /// <summary>The rim's strength at <paramref name="seconds"/> of the game's clock: steady with reduced motion.</summary>
    public float RimAt(float seconds, bool reducedMotion)
    {
        if (reducedMotion || shimmer <= 0f || shimmerSeconds <= 0f) return rim;
        return rim * (1f + shimmer * MathF.Sin(seconds * (MathF.Tau / shimmerSeconds)));
    }
}
