using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// Triangle mesh with positions, normals, two uv sets, vertex colours and 16-bit indices (so at most
/// 65 535 vertices). After <see cref="UploadMeshData"/> with <c>dropReadableCopy</c> the arrays are released
/// once the window backend has its GPU copy; <see cref="vertexCount"/> stays known.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public Mesh(string name = "mesh") { this.name = name; }

    public string name { get; set; }
    public Vector3[]? vertices;
    public Vector3[]? normals;
    public Vector2[]? uv;
    public Vector2[]? uv2;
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
        vertices = null; normals = null; uv = null; uv2 = null; colors = null;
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
    /// Merges meshes into one, each transformed by its matrix (normals by its rotation part).
    /// The total must fit 16-bit indices.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombinePart> parts, string name = "combined")
    {
        int vc = 0, ic = 0;
        bool anyUv = false, anyUv2 = false, anyColor = false;
        foreach (var p in parts)
        {
            if (!p.mesh.isReadable || p.mesh.vertices == null || p.mesh.indices == null)
                throw new InvalidOperationException($"mesh '{p.mesh.name}' is not readable and cannot be combined.");
            vc += p.mesh.vertices.Length; ic += p.mesh.indices.Length;
            anyUv |= p.mesh.uv != null; anyUv2 |= p.mesh.uv2 != null; anyColor |= p.mesh.colors != null;
        }
        if (vc > MaxVertices) throw new ArgumentException($"combined mesh '{name}' would have {vc} vertices; at most {MaxVertices}.");
        var pos = new Vector3[vc]; var nor = new Vector3[vc];
        var uv = anyUv ? new Vector2[vc] : null; var uv2 = anyUv2 ? new Vector2[vc] : null;
        var col = anyColor ? new Color[vc] : null;
        var idx = new ushort[ic];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var m = p.mesh;
            var nm = p.transform; nm.Translation = Vector3.Zero;
            for (int i = 0; i < m.vertices!.Length; i++)
            {
                pos[vo + i] = Vector3.Transform(m.vertices[i], p.transform);
                var n = m.normals != null ? Vector3.TransformNormal(m.normals[i], nm) : Vector3.UnitY;
                nor[vo + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                if (uv != null) uv[vo + i] = m.uv != null ? m.uv[i] : Vector2.Zero;
                if (uv2 != null) uv2[vo + i] = m.uv2 != null ? m.uv2[i] : Vector2.Zero;
                if (col != null) col[vo + i] = m.colors != null ? m.colors[i] : Color.white;
            }
            for (int i = 0; i < m.indices!.Length; i++) idx[io + i] = (ushort)(m.indices[i] + vo);
            vo += m.vertices.Length; io += m.indices.Length;
        }
        var result = new Mesh(name);
        result.Set(pos, idx, nor, uv, col, uv2);
        return result;
    }
}
