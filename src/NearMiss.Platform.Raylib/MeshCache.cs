using System.Numerics;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace NearMiss.Platform.Raylib;

/// <summary>The GPU copy of one platform mesh.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(MeshCache cache, Mesh source)
    {
        this.cache = cache;
        owner = new WeakReference<Mesh>(source);
    }

    public readonly MeshCache cache;
    public readonly WeakReference<Mesh> owner;
    public RMesh mesh;
    public int revision = int.MinValue;
    public bool loaded;
}

/// <summary>
/// Uploads platform meshes on first use and again when their revision changes (in place when the sizes match,
/// as for meshes rebuilt every frame), then lets the mesh drop its readable copy. GPU copies of meshes the
/// game no longer holds are freed now and then.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly List<GpuMesh> _all = new();
    private byte[] _colors = new byte[256];
    private float[] _fallback = new float[256];
    private int _sweepCountdown = SweepInterval;
    private const int SweepInterval = 600;

    public int uploads { get; private set; }
    public int count => _all.Count;

    /// <summary>
    /// Makes the cache's record of a mesh without uploading it, so that the first draw of a mesh the scene has
    /// held since its start (a pooled clone coming into view) allocates nothing.
    /// </summary>
    public void Reserve(Mesh m)
    {
        if (m.nativeHandle is GpuMesh g && g.cache == this) return;
        Track(m);
    }

    private GpuMesh Track(Mesh m)
    {
        var g = new GpuMesh(this, m);
        m.nativeHandle = g;
        _all.Add(g);
        return g;
    }

    /// <summary>The mesh ready to draw, or null when it has nothing to draw.</summary>
    public GpuMesh? Get(Mesh m)
    {
        if (m.vertexCount == 0 || m.indexCount < 3) return null;
        var g = m.nativeHandle as GpuMesh;
        if (g != null && g.cache != this) g = null;
        if (g != null && g.loaded && g.revision == m.revision) return g;
        if (!m.isReadable || m.vertices == null || m.indices == null || m.vertices.Length == 0 || m.indices.Length < 3)
            return g != null && g.loaded ? g : null;
        g ??= Track(m);
        Upload(g, m);
        m.OnUploaded();
        return g;
    }

    private void Upload(GpuMesh g, Mesh m)
    {
        var vertices = m.vertices!;
        var indices = m.indices!;
        int n = vertices.Length;
        int triangles = indices.Length / 3;
        uploads++;

        // Colours as bytes; missing normals point up and missing uvs are zero.
        EnsureCapacity(ref _colors, n * 4);
        FillColours(m.colors, n);
        bool haveNormals = m.normals != null && m.normals.Length >= n;
        bool haveUv = m.uv != null && m.uv.Length >= n;
        if (!haveNormals || !haveUv) EnsureCapacity(ref _fallback, n * 3);

        if (g.loaded && g.mesh.VertexCount == n && g.mesh.TriangleCount == triangles)
        {
            UpdateInPlace(g, m, n, triangles, haveNormals, haveUv);
            g.revision = m.revision;
            return;
        }
        if (g.loaded) { RL.UnloadMesh(g.mesh); g.loaded = false; }

        var rm = new RMesh { VertexCount = n, TriangleCount = triangles };
        fixed (Vector3* pos = vertices)
        fixed (Vector3* nor = m.normals)
        fixed (Vector2* uv = m.uv)
        fixed (byte* col = _colors)
        fixed (float* fb = _fallback)
        {
            rm.Vertices = (float*)pos;
            rm.Normals = haveNormals ? (float*)nor : FallbackNormals(fb, n);
            rm.TexCoords = haveUv ? (float*)uv : FallbackUv(fb, n);
            rm.Colors = col;
            // The index array stays with the mesh: DrawMesh draws indexed only while it is there, and UnloadMesh frees it.
            rm.Indices = (ushort*)RL.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
            fixed (ushort* idx = indices) Buffer.MemoryCopy(idx, rm.Indices, triangles * 6, triangles * 6);
            RL.UploadMesh(ref rm, false);
            // The other arrays were borrowed from managed memory for the upload only.
            rm.Vertices = null; rm.Normals = null; rm.TexCoords = null; rm.Colors = null;
        }
        g.mesh = rm;
        g.loaded = rm.VaoId != 0;
        g.revision = m.revision;
    }

    private void UpdateInPlace(GpuMesh g, Mesh m, int n, int triangles, bool haveNormals, bool haveUv)
    {
        var rm = g.mesh;
        fixed (Vector3* pos = m.vertices)
        fixed (Vector3* nor = m.normals)
        fixed (Vector2* uv = m.uv)
        fixed (byte* col = _colors)
        fixed (float* fb = _fallback)
        fixed (ushort* idx = m.indices)
        {
            RL.UpdateMeshBuffer(rm, 0, pos, n * 12, 0);
            RL.UpdateMeshBuffer(rm, 1, haveUv ? (float*)uv : FallbackUv(fb, n), n * 8, 0);
            RL.UpdateMeshBuffer(rm, 2, haveNormals ? (float*)nor : FallbackNormals(fb, n), n * 12, 0);
            RL.UpdateMeshBuffer(rm, 3, col, n * 4, 0);
            RL.UpdateMeshBuffer(rm, RMesh.VboIdIndexIndices, idx, triangles * 6, 0);
        }
    }

    private static float* FallbackNormals(float* fb, int n)
    {
        for (int i = 0; i < n; i++) { fb[i * 3] = 0f; fb[i * 3 + 1] = 1f; fb[i * 3 + 2] = 0f; }
        return fb;
    }

    private static float* FallbackUv(float* fb, int n)
    {
        new Span<float>(fb, n * 2).Clear();
        return fb;
    }

    private void FillColours(Color[]? colors, int n)
    {
        if (colors == null || colors.Length < n)
        {
            _colors.AsSpan(0, n * 4).Fill(255);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var c = colors[i];
            _colors[i * 4] = ColorConvert.ToByte(c.r);
            _colors[i * 4 + 1] = ColorConvert.ToByte(c.g);
            _colors[i * 4 + 2] = ColorConvert.ToByte(c.b);
            _colors[i * 4 + 3] = ColorConvert.ToByte(c.a);
        }
    }

    private static void EnsureCapacity<T>(ref T[] buffer, int size)
    {
        if (buffer.Length < size) buffer = new T[Math.Max(size, buffer.Length * 2)];
    }

    /// <summary>Every few hundred frames, frees the GPU copies of meshes that no longer exist.</summary>
    public void SweepNowAndThen()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = SweepInterval;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var g = _all[i];
            if (g.owner.TryGetTarget(out _)) continue;
            if (g.loaded) RL.UnloadMesh(g.mesh);
            g.loaded = false;
            _all[i] = _all[^1];
            _all.RemoveAt(_all.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var g in _all)
        {
            if (g.loaded) RL.UnloadMesh(g.mesh);
            g.loaded = false;
            if (g.owner.TryGetTarget(out var m) && m.nativeHandle == g) m.nativeHandle = null;
        }
        _all.Clear();
    }
}
