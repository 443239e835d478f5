using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// Paints a white icon with soft edges into an alpha mask by signed distances: shapes are added or cut out on a
/// 64×64 design grid, whatever the texture size. The image's colour tints the icon where it is drawn.
/// </summary>
internal sealed class IconPainter
{
    public const float Grid = 64f;
    private readonly int _size;
    private readonly float[] _alpha;
    private readonly float _unitsPerPixel;

    public IconPainter(int size = 96)
    {
        _size = size;
        _alpha = new float[size * size];
        _unitsPerPixel = Grid / size;
    }

    /// <summary>Signed distance of a design point to a shape (negative inside).</summary>
    public delegate float Shape(Vector2 p);

    public IconPainter Add(Shape shape) => Apply(shape, cut: false);
    public IconPainter Cut(Shape shape) => Apply(shape, cut: true);

    private IconPainter Apply(Shape shape, bool cut)
    {
        for (int y = 0; y < _size; y++)
        for (int x = 0; x < _size; x++)
        {
            var p = new Vector2((x + 0.5f) * _unitsPerPixel, (y + 0.5f) * _unitsPerPixel);
            float d = shape(p) / _unitsPerPixel;
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            ref float a = ref _alpha[y * _size + x];
            a = cut ? MathF.Min(a, 1f - cover) : MathF.Max(a, cover);
        }
        return this;
    }

    public Texture ToTexture(string name)
    {
        var t = new Texture(name, _size, _size) { wrap = TextureWrap.Clamp };
        for (int i = 0; i < _alpha.Length; i++)
            t.pixels[i] = new Color32(255, 255, 255, (byte)MathF.Round(_alpha[i] * 255f));
        return t;
    }

    // ---------------------------------------------------------------- shapes (design units)

    public static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Shape Ring(float cx, float cy, float r, float width) =>
        p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width * 0.5f;

    /// <summary>A ring limited to the directions within <paramref name="halfAngle"/> radians of <paramref name="dir"/> (0: right, y down).</summary>
    public static Shape Arc(float cx, float cy, float r, float width, float dir, float halfAngle) => p =>
    {
        var d = p - new Vector2(cx, cy);
        float a = MathF.Atan2(d.Y, d.X) - dir;
        a = MathF.Atan2(MathF.Sin(a), MathF.Cos(a));
        if (MathF.Abs(a) <= halfAngle) return MathF.Abs(d.Length() - r) - width * 0.5f;
        // Past the ends: distance to the nearer end point, so the ends are round.
        var e1 = new Vector2(cx + r * MathF.Cos(dir + halfAngle), cy + r * MathF.Sin(dir + halfAngle));
        var e2 = new Vector2(cx + r * MathF.Cos(dir - halfAngle), cy + r * MathF.Sin(dir - halfAngle));
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - width * 0.5f;
    };

    public static Shape Box(float x0, float y0, float x1, float y1, float radius = 0f) => p =>
    {
        var c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var h = new Vector2((x1 - x0) * 0.5f - radius, (y1 - y0) * 0.5f - radius);
        var q = Vector2.Abs(p - c) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A stroke with round caps.</summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float width) => p =>
    {
        var a = new Vector2(x0, y0);
        var ba = new Vector2(x1, y1) - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return Vector2.Distance(p, a + ba * t) - width * 0.5f;
    };

    /// <summary>A convex polygon, corners in clockwise order on screen (y down).</summary>
    public static Shape Polygon(params Vector2[] corners) => p =>
    {
        float inside = float.MinValue, outside = float.MaxValue;
        bool isOutside = false;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var e = b - a;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            float s = Vector2.Dot(p - a, n);
            inside = MathF.Max(inside, s);
            if (s > 0) isOutside = true;
            float t = Math.Clamp(Vector2.Dot(p - a, e) / Vector2.Dot(e, e), 0f, 1f);
            outside = MathF.Min(outside, Vector2.Distance(p, a + e * t));
        }
        return isOutside ? outside : inside;
    };
}
