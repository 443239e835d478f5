using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>A material group of a <see cref="ModelMeshSet"/>, the material it is drawn with and the name of its object.</summary>
public readonly record struct MeshSlot(int group, Material material, string name);

/// <summary>Turns built geometry into scene objects: one mesh per material, or a tree of parts.</summary>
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

    /// <summary>One child of <paramref name="root"/> per non-empty group, in the order of <paramref name="slots"/>.</summary>
    public static void BuildMerged(Engine engine, ModelMeshSet set, Transform root, ReadOnlySpan<MeshSlot> slots)
    {
        foreach (var s in slots) AddMeshChild(engine, root, s.name, set.Builder(s.group), s.material);
    }

    /// <summary>
    /// One child of <paramref name="root"/> per part of <paramref name="set"/>, in the order the parts were started,
    /// placed at the centre of the part's geometry, which its meshes are expressed around. A part of one material
    /// draws its mesh itself; a part of several is an empty group with a leaf per material, named by its slot and
    /// in the order of <paramref name="slots"/>. The leaves hold meshes and nothing else, so merging them away
    /// never takes anything unmerged along.
    /// </summary>
    public static void BuildParts(Engine engine, ModelMeshSet set, Transform root, ReadOnlySpan<MeshSlot> slots)
    {
        foreach (var part in set.parts)
        {
            int groups = 0;
            foreach (var s in slots) if (part.Has(s.group)) groups++;
            if (groups == 0) continue;
            var pivot = PartPivot(set, part, slots);
            var o = engine.CreateObject(part.name, root);
            o.transform.localPosition = pivot;
            foreach (var s in slots)
            {
                if (!part.Has(s.group)) continue;
                var (from, to) = part.ranges[s.group];
                var holder = groups == 1 ? o : engine.CreateObject(s.name, o.transform);
                var mesh = set.Builder(s.group).ToMesh(root.name + "." + part.name + "." + s.name, from, to, pivot);
                AttachMesh(holder, mesh, s.material);
            }
        }
    }

    /// <summary>The centre of the box around all of a part's geometry.</summary>
    private static Vector3 PartPivot(ModelMeshSet set, ModelPart part, ReadOnlySpan<MeshSlot> slots)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var s in slots)
        {
            if (!part.Has(s.group)) continue;
            var (from, to) = part.ranges[s.group];
            var (lo, hi) = set.Builder(s.group).Bounds(from, to);
            min = Vector3.Min(min, lo); max = Vector3.Max(max, hi);
        }
        return (min + max) * 0.5f;
    }

    /// <summary>The material slots of a car: body, glass, lights.</summary>
    public static MeshSlot[] CarSlots(ContentMaterials mats) => new[]
    {
        new MeshSlot(ModelMeshSet.BodyGroup, mats.body, "Body"),
        new MeshSlot(ModelMeshSet.GlassGroup, mats.glass, "Glass"),
        new MeshSlot(ModelMeshSet.LightsGroup, mats.lights, "Lights"),
    };

    /// <summary>
    /// A car's root object with the four empty wheel markers at the tyre contact points, and either its body,
    /// glass and lights as three renderers (<paramref name="inParts"/> false: cars that are never batched) or one
    /// child per part (pooled cars, merged back per material by the pool's batching).
    /// </summary>
    public static SceneObject BuildCar(Engine engine, ContentMaterials mats, CarMeshSet car, string name, Transform? parent,
        bool inParts = false)
    {
        var root = engine.CreateObject(name, parent);
        if (inParts) BuildParts(engine, car, root.transform, CarSlots(mats));
        else BuildMerged(engine, car, root.transform, CarSlots(mats));
        AddMarker(engine, root.transform, WheelFL, car.wheelFL);
        AddMarker(engine, root.transform, WheelFR, car.wheelFR);
        AddMarker(engine, root.transform, WheelRL, car.wheelRL);
        AddMarker(engine, root.transform, WheelRR, car.wheelRR);
        return root;
    }

    private static void AddMarker(Engine engine, Transform parent, string name, Vector3 at) =>
        engine.CreateObject(name, parent).transform.localPosition = at;
}
