using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Sky;

/// <summary>
/// The representative colours of one sky mood, to light the world to match the sky texture: the horizon (also
/// the clear colour), the sky's top, the fog the world fades into, the sun's colour, strength and direction,
/// the ambient light, and how bright the lit windows and lamps of the buildings should be.
/// </summary>
public readonly record struct SkyMood(
    string name,
    Color horizon,
    Color skyTop,
    Color fog,
    Color sunColor,
    float sunIntensity,
    Vector3 sunDirection,
    Color ambient,
    float windowLight)
{
    /// <summary>
    /// Puts the mood into the render settings: sky (clear) colour, fog colour, sun colour × intensity, sun
    /// direction and ambient light. The fog range is left as it is.
    /// </summary>
    public void ApplyTo(RenderSettings settings)
    {
        settings.skyColor = horizon;
        settings.fogColor = fog;
        settings.sunColor = sunColor.Scaled(sunIntensity);
        settings.sunDirection = sunDirection;
        settings.ambientColor = ambient;
    }

    /// <summary>The colour for the windows material: white dimmed by <see cref="windowLight"/>.</summary>
    public Color windowColor => new(windowLight, windowLight, windowLight);

    /// <summary>A mood part way from <paramref name="a"/> to <paramref name="b"/>; the name is the nearer one's.</summary>
    public static SkyMood Lerp(in SkyMood a, in SkyMood b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var dir = Vector3.Lerp(a.sunDirection, b.sunDirection, t);
        dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : b.sunDirection;
        return new SkyMood(t < 0.5f ? a.name : b.name, Color.Lerp(a.horizon, b.horizon, t), Color.Lerp(a.skyTop, b.skyTop, t),
            Color.Lerp(a.fog, b.fog, t), Color.Lerp(a.sunColor, b.sunColor, t), a.sunIntensity + (b.sunIntensity - a.sunIntensity) * t,
            dir, Color.Lerp(a.ambient, b.ambient, t), a.windowLight + (b.windowLight - a.windowLight) * t);
    }
}

/// <summary>
/// The four sky moods of <see cref="SkyTextureFactory"/>, in texture order: DAY, DUSK, NIGHT, DAWN. Mood k sits
/// at texture offset 0.25 × k; <see cref="At"/> blends the table for any offset, as the texture does.
/// </summary>
public static class SkyMoods
{
    public const int Count = 4;
    public const int DayIndex = 0, DuskIndex = 1, NightIndex = 2, DawnIndex = 3;

    private static Color H(uint rgb) => Color.FromHex(rgb);

    public static readonly SkyMood Day = new("DAY", H(0xCFE6F7), H(0x3C82D6), H(0xC4DEF3), H(0xFFF3DC), 1.0f,
        Vector3.Normalize(new Vector3(-0.4f, -0.85f, 0.35f)), H(0x7585A0), 0.45f);

    /// <summary>The sun low ahead and a little right, orange light from the front.</summary>
    public static readonly SkyMood Dusk = new("DUSK", H(0xFFB06A), H(0x3A2E6E), H(0xEFA07C), H(0xFF9E5E), 0.9f,
        Vector3.Normalize(new Vector3(-0.19f, -0.26f, -0.95f)), H(0x8A7088), 0.9f);

    /// <summary>Pale blue moonlight from ahead, dim ambient; the windows at full glow.</summary>
    public static readonly SkyMood Night = new("NIGHT", H(0x2A3A60), H(0x070B1E), H(0x1E2B4A), H(0xA9BCF0), 0.35f,
        Vector3.Normalize(new Vector3(-0.3f, -0.8f, -0.5f)), H(0x2E3A58), 1f);

    /// <summary>The sun just up ahead and a little left, soft gold light.</summary>
    public static readonly SkyMood Dawn = new("DAWN", H(0xFFD4A0), H(0x5A7CC0), H(0xF0CCAA), H(0xFFD2A0), 0.8f,
        Vector3.Normalize(new Vector3(0.19f, -0.3f, -0.93f)), H(0x8E8C9E), 0.7f);

    private static readonly SkyMood[] _all = { Day, Dusk, Night, Dawn };

    /// <summary>The moods in texture order.</summary>
    public static IReadOnlyList<SkyMood> all => _all;

    /// <summary>Mood <paramref name="index"/>, wrapping round (4 is DAY again).</summary>
    public static SkyMood Get(int index) => _all[((index % Count) + Count) % Count];

    /// <summary>Texture offset (u) that shows mood <paramref name="index"/>.</summary>
    public static float OffsetOf(int index) => SkyTextureFactory.MoodSpan * (((index % Count) + Count) % Count);

    /// <summary>
    /// The mood at a texture offset, blended like the texture between its neighbours: 0 is DAY, 0.125 halfway
    /// to DUSK, 0.25 DUSK, …, 0.875 halfway from DAWN back to DAY; any offset wraps.
    /// </summary>
    public static SkyMood At(float offset)
    {
        float k = offset / SkyTextureFactory.MoodSpan;
        k -= MathF.Floor(k / Count) * Count;
        int i = (int)MathF.Floor(k);
        return SkyMood.Lerp(Get(i), Get(i + 1), k - i);
    }
}
