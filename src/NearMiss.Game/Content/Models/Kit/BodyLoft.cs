using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// One cross-section of a lofted body shell, at <see cref="z"/>: from <see cref="bottom"/> to <see cref="top"/>,
/// half widths at the sill, at the shoulder line and across the top (a narrower top gives tumblehome).
/// </summary>
public readonly record struct LoftStation(float z, float bottom, float top, float bottomHalfWidth, float shoulderHalfWidth,
    float topHalfWidth);

/// <summary>How a loft's cross-sections are cut into bands.</summary>
public readonly record struct LoftProfile
{
    public LoftProfile() { }

    /// <summary>Height of the chamfer between the side and the top, metres.</summary>
    public float shoulder { get; init; } = 0.08f;
    /// <summary>Height of the chamfer along the sill, metres.</summary>
    public float bottomChamfer { get; init; } = 0.05f;
    /// <summary>Where the side splits into low / mid / high bands, as fractions of its height.</summary>
    public float sideSplitLow { get; init; } = 0.35f;
    public float sideSplitHigh { get; init; } = 0.7f;
    /// <summary>Outer and inner edges of the two top stripes, as fractions of the top half width (0 and 0: none).</summary>
    public float stripeOuter { get; init; }
    public float stripeInner { get; init; }
    /// <summary>How much higher the top is at the centre line than at its edges, metres.</summary>
    public float crown { get; init; }
}

/// <summary>The bands of a loft's cross-section, mirrored left and right, plus its two end caps.</summary>
public enum LoftBand
{
    Bottom, LowerChamfer, SideLow, SideMid, SideHigh, Shoulder, TopOuter, Stripe, TopCentre, FirstCap, LastCap,
}

/// <summary>The flat side of a body at some z: its outermost half width, and the heights of its sill and shoulder line.</summary>
public readonly record struct LoftSide(float x, float sill, float top);

/// <summary>Colour of a loft face, or null to leave it out. Segment 0 lies between the first two stations.</summary>
public delegate Color? LoftPaint(int segment, LoftBand band);

/// <summary>
/// Lofts a closed shell through cross-sections along z: car bodies and cabins. Each segment between two stations
/// has sixteen flat faces around it; faces are coloured band by band, so liveries, stripes, sills and window
/// areas come from the paint function. With an outset the faces are pushed out along their normals
/// (window glass laid over the cabin).
/// </summary>
public static class BodyLoft
{
    private const int RingSize = 16;

    private static readonly LoftBand[] Bands =
    {
        LoftBand.LowerChamfer, LoftBand.SideLow, LoftBand.SideMid, LoftBand.SideHigh, LoftBand.Shoulder,
        LoftBand.TopOuter, LoftBand.Stripe, LoftBand.TopCentre, LoftBand.Stripe, LoftBand.TopOuter,
        LoftBand.Shoulder, LoftBand.SideHigh, LoftBand.SideMid, LoftBand.SideLow, LoftBand.LowerChamfer, LoftBand.Bottom,
    };

    public static void Add(MeshBuilder builder, ReadOnlySpan<LoftStation> stations, in LoftProfile profile, LoftPaint paint,
        float outset = 0f, Matrix4x4? transform = null)
    {
        if (stations.Length < 2) throw new ArgumentException("a loft needs two stations", nameof(stations));
        var m = transform ?? Matrix4x4.Identity;
        Span<Vector3> a = stackalloc Vector3[RingSize];
        Span<Vector3> b = stackalloc Vector3[RingSize];
        Ring(stations[0], profile, m, a);
        var centreA = Centroid(a);
        Cap(builder, a, Centroid(RingOf(stations[1], profile, m, b)), paint(-1, LoftBand.FirstCap), outset);
        for (int s = 0; s + 1 < stations.Length; s++)
        {
            Ring(stations[s + 1], profile, m, b);
            var centreB = Centroid(b);
            var inside = (centreA + centreB) * 0.5f;
            for (int k = 0; k < RingSize; k++)
            {
                var col = paint(s, Bands[k]);
                if (col == null) continue;
                int k1 = (k + 1) % RingSize;
                Face(builder, a[k], a[k1], b[k1], b[k], inside, col.Value, outset);
            }
            b.CopyTo(a);
            centreA = centreB;
        }
        // The last cap faces away from the station before it.
        Ring(stations[^2], profile, m, b);
        Cap(builder, a, Centroid(b), paint(stations.Length - 1, LoftBand.LastCap), outset);
    }

    /// <summary>The body side at <paramref name="z"/>, interpolated between the stations around it.</summary>
    public static LoftSide SideAt(ReadOnlySpan<LoftStation> stations, in LoftProfile profile, float z)
    {
        int i = 0;
        bool descending = stations[0].z > stations[^1].z;
        while (i + 2 < stations.Length && (descending ? stations[i + 1].z > z : stations[i + 1].z < z)) i++;
        var a = stations[i]; var b = stations[i + 1];
        float t = Math.Clamp((z - a.z) / (b.z - a.z), 0f, 1f);
        float Lerp(float u, float v) => u + (v - u) * t;
        float bottom = Lerp(a.bottom, b.bottom), top = Lerp(a.top, b.top);
        float h = MathF.Max(top - bottom, 0f);
        float x = MathF.Max(Lerp(a.bottomHalfWidth, b.bottomHalfWidth), Lerp(a.shoulderHalfWidth, b.shoulderHalfWidth));
        return new LoftSide(x, bottom + MathF.Min(profile.bottomChamfer, h * 0.3f), top - MathF.Min(profile.shoulder, h * 0.45f));
    }

    private static Span<Vector3> RingOf(in LoftStation s, in LoftProfile profile, in Matrix4x4 m, Span<Vector3> into)
    {
        Ring(s, profile, m, into);
        return into;
    }

    /// <summary>The sixteen points of a cross-section, from the right sill round over the top to the left sill.</summary>
    private static void Ring(in LoftStation s, in LoftProfile profile, in Matrix4x4 m, Span<Vector3> into)
    {
        float h = MathF.Max(s.top - s.bottom, 0f);
        float cb = MathF.Min(profile.bottomChamfer, h * 0.3f);
        float c = MathF.Min(profile.shoulder, h * 0.45f);
        float sideLow = s.bottom + cb, sideHigh = s.top - c;
        float y1 = sideLow + (sideHigh - sideLow) * profile.sideSplitLow;
        float y2 = sideLow + (sideHigh - sideLow) * profile.sideSplitHigh;
        float x1 = s.bottomHalfWidth + (s.shoulderHalfWidth - s.bottomHalfWidth) * profile.sideSplitLow;
        float x2 = s.bottomHalfWidth + (s.shoulderHalfWidth - s.bottomHalfWidth) * profile.sideSplitHigh;
        float wt = s.topHalfWidth;
        float so = wt * profile.stripeOuter, si = wt * profile.stripeInner;

        float top = s.top, crown = profile.crown;
        float Crown(float x) => top + (wt > 1e-5f ? crown * (1f - (x / wt) * (x / wt)) : crown);

        Span<Vector2> half = stackalloc Vector2[8];
        half[0] = new(s.bottomHalfWidth - cb, s.bottom);
        half[1] = new(s.bottomHalfWidth, sideLow);
        half[2] = new(x1, y1);
        half[3] = new(x2, y2);
        half[4] = new(s.shoulderHalfWidth, sideHigh);
        half[5] = new(wt, s.top);
        half[6] = new(so, Crown(so));
        half[7] = new(si, Crown(si));
        for (int i = 0; i < 8; i++)
        {
            into[i] = Vector3.Transform(new Vector3(half[i].X, half[i].Y, s.z), m);
            into[RingSize - 1 - i] = Vector3.Transform(new Vector3(-half[i].X, half[i].Y, s.z), m);
        }
    }

    private static Vector3 Centroid(ReadOnlySpan<Vector3> ring)
    {
        var c = Vector3.Zero;
        for (int i = 0; i < ring.Length; i++) c += ring[i];
        return c / ring.Length;
    }

    private static void Face(MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color color,
        float outset)
    {
        if (outset != 0f)
        {
            var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
            if (n.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(n, (a + b + c + d) * 0.25f - inside) < 0f) n = -n;
            var o = Vector3.Normalize(n) * outset;
            a += o; b += o; c += o; d += o;
        }
        builder.EmitQuadOutward(a, b, c, d, inside, color);
    }

    private static void Cap(MeshBuilder builder, ReadOnlySpan<Vector3> ring, Vector3 inside, Color? color, float outset)
    {
        if (color == null) return;
        var centre = Centroid(ring);
        if (outset != 0f)
        {
            var away = centre - inside;
            if (away.LengthSquared() < 1e-12f) return;
            var o = Vector3.Normalize(away) * outset;
            Span<Vector3> moved = stackalloc Vector3[RingSize];
            for (int k = 0; k < RingSize; k++) moved[k] = ring[k] + o;
            builder.EmitFanOutward(centre + o, moved, inside, color.Value);
            return;
        }
        builder.EmitFanOutward(centre, ring, inside, color.Value);
    }
}
