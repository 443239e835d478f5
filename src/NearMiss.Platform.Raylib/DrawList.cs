using System.Numerics;

namespace NearMiss.Platform.Raylib;

/// <summary>The three passes of a camera's draw, in order.</summary>
/// <remarks>
/// The sky comes after the opaque geometry, at the far end of the depth range with the depth test on, so the
/// pixels the world already covers skip its shader (on the software renderer a full-screen textured pass is
/// as dear as thousands of triangles); blended surfaces come last, over both.
/// </remarks>
internal enum DrawPass { Opaque = 0, Sky = 1, Blended = 2 }

/// <summary>One renderer to draw this frame, with what its sort needs.</summary>
internal struct DrawItem
{
    public DrawPass pass;
    public int queue;
    public float distance;
    public GpuMesh mesh;
    public Material material;
    public Matrix4x4 world;
}

/// <summary>Opaque front to back, then the sky, then blended back to front; the render queue orders within a pass.</summary>
internal static class DrawItemOrder
{
    /// <summary>Cached once, so sorting allocates nothing.</summary>
    public static readonly Comparison<DrawItem> comparison = Compare;

    private static int Compare(DrawItem a, DrawItem b)
    {
        if (a.pass != b.pass) return a.pass < b.pass ? -1 : 1;
        if (a.queue != b.queue) return a.queue < b.queue ? -1 : 1;
        return a.pass == DrawPass.Blended ? b.distance.CompareTo(a.distance) : a.distance.CompareTo(b.distance);
    }
}

/// <summary>A growable array of draw items, reused from frame to frame.</summary>
internal sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];

    public int count { get; private set; }

    public ref DrawItem this[int i] => ref _items[i];

    public void Clear()
    {
        // Drop references so destroyed meshes and materials can be collected.
        Array.Clear(_items, 0, count);
        count = 0;
    }

    public ref DrawItem Add()
    {
        if (count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[count++];
    }

    public void Sort() => _items.AsSpan(0, count).Sort(DrawItemOrder.comparison);
}
