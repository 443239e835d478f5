using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// The game's application icon, painted in code like the UI's icons (signed-distance shapes on the 64×64 design
/// grid of <see cref="IconPainter"/>): a red sports car racing right past a striped dusk sun, with speed lines
/// trailing behind it and a dashed road beneath, on a rounded square. Each layer is a soft-edged mask tinted with a
/// vertical gradient and laid over the ones below, all clipped to the square. The same picture at any size: the
/// window's icon and the PNGs the desktop entry uses.
/// </summary>
public static class AppIconArt
{
    /// <summary>The sizes of the desktop icon set (pixels), smallest first.</summary>
    public static ReadOnlySpan<int> Sizes => [16, 32, 48, 128, 256];

    /// <summary>The icon at <paramref name="size"/>×<paramref name="size"/> pixels (straight, not premultiplied, alpha).</summary>
    public static Texture Paint(int size)
    {
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), "an icon is 8 to 1024 pixels wide");
        var icon = new Texture("AppIcon", size, size) { wrap = TextureWrap.Clamp, generateMipmaps = false };
        var clip = new IconPainter(size).Add(IconPainter.Box(2, 2, 62, 62, 13)).ToTexture("AppIconClip");

        // The sky: deep violet at the top to a warm magenta at the horizon.
        Layer(icon, clip, clip, Rgb(0x24, 0x0f, 0x4f), Rgb(0xc2, 0x2f, 0x8a), 2, 47);
        // The sun behind the car, gold above to coral below, its lower half cut into bands that widen downwards, down to the road.
        var sun = new IconPainter(size).Add(IconPainter.Circle(41, 31, 16))
            .Cut(IconPainter.Box(0, 26.4f, 64, 27.4f)).Cut(IconPainter.Box(0, 29.8f, 64, 31.2f)).Cut(IconPainter.Box(0, 33.2f, 64, 35))
            .ToTexture("AppIconSun");
        Layer(icon, sun, clip, Rgb(0xff, 0xe0, 0x6a), Rgb(0xff, 0x5a, 0x5f), 15, 47);
        // The road: dark asphalt with white dashes rushing past.
        Layer(icon, new IconPainter(size).Add(IconPainter.Box(0, 47, 64, 64)).ToTexture("AppIconRoad"), clip,
            Rgb(0x2c, 0x2a, 0x44), Rgb(0x14, 0x13, 0x24), 47, 62);
        Layer(icon, new IconPainter(size).Add(IconPainter.Box(3, 54, 15, 56.6f, 1.2f)).Add(IconPainter.Box(25, 54, 39, 56.6f, 1.2f)).Add(IconPainter.Box(49, 54, 61, 56.6f, 1.2f))
            .ToTexture("AppIconDashes"), clip, Rgb(0xf4, 0xf1, 0xff, 230), Rgb(0xf4, 0xf1, 0xff, 230), 54, 57);
        // Speed lines behind the car.
        Layer(icon, new IconPainter(size)
                .Add(IconPainter.Line(6, 29.5f, 17, 29.5f, 2.6f)).Add(IconPainter.Line(2.5f, 35.5f, 12.5f, 35.5f, 2.6f)).Add(IconPainter.Line(7, 41.5f, 12, 41.5f, 2.6f))
                .ToTexture("AppIconSpeed"), clip, Rgb(0xff, 0xff, 0xff, 235), Rgb(0xb8, 0xf4, 0xff, 235), 28, 43);
        // The car, side on, nose to the right: a low body, a raked cabin, then its glass, lights and wheels.
        var body = new IconPainter(size)
            .Add(IconPainter.Box(13, 34, 57, 44, 4))
            .Add(IconPainter.Polygon(new(20, 35), new(30, 26.5f), new(40.5f, 26.5f), new(50.5f, 35)))
            .ToTexture("AppIconBody");
        Layer(icon, body, clip, Rgb(0xff, 0x6b, 0x4a), Rgb(0xc8, 0x10, 0x2e), 25, 44);
        var glass = new IconPainter(size)
            .Add(IconPainter.Polygon(new(24, 33.8f), new(31, 28.4f), new(39.6f, 28.4f), new(46.4f, 33.8f)))
            .Cut(IconPainter.Box(33.6f, 26, 35.4f, 35))
            .ToTexture("AppIconGlass");
        Layer(icon, glass, clip, Rgb(0xd8, 0xf6, 0xff), Rgb(0x5a, 0xa8, 0xe0), 28.4f, 33.8f);
        Layer(icon, new IconPainter(size).Add(IconPainter.Line(16, 37, 54, 37, 1.3f)).ToTexture("AppIconShine"), clip,
            Rgb(0xff, 0xd0, 0xb8, 200), Rgb(0xff, 0xd0, 0xb8, 200), 36, 38);
        Layer(icon, new IconPainter(size).Add(IconPainter.Box(52.5f, 36.2f, 57, 39.2f, 1.2f)).ToTexture("AppIconHead"), clip,
            Rgb(0xff, 0xf6, 0xb0), Rgb(0xff, 0xd6, 0x4a), 36, 39.2f);
        Layer(icon, new IconPainter(size).Add(IconPainter.Box(13, 36, 15.8f, 39, 1f)).ToTexture("AppIconTail"), clip,
            Rgb(0xff, 0xe0, 0xe0), Rgb(0xff, 0x9a, 0x9a), 36, 39);
        var wheels = new IconPainter(size).Add(IconPainter.Circle(22, 43.5f, 5.6f)).Add(IconPainter.Circle(47.5f, 43.5f, 5.6f)).ToTexture("AppIconWheels");
        Layer(icon, wheels, clip, Rgb(0x24, 0x22, 0x30), Rgb(0x0c, 0x0b, 0x14), 38, 49);
        var hubs = new IconPainter(size).Add(IconPainter.Circle(22, 43.5f, 2.3f)).Add(IconPainter.Circle(47.5f, 43.5f, 2.3f)).ToTexture("AppIconHubs");
        Layer(icon, hubs, clip, Rgb(0xee, 0xee, 0xf6), Rgb(0x9a, 0x9c, 0xb0), 41, 46);
        return icon;
    }

    private static Color32 Rgb(byte r, byte g, byte b, byte a = 255) => new(r, g, b, a);

    /// <summary>
    /// Lays <paramref name="mask"/> (its alpha, times the clip's) over the icon, tinted from <paramref name="top"/> at design row
    /// <paramref name="y0"/> to <paramref name="bottom"/> at <paramref name="y1"/>: the usual "over" blend on straight alpha.
    /// </summary>
    private static void Layer(Texture icon, Texture mask, Texture clip, Color32 top, Color32 bottom, float y0, float y1)
    {
        int n = icon.width;
        for (int y = 0; y < n; y++)
        {
            float design = (y + 0.5f) * IconPainter.Grid / n;
            float t = Math.Clamp((design - y0) / MathF.Max(y1 - y0, 1e-3f), 0f, 1f);
            float r = Mix(top.r, bottom.r, t), g = Mix(top.g, bottom.g, t), b = Mix(top.b, bottom.b, t);
            float colourAlpha = Mix(top.a, bottom.a, t) / 255f;
            for (int x = 0; x < n; x++)
            {
                int i = y * n + x;
                float a = mask.pixels[i].a / 255f * (clip.pixels[i].a / 255f) * colourAlpha;
                if (a <= 0f) continue;
                var d = icon.pixels[i];
                float da = d.a / 255f;
                float outA = a + da * (1f - a);
                icon.pixels[i] = new Color32(
                    Byte((r * a + d.r * da * (1f - a)) / outA),
                    Byte((g * a + d.g * da * (1f - a)) / outA),
                    Byte((b * a + d.b * da * (1f - a)) / outA),
                    Byte(outA * 255f));
            }
        }
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
