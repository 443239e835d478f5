using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Testing;

/// <summary>Measures built models in their root's space, whether they are one mesh per material or a tree of parts.</summary>
internal static class ModelMeasure
{
    /// <summary>The box around every vertex under <paramref name="root"/>, in the root's own space.</summary>
    public static (Vector3 min, Vector3 max) Bounds(SceneObject root)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var f in root.GetComponentsInChildren<MeshFilter>())
        {
            var local = f.transform.localToWorldMatrix * root.transform.worldToLocalMatrix;
            foreach (var v in f.mesh!.vertices!)
            {
                var p = Vector3.Transform(v, local);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    /// <summary>
    /// A car model matches its published body size (width without the door mirrors, height, length): it stands on
    /// the ground, centred across and about centred along its length.
    /// </summary>
    public static void AssertCarSize(SceneObject car, Vector3 size)
    {
        var (min, max) = Bounds(car);
        Assert.InRange(min.Y, -0.001f, 0.01f);
        Assert.InRange(max.X - min.X, size.X - 0.05f, size.X + 0.4f); // mirrors stand proud of the body
        Assert.InRange(max.Y, size.Y - 0.08f, size.Y + 0.08f);
        Assert.InRange(max.Z - min.Z, size.Z - 0.1f, size.Z + 0.15f);
        Assert.InRange((max.X + min.X) * 0.5f, -0.01f, 0.01f);
        Assert.InRange((max.Z + min.Z) * 0.5f, -0.15f, 0.15f);
    }

    /// <summary>The renderers under <paramref name="root"/> that draw: enabled, with a mesh, on active objects.</summary>
    public static List<MeshRenderer> Drawn(SceneObject root)
    {
        var drawn = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            if (r.enabled && r.sceneObject.activeInHierarchy && r.sceneObject.GetComponent<MeshFilter>()?.mesh != null) drawn.Add(r);
        return drawn;
    }

    /// <summary>The distinct materials the model draws with, in the order first met.</summary>
    public static List<Material?> Materials(SceneObject root)
    {
        var list = new List<Material?>();
        foreach (var r in Drawn(root)) if (!list.Contains(r.sharedMaterial)) list.Add(r.sharedMaterial);
        return list;
    }

    /// <summary>
    /// Everything drawn with <paramref name="material"/> under <paramref name="root"/>, as one list of vertices in the
    /// root's space (with their colours), holders taken in scene-tree order: what one merged mesh of that material
    /// would hold.
    /// </summary>
    public static (List<Vector3> positions, List<Color> colors) Geometry(SceneObject root, Material? material)
    {
        var positions = new List<Vector3>(); var colors = new List<Color>();
        foreach (var r in Drawn(root))
        {
            if (r.sharedMaterial != material) continue;
            var m = r.sceneObject.GetComponent<MeshFilter>()!.mesh!;
            var local = r.transform.localToWorldMatrix * root.transform.worldToLocalMatrix;
            for (int i = 0; i < m.vertexCount; i++)
            {
                positions.Add(Vector3.Transform(m.vertices![i], local));
                colors.Add(m.colors![i]);
            }
        }
        return (positions, colors);
    }

    /// <summary>The number of vertices drawn with <paramref name="material"/> under <paramref name="root"/>.</summary>
    public static int VertexCount(SceneObject root, Material? material)
    {
        int n = 0;
        foreach (var r in Drawn(root))
            if (r.sharedMaterial == material) n += r.sceneObject.GetComponent<MeshFilter>()!.mesh!.vertexCount;
        return n;
    }
}
