using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>Turns built geometry into scene objects: one mesh and one renderer per material.</summary>
public static class ModelObjects
{
    /// <summary>Wheel marker names, front-left, front-right, rear-left, rear-right.</summary>
    public const string WheelFL = "WheelFL", WheelFR = "WheelFR", WheelRL = "WheelRL", WheelRR = "WheelRR";

    /// <summary>The four wheel marker names in that order.</summary>
    public static readonly IReadOnlyList<string> WheelNames = new[] { WheelFL, WheelFR, WheelRL, WheelRR };

    /// <summary>Gives <paramref name="target"/> a mesh filter and renderer drawing <paramref name="mesh"/>.</summary>
    public static MeshRenderer AttachMesh(SceneObject target, Mesh mesh, Material material)
    {
        target.AddComponent<MeshFilter>().mesh = mesh;
        var r = target.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>A child object drawing the builder's geometry, or null when the builder is empty.</summary>
    public static SceneObject? AddMeshChild(Engine engine, Transform parent, string name, MeshBuilder builder, Material material)
    {
        if (builder.isEmpty) return null;
        var o = engine.CreateObject(name, parent);
        AttachMesh(o, builder.ToMesh(parent.name + "." + name), material);
        return o;
    }

    /// <summary>
    /// A car's root object with its body, glass and lights as three renderers and the four empty wheel markers
    /// at the tyre contact points.
    /// </summary>
    public static SceneObject BuildCar(Engine engine, ContentMaterials mats, CarMeshSet car, string name, Transform? parent)
    {
        var root = engine.CreateObject(name, parent);
        AddMeshChild(engine, root.transform, "Body", car.body, mats.body);
        AddMeshChild(engine, root.transform, "Glass", car.glass, mats.glass);
        AddMeshChild(engine, root.transform, "Lights", car.lights, mats.lights);
        AddMarker(engine, root.transform, WheelFL, car.wheelFL);
        AddMarker(engine, root.transform, WheelFR, car.wheelFR);
        AddMarker(engine, root.transform, WheelRL, car.wheelRL);
        AddMarker(engine, root.transform, WheelRR, car.wheelRR);
        return root;
    }

    private static void AddMarker(Engine engine, Transform parent, string name, Vector3 at) =>
        engine.CreateObject(name, parent).transform.localPosition = at;
}
