using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Pool;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Pool;

public sealed class MeshBatchingTests
{
    private readonly HeadlessHost _host;
    private readonly Material _red = new("red"), _blue = new("blue");

    public MeshBatchingTests() => _host = TestHosts.New();

    private Engine engine => _host.engine;

    /// <summary>A mesh of <paramref name="vertices"/> vertices on a grid in the xz plane, one triangle.</summary>
    private static Mesh Grid(int vertices, string name = "grid")
    {
        var m = new Mesh(name);
        var pos = new Vector3[vertices];
        for (int i = 0; i < vertices; i++) pos[i] = new Vector3(i % 256, 0, i / 256);
        m.Set(pos, new ushort[] { 0, 1, 2 }, normals: new Vector3[vertices]);
        return m;
    }

    private SceneObject Holder(Transform parent, string name, int vertices, Material? material, int lightmap = -1)
    {
        var o = engine.CreateObject(name, parent);
        o.AddComponent<MeshFilter>().mesh = Grid(vertices, name);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.lightmapIndex = lightmap;
        return o;
    }

    /// <summary>A root under a scene object (so its holders have parents), placed off the origin and turned.</summary>
    private SceneObject Root(string name = "Car")
    {
        var root = engine.CreateObject(name);
        root.transform.position = new Vector3(10, 0, 50);
        root.transform.rotation = MathX.Euler(0, 90, 0);
        return root;
    }

    private static Transform BatchRoot(SceneObject root, int index = 0)
    {
        var found = new List<Transform>();
        for (int i = 0; i < root.transform.childCount; i++)
            if (root.transform.GetChild(i).name == root.name + "Batch") found.Add(root.transform.GetChild(i));
        return found[index];
    }

    private static int BatchRootCount(SceneObject root)
    {
        int n = 0;
        for (int i = 0; i < root.transform.childCount; i++)
            if (root.transform.GetChild(i).name == root.name + "Batch") n++;
        return n;
    }

    private static List<string> Names(Transform t)
    {
        var names = new List<string>();
        for (int i = 0; i < t.childCount; i++) names.Add(t.GetChild(i).name);
        return names;
    }

    [Fact]
    public void A_root_with_nothing_to_merge_still_gets_its_empty_batch_root()
    {
        var root = Root();
        var lone = Holder(root.transform, "Body", 100, _red);

        Util.CombineMesh(root, engine.game.meshBatching);

        var batchRoot = BatchRoot(root);
        Assert.Equal(0, batchRoot.childCount);
        Assert.Equal(Vector3.Zero, batchRoot.localPosition);
        Assert.Equal(Quaternion.Identity, batchRoot.localRotation);
        Assert.Equal(Vector3.One, batchRoot.localScale);
        // A key with a single holder is not merged: it keeps its renderer.
        Assert.False(lone.isDestroyed);
        Assert.NotNull(lone.GetComponent<MeshRenderer>());
        Assert.Equal(0, engine.game.meshBatching.batchesMade);
    }

    [Theory]
    // Two of 30000 make batch "0"; the third opens the next batch alone and stays.
    [InlineData(new[] { 30000, 30000, 30000 }, new[] { 60000 }, new[] { 2 })]
    // 40000 + 30000 reaches the limit: the first is flushed alone, then the second is alone too.
    [InlineData(new[] { 40000, 30000 }, new int[0], new[] { 0, 1 })]
    // 65534 takes part, up to 65535 in one batch.
    [InlineData(new[] { 65534, 1 }, new[] { 65535 }, new int[0])]
    // 65535 is never batched, so the small one is left alone.
    [InlineData(new[] { 65535, 1 }, new int[0], new[] { 0, 1 })]
    [InlineData(new[] { 20000, 20000, 20000, 20000, 20000 }, new[] { 60000, 40000 }, new int[0])]
    public void Batches_stay_within_16_bit_indices(int[] sizes, int[] mergedVertexCounts, int[] untouched)
    {
        var root = Root();
        var holders = sizes.Select((n, i) => Holder(root.transform, "Part" + i, n, _red)).ToArray();

        Util.CombineMesh(root, engine.game.meshBatching);

        var batchRoot = BatchRoot(root);
        Assert.Equal(mergedVertexCounts.Select((_, i) => i.ToString()), Names(batchRoot));
        for (int i = 0; i < mergedVertexCounts.Length; i++)
        {
            var batch = batchRoot.GetChild(i).sceneObject;
            Assert.Equal(mergedVertexCounts[i], batch.GetComponent<MeshFilter>()!.mesh!.vertexCount);
            Assert.Same(_red, batch.GetComponent<MeshRenderer>()!.sharedMaterial);
        }
        for (int i = 0; i < holders.Length; i++)
        {
            bool keep = untouched.Contains(i);
            Assert.Equal(!keep, holders[i].isDestroyed);
            if (keep) Assert.NotNull(holders[i].GetComponent<MeshRenderer>());
        }
        Assert.Equal(mergedVertexCounts.Length, engine.game.meshBatching.batchesMade);
    }

    [Fact]
    public void Keys_split_by_material_and_lightmap_and_batches_are_numbered_across_keys_in_order()
    {
        var root = Root();
        var t = root.transform;
        Holder(t, "a1", 10, _red, 0);
        Holder(t, "b1", 20, _blue, 0);
        Holder(t, "a2", 10, _red, 0);
        Holder(t, "c1", 30, _red, 1);
        Holder(t, "b2", 20, _blue, 0);
        Holder(t, "c2", 30, _red, 1);

        Util.CombineMesh(root, engine.game.meshBatching);

        var batchRoot = BatchRoot(root);
        Assert.Equal(new[] { "0", "1", "2" }, Names(batchRoot));
        var expected = new[] { (_red, 0, 20), (_blue, 0, 40), (_red, 1, 60) };
        for (int i = 0; i < 3; i++)
        {
            var r = batchRoot.GetChild(i).sceneObject.GetComponent<MeshRenderer>()!;
            Assert.Same(expected[i].Item1, r.sharedMaterial);
            Assert.Equal(expected[i].Item2, r.lightmapIndex);
            Assert.Equal(expected[i].Item3, r.mesh!.vertexCount);
        }
        Assert.Equal(new[] { "CarBatch" }, Names(t));
    }

    [Fact]
    public void The_key_comparer_uses_material_identity_and_the_lightmap_index()
    {
        var cmp = Util.BatchKeyComparer.Instance;
        var twin = new Material("red");

        Assert.True(cmp.Equals(new Util.BatchKey(_red, 3), new Util.BatchKey(_red, 3)));
        Assert.False(cmp.Equals(new Util.BatchKey(_red, 3), new Util.BatchKey(twin, 3)));
        Assert.False(cmp.Equals(new Util.BatchKey(_red, 3), new Util.BatchKey(_red, 4)));
        Assert.True(cmp.Equals(new Util.BatchKey(null, 2), new Util.BatchKey(null, 2)));
        Assert.Equal(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_red) ^ (5 << 2), cmp.GetHashCode(new Util.BatchKey(_red, 5)));
        Assert.Equal(7 << 2, cmp.GetHashCode(new Util.BatchKey(null, 7)));
        // Bits shifted out are lost, not an overflow.
        Assert.Equal(unchecked(int.MinValue << 2), cmp.GetHashCode(new Util.BatchKey(null, int.MinValue)));
    }

    [Fact]
    public void The_merged_mesh_is_in_the_roots_own_space_and_drops_its_readable_copy()
    {
        var root = Root();
        var a = Holder(root.transform, "a", 3, _red);
        a.transform.localPosition = new Vector3(1, 0, 0);
        a.transform.localScale = new Vector3(2, 1, 1);
        var b = Holder(root.transform, "b", 3, _red);
        b.transform.localPosition = new Vector3(0, 5, 0);

        Util.CombineMesh(root, engine.game.meshBatching);

        var mesh = BatchRoot(root).GetChild(0).sceneObject.GetComponent<MeshFilter>()!.mesh!;
        Assert.Equal("batchMesh", mesh.name);
        // Grid vertex 1 is at (1, 0, 0) in its own space.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), mesh.vertices![1]) < 1e-4f, mesh.vertices[1].ToString());
        Assert.True(Vector3.Distance(new Vector3(1, 5, 0), mesh.vertices[4]) < 1e-4f, mesh.vertices[4].ToString());
        Assert.True(mesh.dropAfterUpload);
        _host.RunFrames(1);
        Assert.False(mesh.isReadable);
        Assert.Equal(6, mesh.vertexCount);
    }

    [Fact]
    public void A_merged_source_with_a_collider_keeps_colliding_but_is_no_longer_drawn_by_itself()
    {
        var root = Root();
        var hitBox = Holder(root.transform, "Bumper", 10, _red);
        var box = hitBox.AddComponent<BoxCollider>();
        box.isTrigger = true;
        Holder(root.transform, "Body", 10, _red);

        Util.CombineMesh(root, engine.game.meshBatching);

        Assert.False(hitBox.isDestroyed);
        Assert.Null(hitBox.GetComponent<MeshRenderer>());
        Assert.Null(hitBox.GetComponent<MeshFilter>());
        Assert.Same(box, hitBox.GetComponent<BoxCollider>());
        Assert.DoesNotContain(engine.rendering.renderers, r => r.sceneObject == hitBox);

        var probe = engine.CreateObject("Probe");
        probe.transform.position = box.worldCenter;
        probe.AddComponent<BoxCollider>().isTrigger = true;
        var counter = hitBox.AddComponent<TriggerCounter>();
        _host.RunFrames(2);
        Assert.Equal(1, counter.enters);
    }

    [Fact]
    public void A_merged_source_without_a_collider_goes_with_all_its_descendants_after_all_keys_are_done()
    {
        var root = Root();
        var body = Holder(root.transform, "Body", 10, _red);
        var badge = Holder(body.transform, "Badge", 10, _blue);   // alone in its key, never merged
        var bare = engine.CreateObject("Marker", body.transform);
        // A later key's holders live under the first key's source: still merged, then gone with it.
        var lamp1 = Holder(body.transform, "Lamp1", 4, _blue);
        Holder(root.transform, "Door", 10, _red);
        var lamp2 = Holder(root.transform, "Lamp2", 4, _blue);
        var kept = Holder(root.transform, "Wheel", 10, new Material("tyre"));

        Util.CombineMesh(root, engine.game.meshBatching);

        Assert.True(body.isDestroyed);
        Assert.True(badge.isDestroyed);
        Assert.True(bare.isDestroyed);
        Assert.True(lamp1.isDestroyed);
        Assert.True(lamp2.isDestroyed);
        Assert.False(kept.isDestroyed);
        Assert.Equal(new[] { "Wheel", "CarBatch" }, Names(root.transform));
        Assert.Equal(new[] { "0", "1" }, Names(BatchRoot(root)));
        // Badge (10) + lamps (4 + 4) in the blue batch.
        Assert.Equal(18, BatchRoot(root).GetChild(1).sceneObject.GetComponent<MeshFilter>()!.mesh!.vertexCount);
    }

    [Fact]
    public void Inactive_objects_disabled_renderers_and_objects_without_a_renderer_are_left_alone()
    {
        var root = Root();
        var off = engine.CreateObject("Off", root.transform);
        var hidden1 = Holder(off.transform, "Hidden1", 10, _red);
        var hidden2 = Holder(off.transform, "Hidden2", 10, _red);
        off.SetActive(false);
        var disabled1 = Holder(root.transform, "Disabled1", 10, _red);
        var disabled2 = Holder(root.transform, "Disabled2", 10, _red);
        disabled1.GetComponent<MeshRenderer>()!.enabled = false;
        disabled2.GetComponent<MeshRenderer>()!.enabled = false;
        var noRenderer = engine.CreateObject("Shape", root.transform);
        noRenderer.AddComponent<MeshFilter>().mesh = Grid(10);
        var noMesh = engine.CreateObject("Empty", root.transform);
        noMesh.AddComponent<MeshFilter>();
        noMesh.AddComponent<MeshRenderer>().sharedMaterial = _red;
        var shown = Holder(root.transform, "Shown", 10, _red);

        Util.CombineMesh(root, engine.game.meshBatching);

        Assert.Equal(0, BatchRoot(root).childCount);
        foreach (var o in new[] { hidden1, hidden2, disabled1, disabled2, noRenderer, noMesh, shown })
        {
            Assert.False(o.isDestroyed, o.name);
            Assert.NotNull(o.GetComponent<MeshFilter>());
        }
    }

    [Fact]
    public void A_second_run_leaves_the_first_batches_alone_and_adds_a_second_batch_root()
    {
        var root = Root();
        Holder(root.transform, "a", 10, _red);
        Holder(root.transform, "b", 10, _red);
        Util.CombineMesh(root, engine.game.meshBatching);
        var first = BatchRoot(root).GetChild(0).sceneObject;
        // Holders whose parent's name ends with "Batch" never take part, whatever named it so.
        var other = engine.CreateObject("TrimBatch", root.transform);
        Holder(other.transform, "c", 10, _red);
        Holder(other.transform, "d", 10, _red);

        Util.CombineMesh(root, engine.game.meshBatching);

        Assert.Equal(2, BatchRootCount(root));
        Assert.False(first.isDestroyed);
        Assert.Same(first, BatchRoot(root, 0).GetChild(0).sceneObject);
        Assert.Equal(0, BatchRoot(root, 1).childCount);
        Assert.Equal(2, other.transform.childCount);
        Assert.Equal(1, engine.game.meshBatching.batchesMade);
    }

    [Fact]
    public void A_holder_on_a_root_without_a_parent_takes_part_and_the_root_survives()
    {
        var root = engine.CreateObject("Sign");
        root.AddComponent<MeshFilter>().mesh = Grid(8);
        root.AddComponent<MeshRenderer>().sharedMaterial = _red;
        Holder(root.transform, "Post", 8, _red);

        Util.CombineMesh(root, engine.game.meshBatching);

        Assert.False(root.isDestroyed);
        Assert.Null(root.GetComponent<MeshRenderer>());
        Assert.Null(root.GetComponent<MeshFilter>());
        Assert.Equal(new[] { "SignBatch" }, Names(root.transform));
        Assert.Equal(16, BatchRoot(root).GetChild(0).sceneObject.GetComponent<MeshRenderer>()!.mesh!.vertexCount);
    }

    // ---------------------------------------------------------------- the component

    private SceneObject Template()
    {
        var t = engine.CreateObject("Van");
        Holder(t.transform, "a", 10, _red);
        Holder(t.transform, "b", 10, _red);
        return t;
    }

    [Fact]
    public void The_component_merges_at_the_end_of_its_first_frame_and_never_again()
    {
        var template = Template();
        var clone = engine.game.objCache.getObj(template, true);
        var component = clone.GetComponent<CombineMesh>()!;
        bool mergedDuringFrame = true;
        var hook = engine.CreateObject("hook").AddComponent<Hook>();
        hook.frame = 1;
        hook.when = "gui";
        hook.action = _ => mergedDuringFrame = BatchRootCount(clone) > 0;

        _host.RunFrames(1);

        Assert.False(mergedDuringFrame);
        Assert.True(component.combined);
        Assert.Equal(1, BatchRootCount(clone));
        Assert.Equal(1, engine.game.meshBatching.batchesMade);

        // Given back and lent again: the same object, still merged once, no second component.
        clone.SetActive(false);
        engine.game.objCache.backObj(clone);
        var again = engine.game.objCache.getObj(template, true);
        again.SetActive(true);
        _host.RunFrames(3);
        Assert.Same(clone, again);
        Assert.Single(again.GetComponentsInChildren<CombineMesh>(true));
        Assert.Equal(1, BatchRootCount(again));
        Assert.Equal(1, engine.game.meshBatching.batchesMade);
        // The template itself is untouched.
        Assert.Equal(new[] { "a", "b" }, Names(template.transform));
    }

    [Fact]
    public void A_clone_deactivated_in_the_frame_it_was_made_is_still_merged()
    {
        var template = Template();
        var clone = engine.game.objCache.getObj(template, true);
        var hook = engine.CreateObject("hook").AddComponent<Hook>();
        hook.frame = 1;
        hook.when = "late";
        hook.action = _ => clone.SetActive(false);

        _host.RunFrames(1);

        Assert.False(clone.activeSelf);
        Assert.Equal(new[] { "Van(Clone)Batch" }, Names(clone.transform));
        Assert.Single(Names(BatchRoot(clone)));
    }

    [Fact]
    public void With_batching_switched_off_the_component_leaves_its_object_as_it_is()
    {
        engine.game.meshBatching.batching = false;
        var clone = engine.game.objCache.getObj(Template(), true);

        _host.RunFrames(2);

        Assert.Equal(new[] { "a", "b" }, Names(clone.transform));
        Assert.False(clone.GetComponent<CombineMesh>()!.combined);
        Assert.Equal(0, engine.game.meshBatching.batchesMade);
    }

    // ---------------------------------------------------------------- in the game

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Road_sections_and_preloaded_clones_are_merged_once_unless_batching_is_off(bool batching)
    {
        var prefs = Path.Combine(Path.GetTempPath(), "nearmiss-batch-" + Guid.NewGuid().ToString("N"));
        var host = HeadlessHost.Create(seed: 3, prefsDir: prefs);
        try
        {
            var session = GameSession.Build(host.engine, new GameOptions { seed = 3, batching = batching });
            Assert.True(host.RunUntil(() => session.player.gameState == GameState.START, 10));

            var sections = session.roadManager.roadList;
            Assert.Equal(8, sections.Count);
            var apron = host.engine.Find("StartApron")!;
            foreach (var s in sections.Select(t => t.sceneObject).Append(apron))
            {
                Assert.Single(s.GetComponentsInChildren<CombineMesh>(true));
                Assert.Equal(batching ? 1 : 0, BatchRootCount(s));
                // One mesh per section: nothing to merge, so the section still draws itself.
                Assert.NotNull(s.GetComponent<MeshRenderer>());
            }
            // Every preloaded clone carries its component and, with batching on, its batch root.
            var pooled = host.engine.roots.Where(o => o.name.EndsWith(ObjCache.CloneSuffix) && o.GetComponent<CombineMesh>() != null).ToList();
            Assert.NotEmpty(pooled);
            Assert.All(pooled, o => Assert.Equal(batching ? 1 : 0, BatchRootCount(o)));
        }
        finally
        {
            host.Shutdown();
            host.engine.log.Dispose();
            try { Directory.Delete(prefs, true); } catch (IOException) { }
        }
    }

    /// <summary>The merged mesh of a clone's one batch.</summary>
    private static Mesh MergedMesh(SceneObject clone) =>
        BatchRoot(clone).GetChild(0).sceneObject.GetComponent<MeshFilter>()!.mesh!;

    [Fact]
    public void Clones_batched_alike_share_one_merged_mesh_and_any_difference_merges_anew()
    {
        var template = Root("Van");
        Holder(template.transform, "Body", 40, _red);
        Holder(template.transform, "Roof", 30, _red).transform.localPosition = new Vector3(0, 1, 0);

        // The warm-up's way: clones of one template, in one place, batched alike.
        var clones = new List<SceneObject>();
        for (int i = 0; i < 3; i++) clones.Add(engine.Instantiate(template));
        foreach (var c in clones) Util.CombineMesh(c, engine.game.meshBatching);
        var shared = MergedMesh(clones[0]);
        Assert.Equal(70, shared.vertexCount);
        Assert.Same(shared, MergedMesh(clones[1]));
        Assert.Same(shared, MergedMesh(clones[2]));
        Assert.Equal(3, engine.game.meshBatching.batchesMade);

        // A part placed elsewhere is other input: merged on its own, with its own vertices.
        var moved = engine.Instantiate(template);
        moved.transform.Find("Roof")!.localPosition = new Vector3(0, 2, 0);
        Util.CombineMesh(moved, engine.game.meshBatching);
        Assert.NotSame(shared, MergedMesh(moved));

        // So is a source mesh changed since (a later revision of the same mesh).
        var changed = engine.Instantiate(template);
        var body = changed.transform.Find("Body")!.sceneObject.GetComponent<MeshFilter>()!.mesh!;
        body.MarkChanged();
        Util.CombineMesh(changed, engine.game.meshBatching);
        Assert.NotSame(shared, MergedMesh(changed));

        // A new game forgets them all.
        GameContextAccess.Attach(engine);
        var fresh = engine.Instantiate(template);
        Util.CombineMesh(fresh, engine.game.meshBatching);
        Assert.NotSame(shared, MergedMesh(fresh));
    }
}
