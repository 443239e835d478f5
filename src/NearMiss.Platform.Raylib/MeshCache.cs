/*
 * Copies platform meshes to the GPU as raylib meshes. Upload compares vertex and triangle counts
 * to choose between rewriting the existing buffers and building a new raylib mesh. Both paths pin
 * the shared scratch arrays, so Upload must size them, and fill the colours, beforehand. Vertex
 * arrays are lent to raylib only while pinned, whereas the index array is native memory that
 * belongs to the GPU mesh until it is unloaded.
 */
global using GpuMesh = NearMiss.Platform.GpuCopy<NearMiss.Platform.Mesh, Raylib_cs.Mesh>;
using System.Numerics;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The GPU copies of platform meshes (see <see cref="GpuCache{TSource,TGpu}"/>): uploaded on first use and again
/// when their revision changes, in place when the sizes match (as for meshes rebuilt every frame).
/// </summary>
internal sealed unsafe class MeshCache : MeshGpuCache<RMesh>
{
    /// <summary>
    /// Scratch arrays reused from mesh to mesh, so a rebuild every frame need not allocate. They
    /// can be longer than the current mesh needs: go by the vertex count, not by their length.
    /// </summary>
    private byte[] _colors = new byte[256];
    private float[] _fallback = new float[256];

    protected override bool Upload(Mesh m, ref RMesh gpu, bool loaded)
    {
        var vertices = m.vertices!;
        var indices = m.indices!;
        int n = vertices.Length;
        // Integer division drops an incomplete last triangle: 8 indices give 2 triangles, and only
        // 6 indices are copied.
        int triangles = indices.Length / 3;

        // Colours as bytes; missing normals point up and missing uvs are zero.
        EnsureCapacity(ref _colors, n * 4);
        FillColours(m.colors, n);
        // An array shorter than the vertex count is treated as missing, because raylib reads n
        // entries through a raw pointer.
        bool haveNormals = m.normals != null && m.normals.Length >= n;
        bool haveUv = m.uv != null && m.uv.Length >= n;
        if (!haveNormals || !haveUv) EnsureCapacity(ref _fallback, n * 3);

        if (loaded && gpu.VertexCount == n && gpu.TriangleCount == triangles)
        {
            UpdateInPlace(gpu, m, n, triangles, haveNormals, haveUv);
            return true;
        }
        // The counts differ, so the old buffers are released before gpu is overwritten with the
        // new mesh.
        if (loaded) RL.UnloadMesh(gpu);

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
            // Sizes are in bytes: three indices of two bytes each make 6 per triangle.
            fixed (ushort* idx = indices) Buffer.MemoryCopy(idx, rm.Indices, triangles * 6, triangles * 6);
            RL.UploadMesh(ref rm, false);
            // The other arrays were borrowed from managed memory for the upload only.
            rm.Vertices = null; rm.Normals = null; rm.TexCoords = null; rm.Colors = null;
        }
        gpu = rm;
        return rm.VaoId != 0;
    }

    protected override void Unload(ref RMesh gpu) => RL.UnloadMesh(gpu);

    private void UpdateInPlace(RMesh rm, Mesh m, int n, int triangles, bool haveNormals, bool haveUv)
    {
        fixed (Vector3* pos = m.vertices)
        fixed (Vector3* nor = m.normals)
        fixed (Vector2* uv = m.uv)
        fixed (byte* col = _colors)
        fixed (float* fb = _fallback)
        fixed (ushort* idx = m.indices)
        {
            // The second argument is raylib's buffer slot: 0 positions, 1 uvs, 2 normals, 3
            // colours. Each call copies its data before the next fallback is written, so uvs and
            // normals can share one scratch array here. Ten vertices send 120, 80, 120 and 40
            // bytes.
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
        // Without a colour for each vertex, the whole mesh becomes opaque white.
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
        // Grows at least twofold and drops the old contents, so call it before filling: from 256,
        // a request for 300 gives 512.
        if (buffer.Length < size) buffer = new T[Math.Max(size, buffer.Length * 2)];
    }
}
