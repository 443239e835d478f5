using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>Which ends of a cylinder or lathe are closed.</summary>
[Flags]
public enum CylinderCaps { None = 0, Start = 1, End = 2, Both = Start | End }

/// <summary>Colour of one face of a lathe: profile segment and sector around the axis.</summary>
public delegate Color LathePaint(int segment, int sector);

/// <summary>Colours of the six faces of a box.</summary>
public readonly record struct BoxColors(Color top, Color bottom, Color left, Color right, Color front, Color back)
{
    public static BoxColors All(Color c) => new(c, c, c, c, c, c);
    /// <summary>One colour for the top, another for the other five faces.</summary>
    public static BoxColors TopAndSides(Color top, Color sides) => new(top, sides, sides, sides, sides, sides);
}

public sealed partial class MeshBuilder
{
    // Corner i of a hexahedron: bit 0 = +x end, bit 1 = +y end, bit 2 = +z end.
    // Faces as corner cycles: -x, +x, -y, +y, -z, +z.
    private static readonly int[] HexFaces =
    {
        0, 2, 6, 4,
        1, 5, 7, 3,
        0, 4, 5, 1,
        2, 3, 7, 6,
        0, 1, 3, 2,
        4, 6, 7, 5,
    };

    /// <summary>An axis-aligned box, flat-shaded, one colour.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color, Matrix4x4? transform = null) =>
        AddBox(center, size, BoxColors.All(color), transform);

    /// <summary>An axis-aligned box with a colour per face.</summary>
    public void AddBox(Vector3 center, Vector3 size, in BoxColors colors, Matrix4x4? transform = null)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        var h = size * 0.5f;
        for (int i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        AddHexahedron(c, colors, transform);
    }

    /// <summary>
    /// A convex six-faced solid from eight corners, indexed by bits (1 = +x end, 2 = +y end, 4 = +z end).
    /// Corners may coincide (wedges, pyramids): collapsed faces are dropped.
    /// </summary>
    public void AddHexahedron(ReadOnlySpan<Vector3> corners, in BoxColors colors, Matrix4x4? transform = null)
    {
        if (corners.Length != 8) throw new ArgumentException("a hexahedron has eight corners", nameof(corners));
        var p = Placement.Of(transform);
        Span<Vector3> c = stackalloc Vector3[8];
        var inside = Vector3.Zero;
        for (int i = 0; i < 8; i++) { c[i] = p.Apply(corners[i]); inside += c[i]; }
        inside /= 8f;
        for (int f = 0; f < 6; f++)
        {
            var col = f switch
            {
                0 => colors.left, 1 => colors.right, 2 => colors.bottom, 3 => colors.top, 4 => colors.back, _ => colors.front,
            };
            int k = f * 4;
            EmitQuadOutward(c[HexFaces[k]], c[HexFaces[k + 1]], c[HexFaces[k + 2]], c[HexFaces[k + 3]], inside, col);
        }
    }

    /// <summary>
    /// A box whose top is a different rectangle: bottom <paramref name="bottomSize"/> (x, z) centred at
    /// <paramref name="bottomCenter"/>, top <paramref name="topSize"/> (x, z) lifted by <paramref name="height"/> and
    /// shifted by <paramref name="topOffset"/> (x, z). Cabins, bonnet scoops, spoilers; a zero top size gives a ridge.
    /// </summary>
    public void AddTaperedBox(Vector3 bottomCenter, Vector2 bottomSize, Vector2 topSize, float height, Vector2 topOffset,
        in BoxColors colors, Matrix4x4? transform = null)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            bool top = (i & 2) != 0;
            var s = top ? topSize : bottomSize;
            float x = ((i & 1) != 0 ? 0.5f : -0.5f) * s.X, z = ((i & 4) != 0 ? 0.5f : -0.5f) * s.Y;
            c[i] = bottomCenter + (top ? new Vector3(x + topOffset.X, height, z + topOffset.Y) : new Vector3(x, 0, z));
        }
        AddHexahedron(c, colors, transform);
    }

    public void AddTaperedBox(Vector3 bottomCenter, Vector2 bottomSize, Vector2 topSize, float height, Vector2 topOffset,
        Color color, Matrix4x4? transform = null) =>
        AddTaperedBox(bottomCenter, bottomSize, topSize, height, topOffset, BoxColors.All(color), transform);

    /// <summary>
    /// A ramp in the box <paramref name="center"/> ± <paramref name="size"/>/2: zero height at the −z end, full height
    /// at the +z end (a vertical face there), so it rises toward +z.
    /// </summary>
    public void AddWedge(Vector3 center, Vector3 size, Color color, Matrix4x4? transform = null)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        var h = size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            bool top = (i & 2) != 0, front = (i & 4) != 0;
            float y = top && front ? h.Y : -h.Y;
            c[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, y, front ? h.Z : -h.Z);
        }
        AddHexahedron(c, BoxColors.All(color), transform);
    }

    /// <summary>
    /// A box with chamfered edges and corners (bevel in metres, clamped to under half the smallest side):
    /// the rounded-off low-poly look of car bodies, bumpers and mirrors.
    /// </summary>
    public void AddBevelBox(Vector3 center, Vector3 size, float bevel, Color color, Matrix4x4? transform = null) =>
        AddBevelBox(center, size, bevel, BoxColors.All(color), transform);

    /// <summary>Chamfered box with a colour per face; an edge takes the colour of its side face (x, then z), a corner too.</summary>
    public void AddBevelBox(Vector3 center, Vector3 size, float bevel, in BoxColors colors, Matrix4x4? transform = null)
    {
        float minSide = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        bevel = Math.Clamp(bevel, 0f, minSide * 0.49f);
        if (bevel <= 1e-4f) { AddBox(center, size, colors, transform); return; }
        var p = Placement.Of(transform);
        var cols = colors;
        var inner = size * 0.5f - new Vector3(bevel);
        var inside = p.Apply(center);

        // Point of corner i pushed out along axis a.
        Vector3 P(int corner, int axis)
        {
            var v = center + new Vector3((corner & 1) != 0 ? inner.X : -inner.X, (corner & 2) != 0 ? inner.Y : -inner.Y,
                (corner & 4) != 0 ? inner.Z : -inner.Z);
            float s = (corner & (1 << axis)) != 0 ? bevel : -bevel;
            if (axis == 0) v.X += s; else if (axis == 1) v.Y += s; else v.Z += s;
            return p.Apply(v);
        }

        Color FaceColor(int axis, int side) => axis switch
        {
            0 => side == 1 ? cols.right : cols.left,
            1 => side == 1 ? cols.top : cols.bottom,
            _ => side == 1 ? cols.front : cols.back,
        };

        // Six faces.
        for (int a = 0; a < 3; a++)
        {
            int u = (a + 1) % 3, v = (a + 2) % 3;
            for (int s = 0; s < 2; s++)
            {
                int baseBit = s << a;
                int c0 = baseBit, c1 = baseBit | (1 << u), c2 = baseBit | (1 << u) | (1 << v), c3 = baseBit | (1 << v);
                EmitQuadOutward(P(c0, a), P(c1, a), P(c2, a), P(c3, a), inside, FaceColor(a, s));
            }
        }
        // Twelve edge chamfers: an edge runs along axis a; the other two bits pick which one.
        for (int a = 0; a < 3; a++)
        {
            int u = (a + 1) % 3, v = (a + 2) % 3;
            for (int su = 0; su < 2; su++)
            for (int sv = 0; sv < 2; sv++)
            {
                int bits = (su << u) | (sv << v);
                int c0 = bits, c1 = bits | (1 << a);
                // The side face (x first, then z) gives the chamfer its colour.
                int pick = u == 1 ? v : (v == 1 ? u : (u == 0 ? u : v));
                var col = FaceColor(pick, pick == u ? su : sv);
                EmitQuadOutward(P(c0, u), P(c1, u), P(c1, v), P(c0, v), inside, col);
            }
        }
        // Eight corner triangles.
        for (int c = 0; c < 8; c++)
            EmitTriangleOutward(P(c, 0), P(c, 1), P(c, 2), inside, FaceColor(0, c & 1));
    }

    /// <summary>A cylinder along the x axis (wheels, exhausts once rotated), <paramref name="sides"/> flat sides.</summary>
    public void AddCylinder(Vector3 center, float radius, float length, int sides, Color sideColor, Color capColor,
        Matrix4x4? transform = null, CylinderCaps caps = CylinderCaps.Both)
    {
        Span<Vector2> profile = stackalloc Vector2[] { new(-length * 0.5f, radius), new(length * 0.5f, radius) };
        AddLathe(center, profile, sides, (_, _) => sideColor, capColor, transform, caps);
    }

    /// <summary>
    /// A solid of revolution about the x axis through <paramref name="center"/>: <paramref name="profile"/> holds
    /// (x offset, radius) points; the surface faces to the left of the direction of travel in the (x, radius) plane,
    /// so a profile walked toward +x faces outward. Caps close the first and last rings. A flat side lies at the bottom.
    /// </summary>
    public void AddLathe(Vector3 center, ReadOnlySpan<Vector2> profile, int sides, LathePaint paint, Color capColor,
        Matrix4x4? transform = null, CylinderCaps caps = CylinderCaps.Both)
    {
        if (profile.Length < 2) throw new ArgumentException("a lathe profile needs two points", nameof(profile));
        sides = Math.Max(3, sides);
        var p = Placement.Of(transform);
        float step = MathF.Tau / sides;

        Vector3 Ring(Vector2 q, int k)
        {
            float t = (k + 0.5f) * step;
            return center + new Vector3(q.X, -q.Y * MathF.Cos(t), q.Y * MathF.Sin(t));
        }

        for (int s = 0; s + 1 < profile.Length; s++)
        {
            var q0 = profile[s]; var q1 = profile[s + 1];
            var d = q1 - q0;
            var n2 = new Vector2(-d.Y, d.X); // outward in the (x, radius) plane
            for (int k = 0; k < sides; k++)
            {
                float tm = (k + 1f) * step;
                var radial = new Vector3(0, -MathF.Cos(tm), MathF.Sin(tm));
                var outward = new Vector3(n2.X, 0, 0) + radial * n2.Y;
                var a = Ring(q0, k); var b = Ring(q1, k); var c = Ring(q1, k + 1); var e = Ring(q0, k + 1);
                var mid = (a + b + c + e) * 0.25f;
                var pa = p.Apply(a); var pb = p.Apply(b); var pc = p.Apply(c); var pe = p.Apply(e);
                EmitQuadOutward(pa, pb, pc, pe, p.Apply(mid - outward), paint(s, k));
            }
        }
        if ((caps & CylinderCaps.Start) != 0) LatheCap(center, profile[0], -1f, sides, capColor, p, Ring);
        if ((caps & CylinderCaps.End) != 0) LatheCap(center, profile[^1], 1f, sides, capColor, p, Ring);
    }

    private void LatheCap(Vector3 center, Vector2 q, float facing, int sides, Color color, Placement p,
        Func<Vector2, int, Vector3> ring)
    {
        if (q.Y <= 1e-5f) return;
        var mid = center + new Vector3(q.X, 0, 0);
        Span<Vector3> points = sides <= 64 ? stackalloc Vector3[sides] : new Vector3[sides];
        for (int k = 0; k < sides; k++) points[k] = p.Apply(ring(q, k));
        EmitFanOutward(p.Apply(mid), points, p.Apply(mid - new Vector3(facing, 0, 0)), color);
    }
}
