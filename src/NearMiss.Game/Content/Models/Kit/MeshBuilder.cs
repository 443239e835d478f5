using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// Accumulates flat-shaded, vertex-coloured geometry and turns it into a platform <see cref="Mesh"/>.
/// Front faces wind clockwise as seen from outside, so the normal computed from the winding
/// (Cross(b − a, c − a)) points outward. Every primitive takes an optional placement matrix
/// (scale, rotation, translation); a mirroring matrix keeps faces pointing outward.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    /// <summary>Faces smaller than this (m²·2) are dropped: they come from collapsed edges.</summary>
    private const float DegenerateArea = 1e-9f;

    public int vertexCount => _positions.Count;
    public int triangleCount => _indices.Count / 3;
    public bool isEmpty => _indices.Count == 0;

    public void Clear()
    {
        _positions.Clear(); _normals.Clear(); _colors.Clear(); _uvs.Clear(); _indices.Clear();
    }

    // ---------------------------------------------------------------- raw access

    /// <summary>Adds one vertex as given (no placement) and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, clockwise from its front.</summary>
    public void AddTriangleIndices(int a, int b, int c)
    {
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    // ---------------------------------------------------------------- flat faces

    /// <summary>A flat triangle, clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Matrix4x4? transform = null)
    {
        var p = Placement.Of(transform);
        a = p.Apply(a); b = p.Apply(b); c = p.Apply(c);
        if (p.mirrors) (b, c) = (c, b);
        EmitTriangle(a, b, c, color);
    }

    /// <summary>
    /// A flat quad a, b, c, d, clockwise seen from its front; <paramref name="doubleSided"/> adds the back face too.
    /// A quad bent out of its plane is split into two flat triangles.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Matrix4x4? transform = null,
        bool doubleSided = false)
    {
        var p = Placement.Of(transform);
        a = p.Apply(a); b = p.Apply(b); c = p.Apply(c); d = p.Apply(d);
        if (p.mirrors) (b, d) = (d, b);
        EmitQuad(a, b, c, d, color);
        if (doubleSided) EmitQuad(a, d, c, b, color);
    }

    /// <summary>
    /// A flat convex polygon (points in order around it, either way round), facing away from <paramref name="inside"/>.
    /// </summary>
    public void AddPolygon(ReadOnlySpan<Vector3> points, Vector3 inside, Color color, Matrix4x4? transform = null)
    {
        if (points.Length < 3) return;
        var p = Placement.Of(transform);
        Span<Vector3> ring = points.Length <= 64 ? stackalloc Vector3[points.Length] : new Vector3[points.Length];
        Vector3 centre = Vector3.Zero;
        for (int i = 0; i < points.Length; i++) { ring[i] = p.Apply(points[i]); centre += ring[i]; }
        EmitFanOutward(centre / points.Length, ring, p.Apply(inside), color);
    }

    /// <summary>
    /// A flat fan from <paramref name="centre"/> over a closed ring of placed points (a convex polygon), facing away
    /// from <paramref name="inside"/>; the ring's points are shared by its triangles.
    /// </summary>
    internal void EmitFanOutward(Vector3 centre, ReadOnlySpan<Vector3> ring, Vector3 inside, Color color)
    {
        Vector3 normal = Vector3.Zero;
        for (int i = 0; i < ring.Length; i++) normal += Vector3.Cross(ring[i] - centre, ring[(i + 1) % ring.Length] - centre);
        if (normal.LengthSquared() < DegenerateArea) return;
        bool reverse = Vector3.Dot(normal, centre - inside) < 0f;
        normal = Vector3.Normalize(reverse ? -normal : normal);
        int c0 = AddVertex(centre, normal, color, new Vector2(0.5f, 0.5f));
        int first = _positions.Count;
        for (int i = 0; i < ring.Length; i++) AddVertex(ring[i], normal, color, Vector2.Zero);
        for (int i = 0; i < ring.Length; i++)
        {
            int a = first + i, b = first + (i + 1) % ring.Length;
            if (Vector3.Cross(ring[(i + 1) % ring.Length] - ring[i], centre - ring[i]).LengthSquared() < DegenerateArea) continue;
            if (reverse) AddTriangleIndices(c0, b, a); else AddTriangleIndices(c0, a, b);
        }
    }

    /// <summary>A quad already placed, wound so it faces away from <paramref name="inside"/>.</summary>
    internal void EmitQuadOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        var centre = (a + b + c + d) * 0.25f;
        if (Vector3.Dot(n, centre - inside) < 0f) EmitQuad(a, d, c, b, color);
        else EmitQuad(a, b, c, d, color);
    }

    /// <summary>A triangle already placed, wound so it faces away from <paramref name="inside"/>.</summary>
    internal void EmitTriangleOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) EmitTriangle(a, c, b, color);
        else EmitTriangle(a, b, c, color);
    }

    internal void EmitTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < DegenerateArea) return;
        n = Vector3.Normalize(n);
        int i = AddVertex(a, n, color, new Vector2(0, 0));
        AddVertex(b, n, color, new Vector2(0, 1));
        AddVertex(c, n, color, new Vector2(1, 1));
        AddTriangleIndices(i, i + 1, i + 2);
    }

    internal void EmitQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n1 = Vector3.Cross(b - a, c - a);
        var n2 = Vector3.Cross(c - a, d - a);
        bool ok1 = n1.LengthSquared() >= DegenerateArea, ok2 = n2.LengthSquared() >= DegenerateArea;
        if (!ok1 && !ok2) return;
        if (ok1 && ok2)
        {
            var u1 = Vector3.Normalize(n1); var u2 = Vector3.Normalize(n2);
            if (Vector3.Dot(u1, u2) > 0.9995f)
            {
                var n = Vector3.Normalize(n1 + n2);
                int i = AddVertex(a, n, color, new Vector2(0, 0));
                AddVertex(b, n, color, new Vector2(0, 1));
                AddVertex(c, n, color, new Vector2(1, 1));
                AddVertex(d, n, color, new Vector2(1, 0));
                AddTriangleIndices(i, i + 1, i + 2);
                AddTriangleIndices(i, i + 2, i + 3);
                return;
            }
        }
        // Bent or half-collapsed: two flat triangles.
        EmitTriangle(a, b, c, color);
        EmitTriangle(a, c, d, color);
    }

    // ---------------------------------------------------------------- output

    /// <summary>The accumulated geometry as a mesh (flat normals, vertex colours, uv).</summary>
    public Mesh ToMesh(string name)
    {
        if (_positions.Count > Mesh.MaxVertices)
            throw new InvalidOperationException(
                $"mesh '{name}' has {_positions.Count} vertices; 16-bit indices allow {Mesh.MaxVertices}.");
        var idx = new ushort[_indices.Count];
        for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)_indices[i];
        var mesh = new Mesh(name);
        mesh.Set(_positions.ToArray(), idx, _normals.ToArray(), _uvs.ToArray(), _colors.ToArray());
        return mesh;
    }

    // ---------------------------------------------------------------- placement helpers

    /// <summary>Scale, then rotation (Euler degrees, z then x then y), then translation.</summary>
    public static Matrix4x4 TRS(Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(eulerDegrees)) *
        Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 TRS(Vector3 position, Vector3 eulerDegrees) =>
        Matrix4x4.CreateFromQuaternion(MathX.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    /// <summary>Mirror across the x = 0 plane (left ↔ right).</summary>
    public static Matrix4x4 MirrorX { get; } = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>A placement matrix with its handedness found once.</summary>
    private readonly struct Placement
    {
        private readonly Matrix4x4 _m;
        private readonly bool _identity;
        public readonly bool mirrors;

        private Placement(Matrix4x4 m)
        {
            _m = m;
            _identity = m.IsIdentity;
            mirrors = m.GetDeterminant() < 0f;
        }

        public static Placement Of(Matrix4x4? m) => new(m ?? Matrix4x4.Identity);
        public Vector3 Apply(Vector3 v) => _identity ? v : Vector3.Transform(v, _m);
    }
}
