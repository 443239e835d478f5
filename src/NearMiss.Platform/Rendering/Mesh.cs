using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// Triangle mesh with one sub-mesh: positions, normals, texture and lightmap uv sets, vertex colours and 16-bit indices (so at most
/// 65 535 vertices). After <see cref="UploadMeshData"/> with <c>dropReadableCopy</c> the arrays are released
/// once the window backend has its GPU copy; <see cref="vertexCount"/> stays known.
/// </summary>
public sealed class Mesh : IGpuResource
{
    public const int MaxVertices = 65535;

    public Mesh(string name = "mesh") { this.name = name; }

    public string name { get; set; }
    public Vector3[]? vertices;
    public Vector3[]? normals;
    public Vector2[]? uv;
    /// <summary>Lightmap coordinates (baked and realtime lightmaps alike).</summary>
    public Vector2[]? uv2;
    /// <summary>Realtime lightmap coordinates where they differ from <see cref="uv2"/>; absent: the same as uv2.</summary>
    public Vector2[]? uv3;
    public Color[]? colors;
    public ushort[]? indices;

    /// <summary>Vertex count, kept after the readable copy is dropped.</summary>
    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }
    /// <summary>Local-space bounds: centre and half extents.</summary>
    public Vector3 boundsCenter { get; private set; }
    public Vector3 boundsExtents { get; private set; }
    public bool isReadable { get; private set; } = true;
    /// <summary>The readable copy is to be dropped after the GPU upload.</summary>
    public bool dropAfterUpload { get; private set; }
    /// <summary>Counts changes, so the backend knows when to upload again.</summary>
    public int revision { get; private set; }
    /// <summary>The backend's GPU copy; the platform never looks inside.</summary>
    public object? nativeHandle { get; set; }

    /// <summary>Sets all arrays at once; missing normals are computed, missing colours are white.</summary>
    public void Set(Vector3[] positions, ushort[] triangles, Vector3[]? normals = null, Vector2[]? uv = null,
        Color[]? colors = null, Vector2[]? uv2 = null)
    {
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"mesh '{name}' has {positions.Length} vertices; 16-bit indices allow {MaxVertices}.");
        vertices = positions;
        indices = triangles;
        this.normals = normals;
        this.uv = uv;
        this.colors = colors;
        this.uv2 = uv2;
        uv3 = null;
        if (this.normals == null) RecalculateNormals();
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        vertexCount = vertices?.Length ?? 0;
        indexCount = indices?.Length ?? 0;
        isReadable = true;
        RecalculateBounds();
        revision++;
    }

    /// <summary>Asks for the GPU copy; with <paramref name="dropReadableCopy"/> the arrays go once it exists.</summary>
    public void UploadMeshData(bool dropReadableCopy)
    {
        dropAfterUpload = dropReadableCopy;
        revision++;
    }

    /// <summary>Called by the backend once the GPU copy exists (and by the headless host at once).</summary>
    public void OnUploaded()
    {
        if (!dropAfterUpload) return;
        vertices = null; normals = null; uv = null; uv2 = null; uv3 = null; colors = null;
        isReadable = false;
    }

    public void RecalculateBounds()
    {
        if (vertices == null || vertices.Length == 0) { boundsCenter = Vector3.Zero; boundsExtents = Vector3.Zero; return; }
        var min = vertices[0]; var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        boundsCenter = (min + max) * 0.5f;
        boundsExtents = (max - min) * 0.5f;
    }

    public void RecalculateNormals()
    {
        if (vertices == null || indices == null) return;
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>One mesh placed by a matrix, for <see cref="Combine"/>.</summary>
    public readonly record struct CombinePart(Mesh mesh, Matrix4x4 transform);

    /// <summary>
    /// Merges meshes into a new one, each transformed by its matrix (normals by the inverse transpose of its
    /// linear part, so they stay perpendicular to the surface under non-uniform scale). The total must fit
    /// 16-bit indices.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombinePart> parts, string name = "combined")
    {
        var entries = new CombineInstance[parts.Count];
        for (int i = 0; i < entries.Length; i++) entries[i] = new CombineInstance(parts[i].mesh, parts[i].transform);
        var result = new Mesh(name);
        result.CombineMeshes(entries, hasLightmapData: false);
        return result;
    }

    /// <summary>
    /// Replaces this mesh's contents with the entries merged into its one sub-mesh: each entry's vertices placed
    /// by its matrix, normals turned by the matrix's inverse transpose. With <paramref name="hasLightmapData"/>
    /// each entry's lightmap coordinates (its uv2, else its uv) are moved by its lightmap scale/offset into uv2,
    /// so the merged mesh keeps every source's place in its lightmap. The realtime lightmap reads the same
    /// coordinate set as the baked one; where an entry's realtime scale/offset differs from its baked one (or the
    /// source has realtime coordinates of its own in <see cref="uv3"/>), the merged mesh gets a uv3 set with the
    /// realtime placement, otherwise uv3 stays absent and means "same as uv2". The total must fit 16-bit indices.
    /// </summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> entries, bool useMatrices = true, bool hasLightmapData = false)
    {
        int vc = 0, ic = 0;
        bool anyUv = false, anyUv2 = false, anyUv3 = false, anyColor = false;
        foreach (var e in entries)
        {
            var m = e.mesh;
            if (e.subMeshIndex != 0)
                throw new ArgumentOutOfRangeException(nameof(entries), $"mesh '{m.name}' has one sub-mesh; sub-mesh {e.subMeshIndex} was asked for.");
            if (!m.isReadable || m.vertices == null || m.indices == null)
                throw new InvalidOperationException($"mesh '{m.name}' is not readable and cannot be combined.");
            vc += m.vertices.Length; ic += m.indices.Length;
            anyUv |= m.uv != null; anyColor |= m.colors != null;
            anyUv2 |= m.uv2 != null;
            if (hasLightmapData)
            {
                anyUv2 |= e.lightmapScaleOffset != IdentityScaleOffset;
                anyUv3 |= m.uv3 != null || e.realtimeLightmapScaleOffset != e.lightmapScaleOffset;
            }
        }
        if (vc > MaxVertices) throw new ArgumentException($"combined mesh '{name}' would have {vc} vertices; at most {MaxVertices}.");
        var pos = new Vector3[vc]; var nor = new Vector3[vc];
        var uv = anyUv ? new Vector2[vc] : null; var uv2 = anyUv2 ? new Vector2[vc] : null;
        var uv3 = anyUv3 ? new Vector2[vc] : null;
        var col = anyColor ? new Color[vc] : null;
        var idx = new ushort[ic];
        int vo = 0, io = 0;
        foreach (var e in entries)
        {
            var m = e.mesh;
            var place = useMatrices ? e.transform : Matrix4x4.Identity;
            var normalMatrix = NormalMatrix(place);
            var lightST = hasLightmapData ? e.lightmapScaleOffset : IdentityScaleOffset;
            var realtimeST = hasLightmapData ? e.realtimeLightmapScaleOffset : IdentityScaleOffset;
            var lightSource = m.uv2 ?? (hasLightmapData ? m.uv : null);
            for (int i = 0; i < m.vertices!.Length; i++)
            {
                pos[vo + i] = Vector3.Transform(m.vertices[i], place);
                var n = m.normals != null ? Vector3.TransformNormal(m.normals[i], normalMatrix) : Vector3.UnitY;
                nor[vo + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                if (uv != null) uv[vo + i] = m.uv != null ? m.uv[i] : Vector2.Zero;
                var light = lightSource != null ? lightSource[i] : Vector2.Zero;
                if (uv2 != null) uv2[vo + i] = ApplyScaleOffset(light, lightST);
                if (uv3 != null) uv3[vo + i] = ApplyScaleOffset(m.uv3 != null ? m.uv3[i] : light, realtimeST);
                if (col != null) col[vo + i] = m.colors != null ? m.colors[i] : Color.white;
            }
            for (int i = 0; i < m.indices!.Length; i++) idx[io + i] = (ushort)(m.indices[i] + vo);
            vo += m.vertices.Length; io += m.indices.Length;
        }
        Set(pos, idx, nor, uv, col, uv2);
        this.uv3 = uv3;
    }

    /// <summary>Lightmap scale (xy) and offset (zw) that leave the coordinates as they are.</summary>
    public static readonly Vector4 IdentityScaleOffset = new(1, 1, 0, 0);

    private static Vector2 ApplyScaleOffset(Vector2 uv, Vector4 st) => new(uv.X * st.X + st.Z, uv.Y * st.Y + st.W);

    /// <summary>
    /// The matrix that turns normals: the inverse transpose of the linear part, so a surface stretched along
    /// one axis keeps normals perpendicular to it. A degenerate (flattened) matrix falls back to its linear part.
    /// </summary>
    internal static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.Translation = Vector3.Zero;
        m.M14 = 0; m.M24 = 0; m.M34 = 0; m.M44 = 1;
        if (!Matrix4x4.Invert(m, out var inverse)) return m;
        return Matrix4x4.Transpose(inverse);
    }
}

/// <summary>
/// One entry of <see cref="Mesh.CombineMeshes"/>: a mesh and its sub-mesh, the matrix that places it, and the
/// scale (xy) and offset (zw) of its baked and realtime lightmap coordinates.
/// </summary>
public struct CombineInstance
{
    public Mesh mesh;
    public int subMeshIndex;
    public Matrix4x4 transform;
    public Vector4 lightmapScaleOffset;
    public Vector4 realtimeLightmapScaleOffset;

    public CombineInstance(Mesh mesh, Matrix4x4 transform)
    {
        this.mesh = mesh;
        subMeshIndex = 0;
        this.transform = transform;
        lightmapScaleOffset = Mesh.IdentityScaleOffset;
        realtimeLightmapScaleOffset = Mesh.IdentityScaleOffset;
    }
}
