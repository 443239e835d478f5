using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Tests.Content;

/// <summary>Measures built models in their root's space.</summary>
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
}
