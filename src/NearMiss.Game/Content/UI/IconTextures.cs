using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// Small white icons drawn in code as anti-aliased alpha masks (an image's colour tints them): a padlock, a
/// play triangle, a plus, and a ring for countdowns. Shapes are signed distances in a −1..1 square.
/// </summary>
public static class IconTextures
{
    private const int Size = 96;

    private delegate float Shape(Vector2 p);

    public static Texture Lock() => Paint("IconLock", p =>
    {
        float body = RoundBox(p - new Vector2(0, 0.28f), new Vector2(0.62f, 0.5f), 0.14f);
        // The shackle: a ring, only its upper half and the two legs down into the body.
        var q = p - new Vector2(0, -0.3f);
        float ring = MathF.Abs(q.Length() - 0.38f) - 0.11f;
        if (q.Y > 0) ring = MathF.Abs(MathF.Abs(q.X) - 0.38f) - 0.11f;
        ring = MathF.Max(ring, p.Y - 0.0f);
        float hole = MathF.Min((p - new Vector2(0, 0.2f)).Length() - 0.13f, RoundBox(p - new Vector2(0, 0.38f), new Vector2(0.05f, 0.16f), 0.04f));
        return MathF.Max(MathF.Min(body, ring), -hole);
    });

    public static Texture Play() => Paint("IconPlay", p =>
    {
        // A triangle pointing right, its corners softly rounded.
        var a = new Vector2(-0.5f, -0.68f); var b = new Vector2(0.72f, 0f); var c = new Vector2(-0.5f, 0.68f);
        return Triangle(p, a, b, c) - 0.06f;
    });

    public static Texture Plus() => Paint("IconPlus", p =>
        MathF.Min(RoundBox(p, new Vector2(0.74f, 0.2f), 0.08f), RoundBox(p, new Vector2(0.2f, 0.74f), 0.08f)));

    /// <summary>A ring of the given thickness (a fraction of the radius) filling the square.</summary>
    public static Texture Ring(float thickness) => Paint("IconRing", p =>
        MathF.Abs(p.Length() - (1f - thickness * 0.5f - 0.03f)) - thickness * 0.5f);

    public static Texture Disc() => Paint("IconDisc", p => p.Length() - 0.96f);

    private static Texture Paint(string name, Shape shape)
    {
        var tex = new Texture(name, Size, Size) { wrap = TextureWrap.Clamp, generateMipmaps = false };
        float pixel = 2f / Size;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) * pixel - 1f, (y + 0.5f) * pixel - 1f);
            float a = Math.Clamp(0.5f - shape(p) / pixel, 0f, 1f);
            tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f + 0.5f)));
        }
        return tex;
    }

    /// <summary>Distance to a box of half-size <paramref name="half"/> with rounded corners.</summary>
    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 e0 = b - a, e1 = c - b, e2 = a - c;
        Vector2 v0 = p - a, v1 = p - b, v2 = p - c;
        Vector2 pq0 = v0 - e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f);
        Vector2 pq1 = v1 - e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f);
        Vector2 pq2 = v2 - e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f);
        float s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        var d = Vector2.Min(Vector2.Min(
            new Vector2(Vector2.Dot(pq0, pq0), s * (v0.X * e0.Y - v0.Y * e0.X)),
            new Vector2(Vector2.Dot(pq1, pq1), s * (v1.X * e1.Y - v1.Y * e1.X))),
            new Vector2(Vector2.Dot(pq2, pq2), s * (v2.X * e2.Y - v2.Y * e2.X)));
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }
}
