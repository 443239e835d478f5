using System.Numerics;
using NearMiss.Game.Content;
using NearMiss.Game.Content.Models.Buildings;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Police;
using NearMiss.Game.Content.Models.Traffic;
using NearMiss.Game.Core;
using NearMiss.Game.Objects;
using NearMiss.Game.Pool;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Content.Models;

/// <summary>
/// The pooled models (traffic, police cars that drive in the traffic, road-side blocks) are trees of parts, each
/// with its own small meshes; the pool's batching merges a clone back to one drawn mesh per material holding
/// exactly the geometry of the model built as one mesh per material.
/// </summary>
public sealed class PooledPartsTests
{
    // ---------------------------------------------------------------- parts against the merged build

    public static TheoryData<string> Models()
    {
        var data = new TheoryData<string>();
        foreach (var kind in TrafficKinds.all) data.Add("Traffic " + kind.name);
        foreach (var kind in BuildingBlockKinds.all) data.Add("Block " + kind.name);
        foreach (var kind in PoliceCars.all) data.Add("Police " + kind.name);
        return data;
    }

    /// <summary>The model built both ways: one mesh per material, and a tree of parts.</summary>
    private static (SceneObject merged, SceneObject parts) BuildBothWays(Engine e, ContentMaterials mats, string model)
    {
        var (family, kind) = model.Contains(' ') ? (model[..model.IndexOf(' ')], model[(model.IndexOf(' ') + 1)..]) : (model, "");
        switch (family)
        {
            case "Traffic":
            {
                var car = new CarMeshSet();
                TrafficCarFactory.BuildInto(car, TrafficKinds.all[kind], CarPaint.Blue);
                return (ModelObjects.BuildCar(e, mats, car, "Merged", null), ModelObjects.BuildCar(e, mats, car, "Parts", null, inParts: true));
            }
            case "Block":
            {
                var set = new PropMeshSet();
                BuildingBlockFactory.BuildInto(set, BuildingBlockKinds.all[kind], 7);
                return (set.Build(e, mats, "Merged", null, mats.windows), set.BuildParts(e, mats, "Parts", null, mats.windows));
            }
            default:
            {
                var police = PoliceCars.all[kind];
                return (police.build(e, mats, null, false), police.build(e, mats, null, true));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Parts_taken_in_order_hold_exactly_the_geometry_of_the_merged_model(string model)
    {
        var host = HeadlessHost.Create();
        var mats = new ContentMaterials();
        var (merged, parts) = BuildBothWays(host.engine, mats, model);
        // The same materials in the same order (a police car's two lamp materials are its own, so by name).
        var materials = ModelMeasure.Materials(merged);
        var partMaterials = ModelMeasure.Materials(parts);
        Assert.Equal(materials.ConvertAll(m => m!.name), partMaterials.ConvertAll(m => m!.name));
        Assert.Equal(materials.Count, ModelMeasure.Drawn(merged).Count);
        Assert.True(ModelMeasure.Drawn(parts).Count >= 4 * materials.Count,
            $"{model}: only {ModelMeasure.Drawn(parts).Count} part meshes for {materials.Count} materials");
        for (int i = 0; i < materials.Count; i++)
            AssertSameGeometry(ModelMeasure.Geometry(merged, materials[i]), ModelMeasure.Geometry(parts, partMaterials[i]),
                $"{model}, {materials[i]!.name}");
        // Every part stands at the centre of its geometry, which its meshes are expressed around.
        var root = parts.transform;
        for (int i = 0; i < root.childCount; i++)
        {
            var part = root.GetChild(i);
            var holders = part.sceneObject.GetComponentsInChildren<MeshFilter>();
            if (holders.Length == 0) continue;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var f in holders)
            {
                Assert.True(f.transform == part || (f.transform.parent == part && f.transform.localPosition == Vector3.Zero));
                var m = f.mesh!;
                min = Vector3.Min(min, m.boundsCenter - m.boundsExtents);
                max = Vector3.Max(max, m.boundsCenter + m.boundsExtents);
            }
            Assert.True(((min + max) * 0.5f).Length() < 1e-3f, $"{model}: part {part.name} is not centred on its geometry");
        }
    }

    // ---------------------------------------------------------------- pooled templates, batched

    /// <summary>The template names of every pooled family that is batched: traffic (with police) and road-side blocks.</summary>
    public static TheoryData<string> PooledTemplates()
    {
        var (_, registry) = BuildTemplates();
        var data = new TheoryData<string>();
        int traffic = 0, blocks = 0;
        foreach (var name in registry.names)
        {
            registry.TryGet(name, out var t);
            if (t.GetComponent<NpcController>() != null) traffic++;
            else if (name.StartsWith("Block", StringComparison.Ordinal)) blocks++;
            else continue;
            data.Add(name);
        }
        // Nothing drops out of the scene unnoticed: every template of every car kind, every variant of every block kind.
        int carTemplates = 0, blockTemplates = 0;
        foreach (var kind in TrafficKinds.all) carTemplates += kind.templates.Count;
        foreach (var kind in PoliceCars.all) carTemplates += kind.templates.Count;
        foreach (var kind in BuildingBlockKinds.all) blockTemplates += kind.variants;
        Assert.Equal(carTemplates, traffic);
        Assert.Equal(blockTemplates, blocks);
        return data;
    }

    private static (HeadlessHost host, TemplateRegistry registry) BuildTemplates()
    {
        var host = HeadlessHost.Create();
        var registry = new TemplateRegistry();
        WorldTemplates.Build(host.engine, new ContentMaterials(), registry);
        return (host, registry);
    }

    [Theory]
    [MemberData(nameof(PooledTemplates))]
    public void Pooled_clone_has_many_part_meshes_until_batched_then_one_mesh_per_material(string template)
    {
        var (host, registry) = BuildTemplates();
        Assert.True(registry.TryGet(template, out var t));
        var clone = host.engine.Instantiate(t);

        var before = ModelMeasure.Drawn(clone);
        var materials = ModelMeasure.Materials(clone);
        Assert.True(before.Count >= 15, $"{template}: only {before.Count} part meshes");
        var expected = new List<(List<Vector3>, List<Color>)>();
        foreach (var m in materials) expected.Add(ModelMeasure.Geometry(clone, m));

        Util.CombineMesh(clone, host.engine.game.meshBatching);

        var after = ModelMeasure.Drawn(clone);
        Assert.Equal(materials.Count, after.Count);
        for (int i = 0; i < materials.Count; i++)
        {
            Assert.Single(after, r => r.sharedMaterial == materials[i]);
            AssertSameGeometry(expected[i], ModelMeasure.Geometry(clone, materials[i]), $"{template}, {materials[i]!.name}");
        }

        if (clone.GetComponent<NpcController>() == null) return;
        // Cars keep their wheel markers, empty, at the contact points; police cars keep both flashing lenses.
        foreach (var name in ModelObjects.WheelNames)
        {
            var marker = clone.transform.FindDeep(name);
            Assert.NotNull(marker);
            Assert.Empty(marker!.sceneObject.components);
        }
        var bar = clone.GetComponentsInChildren<PoliceLightBar>();
        if (bar.Length == 0) return;
        Assert.Contains(after, r => r.sharedMaterial == bar[0].redLamp);
        Assert.Contains(after, r => r.sharedMaterial == bar[0].blueLamp);
    }

    private static void AssertSameGeometry((List<Vector3> positions, List<Color> colors) expected,
        (List<Vector3> positions, List<Color> colors) actual, string what)
    {
        Assert.Equal(expected.positions.Count, actual.positions.Count);
        for (int i = 0; i < expected.positions.Count; i++)
        {
            Assert.True(Vector3.Distance(expected.positions[i], actual.positions[i]) < 1e-4f,
                $"{what}: vertex {i} at {actual.positions[i]}, expected {expected.positions[i]}");
            Assert.Equal(expected.colors[i], actual.colors[i]);
        }
    }
}
