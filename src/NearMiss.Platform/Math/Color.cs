/*
 * Holds colours as four floats for arithmetic and as four bytes for texture pixels, with implicit
 * conversions joining the two. The float side stores channels as given, so results may leave 0..1;
 * they are cut to range only on the way to bytes. That step loses precision, while bytes turned to
 * floats and back come out unchanged.
 */
using System.Numerics;

namespace NearMiss.Platform;

/// <summary>An RGBA colour of four floats in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>Colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Colour from a 0xRRGGBB value.</summary>
    public static Color FromHex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    /// <summary>
    /// Alpha is blended like the other channels. Clamping t stops the result from running past
    /// either end: 0.2 to 0.6 gives 0.3 at t = 0.25, and 0.6 at t = 1.5.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    /// <summary>
    /// Alpha stays as it is, so brightness changes without changing opacity.
    /// </summary>
    public Color Scaled(float k) => new(r * k, g * k, b * k, a);
    public Vector4 ToVector4() => new(r, g, b, a);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Exact comparison, no tolerance: 0.5 sent through Color32 returns as 128/255, about 0.502,
    /// and no longer matches.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})";
}

/// <summary>An RGBA colour of four bytes, used for texture pixels.</summary>
public struct Color32
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a = 255) { this.r = r; this.g = g; this.b = b; this.a = a; }
    /// <summary>
    /// The cast drops the fraction, so adding 0.5 first rounds to nearest: 0.5 becomes 127.5, then
    /// 128. Clamping before the cast makes 1.2 give 255.
    /// </summary>
    public static implicit operator Color32(Color c) => new(
        (byte)System.Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)System.Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)System.Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)System.Math.Clamp(c.a * 255f + 0.5f, 0, 255));
    public static implicit operator Color(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);
}
