namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// Cheap deterministic variation for vertex colours: a hash for fine grain and sums of sines for broad patches.
/// Both can repeat over a whole number of rows, so road sections placed end to end match at their seams.
/// </summary>
public static class SurfaceNoise
{
    /// <summary>A value in [−1, 1] fixed for the integer pair (a, b).</summary>
    public static float Hash(int a, int b)
    {
        unchecked
        {
            uint h = (uint)a * 0x8DA6B343u ^ (uint)b * 0xD8163841u;
            h ^= h >> 13; h *= 0x5BD1E995u; h ^= h >> 15;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }

    /// <summary>
    /// Broad patches in [−1, 1] at (x, row), repeating every <paramref name="period"/> rows
    /// (whole-number frequencies along the rows).
    /// </summary>
    public static float Patches(float x, int row, int period)
    {
        float t = MathF.Tau * row / Math.Max(1, period);
        float v = MathF.Sin(t * 2f + x * 0.37f) * 0.5f
                  + MathF.Sin(t * 5f - x * 0.91f + 1.3f) * 0.3f
                  + MathF.Sin(t * 11f + x * 1.7f + 4.1f) * 0.2f;
        return v;
    }
}
