using System.Numerics;

namespace NearMiss.Platform.Tests.Scene;

/// <summary>
/// The frame steps and the renderers walk only live components (enabled, on active objects), kept in lists as they
/// come and go; the result is as if every component were asked in its turn whether it takes part.
/// </summary>
public sealed class LiveListTests
{
    /// <summary>A recorder that also runs an action in its update on one frame.</summary>
    private sealed class Switcher : Recorder
    {
        public int frame;
        public Action? action;

        protected internal override void Update()
        {
            base.Update();
            if (engine.time.frameCount == frame) action?.Invoke();
        }
    }

    /// <summary>Three recorders joined in the order a, s, c; s switches things in its update on frame 2.</summary>
    private static (HeadlessHost host, Journal journal, Recorder a, Switcher s, Recorder c) ThreeInOrder()
    {
        var host = TestHosts.New();
        var journal = new Journal();
        var a = host.engine.CreateObject("a").AddRecorder(journal, "a");
        var s = new Switcher { journal = journal, tag = "s", frame = 2 };
        host.engine.CreateObject("s").AddComponent(s);
        var c = host.engine.CreateObject("c").AddRecorder(journal, "c");
        host.RunFrames(1);
        journal.Clear();
        return (host, journal, a, s, c);
    }

    private static List<string> Updates(Journal j) => j.entries.FindAll(e => e.Contains(":update@"));

    [Theory]
    [InlineData("enable", true)]
    [InlineData("activate", true)]
    [InlineData("enable", false)]
    [InlineData("activate", false)]
    public void One_switched_on_during_an_update_is_updated_that_frame_if_its_turn_is_still_to_come(string how, bool later)
    {
        var (host, journal, a, s, c) = ThreeInOrder();
        var target = later ? c : a;
        void Switch(bool on)
        {
            if (how == "enable") target.enabled = on; else target.sceneObject.SetActive(on);
        }
        Switch(false);
        s.action = () => Switch(true);

        host.RunFrames(1);

        // a's turn came before s switched it on: its first update is the next frame's; c's turn was still to come.
        Assert.Equal(later ? new[] { "a:update@2", "s:update@2", "c:update@2" } : new[] { "s:update@2", "c:update@2" }, Updates(journal));
        journal.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "a:update@3", "s:update@3", "c:update@3" }, Updates(journal));
    }

    [Fact]
    public void One_switched_off_during_an_update_is_skipped_that_frame_and_one_destroyed_leaves_every_list()
    {
        var (host, journal, a, s, c) = ThreeInOrder();
        s.action = () => c.enabled = false;
        host.RunFrames(1);
        Assert.Equal(new[] { "a:update@2", "s:update@2" }, Updates(journal));
        Assert.Contains("c:disable@2", journal.entries);

        host.engine.DestroyImmediate(a.sceneObject);
        c.enabled = true;
        journal.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "s:update@3", "c:update@3" }, Updates(journal));
        Assert.Equal(new[] { "s:late@3", "c:late@3" }, journal.entries.FindAll(e => e.Contains(":late@")));
    }

    private static MeshRenderer Drawn(Engine engine, string name, Transform? parent = null)
    {
        var o = engine.CreateObject(name, parent);
        var mesh = new Mesh(name);
        mesh.Set(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new ushort[] { 0, 1, 2 });
        mesh.UploadMeshData(dropReadableCopy: true);
        o.AddComponent<MeshFilter>().mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(name);
        return r;
    }

    [Fact]
    public void The_live_renderers_are_those_enabled_on_active_objects_and_only_their_meshes_are_uploaded()
    {
        var host = TestHosts.New();
        var e = host.engine;
        var pool = e.CreateObject("pool");
        var shown = Drawn(e, "shown");
        var pooled = Drawn(e, "pooled", pool.transform);
        var off = Drawn(e, "off");
        pool.SetActive(false);
        off.enabled = false;

        Assert.Equal(3, e.rendering.renderers.Count);
        Assert.Equal(new[] { shown }, e.rendering.liveRenderers);
        host.RunFrames(3);
        Assert.False(shown.mesh!.isReadable);
        Assert.True(pooled.mesh!.isReadable);
        Assert.True(off.mesh!.isReadable);
        Assert.Equal(1, host.meshes.uploads);

        pool.SetActive(true);
        off.enabled = true;
        shown.sceneObject.SetActive(false);
        Assert.Equal(new[] { "off", "pooled" }, e.rendering.liveRenderers.Select(r => r.name).OrderBy(n => n));
        host.RunFrames(3);
        Assert.False(pooled.mesh.isReadable);
        Assert.False(off.mesh.isReadable);
        Assert.Equal(3, host.meshes.uploads);

        e.DestroyImmediate(pooled.sceneObject);
        Assert.Equal(new[] { off }, e.rendering.liveRenderers);
        Assert.Equal(2, e.rendering.renderers.Count);
    }

    [Fact]
    public void Renderers_registered_while_asked_for_are_handed_out_once()
    {
        var host = TestHosts.New();
        var e = host.engine;
        e.rendering.keepJoined = false;
        Drawn(e, "before");
        e.rendering.keepJoined = true;
        var pool = e.CreateObject("pool");
        pool.SetActive(false);
        var clone = Drawn(e, "clone", pool.transform);
        var taken = new List<MeshRenderer>();
        e.rendering.TakeJoined(taken);
        Assert.Equal(new[] { clone }, taken);
        taken.Clear();
        e.rendering.TakeJoined(taken);
        Assert.Empty(taken);
        // The headless host reserves them as the window does: the clone's mesh has its record before it is drawn.
        Drawn(e, "second", pool.transform);
        host.RunFrames(1);
        var second = pool.transform.children[1].sceneObject.GetComponent<MeshFilter>()!.mesh!;
        Assert.NotNull(second.nativeHandle);
        Assert.True(second.isReadable);
    }
}
