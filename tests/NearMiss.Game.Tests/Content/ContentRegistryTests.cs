/*
 * Checks the lookup rules of KindRegistry on a small made-up family, then holds the real
 * registries against the two places that depend on them. RegistryTemplates works out the expected
 * template names from the registries; one test compares them with what WorldTemplates.Build puts
 * into a TemplateRegistry, the other with what the rows of the shipped config refer to. A new kind
 * therefore has to be both built and used in a table row.
 */
using System.Numerics;
using NearMiss.Game.Content;
using NearMiss.Game.Content.Models.Buildings;
using NearMiss.Game.Content.Models.Checkpoints;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Police;
using NearMiss.Game.Content.Models.Traffic;
using NearMiss.Game.Objects;

namespace NearMiss.Game.Tests.Content;

/// <summary>
/// The content registries are the one list of each family: the scene's templates are exactly what they hold, and
/// the shipped tables lend every template they make.
/// </summary>
public sealed class ContentRegistryTests
{
    /// <summary>
    /// Gives ContentKind a concrete type with a dummy size, so the registry can be tested without
    /// real content.
    /// </summary>
    private sealed class TestKind(string name) : ContentKind(name, Vector3.One);

    [Fact]
    public void A_registry_finds_its_kinds_by_name_and_place_and_refuses_two_of_one_name()
    {
        var a = new TestKind("A");
        var b = new TestKind("B");
        var registry = new KindRegistry<TestKind>(a, b);
        Assert.Equal(2, registry.Count);
        Assert.Same(b, registry["B"]);
        Assert.Equal(1, registry.IndexOf(b));
        // A different object with the name "A" is not found: position goes by the kind itself,
        // while the indexer and TryGet go by name.
        Assert.Equal(-1, registry.IndexOf(new TestKind("A")));
        Assert.False(registry.TryGet("C", out _));
        Assert.Throws<KeyNotFoundException>(() => registry["C"]);
        Assert.Equal(new[] { a, b }, registry.ToArray());
        // The duplicate is refused while the registry is being constructed, and the message quotes
        // the name so the clash can be found.
        var error = Assert.Throws<ArgumentException>(() => new KindRegistry<TestKind>(a, new TestKind("A")));
        Assert.Contains("\"A\"", error.Message);
    }

    /// <summary>The template names every registry makes: car templates, checkpoint layouts, block variants.</summary>
    internal static (List<string> cars, List<string> layouts, List<string> blocks) RegistryTemplates()
    {
        var cars = new List<string>();
        foreach (var kind in TrafficKinds.all) foreach (var t in kind.templates) cars.Add(t.name);
        foreach (var kind in PoliceCars.all) foreach (var t in kind.templates) cars.Add(t.name);
        var layouts = CheckpointLayouts.all.Select(l => l.name).ToList();
        var blocks = new List<string>();
        // A block kind yields one template per variant, numbered from 0: two variants of a kind
        // named X give BlockX0 and BlockX1. This repeats the naming of the built templates, so the
        // two must change together.
        foreach (var kind in BuildingBlockKinds.all)
            for (int v = 0; v < kind.variants; v++) blocks.Add("Block" + kind.name + v);
        return (cars, layouts, blocks);
    }

    [Fact]
    public void The_scene_holds_exactly_the_templates_the_registries_make()
    {
        var host = NearMiss.Platform.HeadlessHost.Create();
        var registry = new TemplateRegistry();
        WorldTemplates.Build(host.engine, new ContentMaterials(), registry);
        var (cars, layouts, blocks) = RegistryTemplates();
        // Sorted lists are compared rather than sets, so a name made twice shows up as well as one
        // missing or left over. Ordinal order keeps the result independent of the machine's
        // culture.
        var expected = cars.Concat(layouts).Concat(blocks).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.Equal(expected, registry.names.OrderBy(n => n, StringComparer.Ordinal).ToList());
        foreach (var name in cars)
        {
            Assert.True(registry.TryGet(name, out var t));
            // Traffic rows refer to cars through this component, so a car template without it
            // could not be listed in a row.
            Assert.NotNull(t.GetComponent<NpcController>());
        }
    }

    [Fact]
    public void The_shipped_tables_lend_every_template_the_registries_make()
    {
        using var g = new GameFixture();
        var cfg = g.session.config;
        var lent = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in cfg.npc) foreach (var n in row.npcList) lent.Add(n.sceneObject.name);
        foreach (var row in cfg.building) foreach (var b in row.buildingList) lent.Add(b.name);
        // A stage row may have no checkpoint layout, in which case it lends nothing.
        foreach (var row in cfg.stage) if (row.checkPoint != null) lent.Add(row.checkPoint.name);
        var (cars, layouts, blocks) = RegistryTemplates();
        // The names are gathered before asserting, so one failure lists every template that no row
        // uses.
        var missing = cars.Concat(layouts).Concat(blocks).Where(n => !lent.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "no table row lends " + string.Join(", ", missing));
    }
}
