using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Sky;

/// <summary>
/// The sky texture: four moods side by side, DAY, DUSK, NIGHT and DAWN, each a quarter of the width
/// (<see cref="MoodWidth"/> × <see cref="Height"/> pixels), each a vertical gradient from its top down to its
/// horizon with its own details: soft cloud bands by day, a low sun and its glow at dusk and dawn, stars and the
/// moon at night. Repeat wrap, bilinear, no mipmaps.
/// <para>
/// How to use it: a sky quad whose u spans 0..0.25 (or 0..1 with a texture scale of (0.25, 1)) shows one mood;
/// a texture offset of 0.25 × k selects mood k (<see cref="SkyMoods.OffsetOf"/>). Each mood is pure across the
/// middle half of its quarter and blends half way into its neighbour at the quarter's edges, so an offset that
/// eases from one mood to the next slides a smooth blend across the sky: offset 0.125 is halfway between DAY and
/// DUSK, and 0.875 halfway from DAWN back round to DAY (the texture wraps). <see cref="SkyMoods.At"/> gives the
/// matching light for any offset.
/// </para>
/// <para>
/// It is laid out for the backdrop wall of <see cref="SkyFactory"/>: 4800 wide, v 0 at its top 700 above the
/// horizon and v 1 at 40 below it. A camera looking along the road sees the middle quarter of the wall's width
/// and its lower third, so that is where the details sit; the sun disc and stars are sized for that wall.
/// </para>
/// </summary>
public static class SkyTextureFactory
{
    public const int MoodCount = SkyMoods.Count, MoodWidth = 1024, Width = MoodWidth * MoodCount, Height = 512;
    /// <summary>The share of the texture's width one mood takes: offset 0.25 × k shows mood k.</summary>
    public const float MoodSpan = 1f / MoodCount;

    /// <summary>The backdrop wall the texture is laid out for, in world units, and where its horizon lies.</summary>
    public const float WallWidth = 4800f, WallTop = 700f, WallBottom = -40f;

    /// <summary>The sky's texture for a game nobody watches: one unpainted pixel, wrapped and filtered as the painted one.</summary>
    public static Texture Unpainted() => new("SkyMoods", 1, 1)
    {
        wrap = TextureWrap.Repeat, filter = TextureFilter.Bilinear, generateMipmaps = false,
    };

    /// <summary>Builds the texture (8 MB of pixels, a few tens of milliseconds; build it once and share it).</summary>
    public static Texture Build()
    {
        var tex = new Texture("SkyMoods", Width, Height)
        {
            wrap = TextureWrap.Repeat, filter = TextureFilter.Bilinear, generateMipmaps = false,
        };
        Fill(tex.pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>Writes the four moods into a row-major <see cref="Width"/> × <see cref="Height"/> pixel array, row 0 at the top.</summary>
    public static void Fill(Color32[] pixels)
    {
        if (pixels.Length != Width * Height) throw new ArgumentException("the sky needs Width × Height pixels", nameof(pixels));
        // Rows are independent: fill them in parallel (the result is the same whatever the order).
        Parallel.For(0, Height, y =>
        {
            float v = (y + 0.5f) / Height;
            float h = WallTop - v * (WallTop - WallBottom);
            for (int x = 0; x < Width; x++)
            {
                int mood = x / MoodWidth;
                float u = (x % MoodWidth + 0.5f) / MoodWidth;
                var c = MoodColor(mood, u, h, x, y);
                // Blend half way into the neighbour at the quarter's edges, so the moods join without a seam.
                if (u < 0.25f)
                    c = Color.Lerp(c, MoodColor((mood + MoodCount - 1) % MoodCount, u + 1f, h, x, y), 0.5f * (1f - Smooth(u / 0.25f)));
                else if (u > 0.75f)
                    c = Color.Lerp(c, MoodColor((mood + 1) % MoodCount, u - 1f, h, x, y), 0.5f * (1f - Smooth((1f - u) / 0.25f)));
                pixels[y * Width + x] = c.WithAlpha(1f);
            }
        });
    }

    /// <summary>
    /// The colour of mood <paramref name="mood"/> at (u across its quarter, h world units above the horizon on the
    /// wall); (x, y) are the texel's for the star field.
    /// </summary>
    public static Color MoodColor(int mood, float u, float h, int x, int y)
    {
        float wx = (u - 0.5f) * WallWidth;
        var m = SkyMoods.Get(mood);
        switch (mood)
        {
            case SkyMoods.DayIndex:
            {
                var c = Gradient(h, m.horizon, Hex(0xA9D2F2), Hex(0x6FB0EA), m.skyTop);
                float cloud = Clouds(u, h, 3) * 0.6f;
                return Color.Lerp(c, Hex(0xFBFCFF), cloud);
            }
            case SkyMoods.DuskIndex:
            {
                var c = Gradient(h, m.horizon, Hex(0xF2816A), Hex(0xB0577E), m.skyTop);
                float streak = Clouds(u * 1.7f, h - 20f, 11) * 0.55f;
                c = Color.Lerp(c, Hex(0xFF8A86), streak);
                return Sun(c, wx - 120f, h, 18f, Hex(0xFFE0A0), Hex(0xFFC070), 1.0f, 30f);
            }
            case SkyMoods.NightIndex:
            {
                var c = Gradient(h, m.horizon, Hex(0x18244A), Hex(0x0E1838), m.skyTop);
                // A warm glow of far-off towns along the horizon.
                c = Add(c, Hex(0x3A2A48), MathF.Exp(-MathF.Max(h, 0f) / 35f) * 0.6f);
                c = Add(c, Hex(0xFFFFFF), Star(x, y, u, h));
                // The moon, up and to the right, with a faint halo.
                float dx = wx - 420f, dh = h - 150f, d = MathF.Sqrt(dx * dx + dh * dh);
                c = Add(c, Hex(0x5A6A9A), MathF.Exp(-d / 90f) * 0.5f);
                if (d < 22f) c = Color.Lerp(c, Hex(0xEEF2FF), Math.Clamp((22f - d) / 3f, 0f, 1f));
                return c;
            }
            default:
            {
                var c = Gradient(h, m.horizon, Hex(0xF4B7A8), Hex(0xA9B4D8), m.skyTop);
                float cloud = Clouds(u * 1.3f, h - 40f, 7) * 0.45f;
                c = Color.Lerp(c, Hex(0xFFE4D0), cloud);
                // Morning mist along the horizon.
                c = Color.Lerp(c, Hex(0xFFF1E0), MathF.Exp(-MathF.Abs(h - 8f) / 22f) * 0.35f);
                return Sun(c, wx + 120f, h, 34f, Hex(0xFFF4CC), Hex(0xFFD890), 0.8f, 24f);
            }
        }
    }

    /// <summary>
    /// The mean colour of mood <paramref name="mood"/>'s pure middle half over the part of the wall a camera sees
    /// (the horizon to 200 above it).
    /// </summary>
    public static Color MeanVisibleColor(Texture tex, int mood)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        int x0 = mood * MoodWidth + MoodWidth / 4, x1 = mood * MoodWidth + MoodWidth * 3 / 4;
        for (int y = 0; y < tex.height; y++)
        {
            float h = WallTop - (y + 0.5f) / tex.height * (WallTop - WallBottom);
            if (h < 0f || h > 200f) continue;
            for (int x = x0; x < x1; x++)
            {
                Color c = tex.GetPixel(x, y);
                r += c.r; g += c.g; b += c.b; n++;
            }
        }
        return n == 0 ? Color.black : new Color((float)(r / n), (float)(g / n), (float)(b / n));
    }

    // ---------------------------------------------------------------- pieces

    /// <summary>Four colour stops: the horizon, low sky (60 up), mid sky (220 up) and the top (480 up and above).</summary>
    private static Color Gradient(float h, Color horizon, Color low, Color mid, Color top)
    {
        if (h <= 0f) return horizon.Scaled(0.97f);
        if (h < 60f) return Color.Lerp(horizon, low, Smooth(h / 60f));
        if (h < 220f) return Color.Lerp(low, mid, Smooth((h - 60f) / 160f));
        if (h < 480f) return Color.Lerp(mid, top, Smooth((h - 220f) / 260f));
        return top;
    }

    /// <summary>
    /// A sun low over the horizon at (<paramref name="dx"/> across, <paramref name="sunH"/> up) from the texel at
    /// height <paramref name="h"/>: a wide glow, a tight glow, a band of light along the horizon under it, and its
    /// disc of <paramref name="radius"/>, cut off at the horizon.
    /// </summary>
    private static Color Sun(Color c, float dx, float h, float sunH, Color disc, Color glow, float strength, float radius)
    {
        float dh = h - sunH;
        if (MathF.Abs(dx) > 4000f && MathF.Abs(dh) > 600f) return c;
        float d = MathF.Sqrt(dx * dx * 0.35f + dh * dh);
        c = Add(c, glow, (MathF.Exp(-d / 260f) * 0.55f + MathF.Exp(-d / 70f) * 0.5f) * strength);
        c = Add(c, glow, MathF.Exp(-MathF.Abs(h) / 30f) * MathF.Exp(-MathF.Abs(dx) / 1400f) * 0.25f * strength);
        float dd = MathF.Sqrt(dx * dx + dh * dh);
        if (dd < radius && h > 0f) c = Color.Lerp(c, disc, Math.Clamp((radius - dd) / 3f, 0f, 1f) * Math.Clamp(h / 3f, 0f, 1f));
        return c;
    }

    /// <summary>
    /// Soft cloud bands in [0, 1]: a few horizontal bands, their density from smooth value noise along u.
    /// </summary>
    private static float Clouds(float u, float h, int seed)
    {
        float total = 0f;
        for (int band = 0; band < 3; band++)
        {
            float centre = 55f + band * 65f, width = 16f + band * 8f;
            float shape = MathF.Exp(-((h - centre) * (h - centre)) / (width * width));
            if (shape < 0.01f) continue;
            float n = Noise(u * (6 + band * 3) + h * 0.004f, seed + band * 17) * 0.65f + Noise(u * (17 + band * 5), seed + band * 31) * 0.35f;
            total += shape * Smooth(Math.Clamp((n - 0.45f) / 0.35f, 0f, 1f));
        }
        return Math.Clamp(total, 0f, 1f);
    }

    /// <summary>
    /// Star brightness of a texel: sparse, none near the horizon, a few bright ones; thinning out toward the
    /// quarter's edges, where night blends into its neighbours.
    /// </summary>
    private static float Star(int x, int y, float u, float h)
    {
        float edge = Smooth(MathF.Min(u, 1f - u) / 0.25f);
        float density = Smooth(Math.Clamp((h - 20f) / 140f, 0f, 1f)) * edge * 0.0022f;
        float r = Hash01(x, y, 5);
        if (r >= density) return 0f;
        float bright = Hash01(x, y, 9);
        return 0.2f + bright * bright * bright * 0.8f;
    }

    /// <summary>Smooth value noise in [0, 1] along t.</summary>
    private static float Noise(float t, int seed)
    {
        int i = (int)MathF.Floor(t);
        float f = t - i;
        return Hash01(i, seed, 1) + (Hash01(i + 1, seed, 1) - Hash01(i, seed, 1)) * Smooth(f);
    }

    private static float Hash01(int a, int b, int c) => (SurfaceNoise.Hash(a * 73 + c * 19, b * 131 + c) + 1f) * 0.5f;

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Color Add(Color c, Color light, float amount) =>
        new(c.r + light.r * amount, c.g + light.g * amount, c.b + light.b * amount, 1f);

    private static Color Hex(uint rgb) => Color.FromHex(rgb);
}
