/*
 * Sends each colour channel through one clamp-and-round step to make raylib's bytes.
 */
using RColor = Raylib_cs.Color;

namespace NearMiss.Platform.Raylib;

/// <summary>Platform colours (floats 0..1) to raylib's bytes.</summary>
internal static class ColorConvert
{
    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 gives 128.
    /// </summary>
    public static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    public static RColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Alpha is clamped after scaling, so a product above 1 gives 255.
    /// </summary>
    public static RColor ToRaylib(Color c, float alphaScale) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alphaScale));
}
