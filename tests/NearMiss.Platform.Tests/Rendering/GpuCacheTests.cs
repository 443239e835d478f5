/*
 * Drives the cache with real Mesh and Texture objects and counts what reaches the backend, so no
 * graphics device is needed. Get compares a resource with its record and calls Upload for a first
 * copy or a refresh; a sweep or Dispose calls Unload. The tests read the counters of the two small
 * backends below to tell a new copy from a refreshed one. The sweep test also depends on the
 * garbage collector, so who still holds a mesh matters there.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace NearMiss.Platform.Tests.Rendering;

/// <summary>
/// The GPU cache scaffold the window's mesh and texture caches (and the headless host's stand-in) are made of,
/// through a backend that only counts: copies made, refreshed in place and freed.
/// </summary>
public sealed class GpuCacheTests
{
    /// <summary>A "GPU copy" is a number; the cache's calls are written down.</summary>
    private sealed class CountingMeshes : MeshGpuCache<int>
    {
        public CountingMeshes(int sweepInterval = DefaultSweepInterval) : base(sweepInterval) { }
        public int made, refreshed, next = 1;
        public readonly List<int> freed = new();

        /// <summary>
        /// A new copy takes the next number and a refresh keeps the one it has, so numbers follow
        /// the order of creation and the freed list tells which copies went.
        /// </summary>
        protected override bool Upload(Mesh source, ref int gpu, bool loaded)
        {
            if (loaded) refreshed++;
            else { made++; gpu = next++; }
            return true;
        }

        protected override void Unload(ref int gpu) => freed.Add(gpu);
    }

    private sealed class CountingTextures : GpuCache<Texture, int>
    {
        public int made, refreshed;
        protected override bool Upload(Texture source, ref int gpu, bool loaded)
        {
            if (loaded) refreshed++; else made++;
            gpu = 1;
            return true;
        }

        protected override void Unload(ref int gpu) { }
    }

    private static Mesh Quad(string name = "quad")
    {
        var m = new Mesh(name);
        // Four corners and two triangles that share the edge between corners 1 and 2.
        m.Set(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One }, new ushort[] { 0, 1, 2, 2, 1, 3 });
        return m;
    }

    [Fact]
    public void A_copy_is_made_on_first_use_and_made_again_only_after_the_resource_changes()
    {
        var meshes = new CountingMeshes();
        var mesh = Quad();
        var first = meshes.Get(mesh);
        Assert.NotNull(first);
        Assert.Same(first, meshes.Get(mesh));
        Assert.Equal((1, 0, 1), (meshes.made, meshes.refreshed, meshes.uploads));

        mesh.MarkChanged();
        // The same record comes back after the change: the copy is refreshed in place, so a caller
        // holding it does not end up with a stale one. Uploads counts both kinds, here 1 made + 1
        // refreshed = 2.
        Assert.Same(first, meshes.Get(mesh));
        Assert.Equal((1, 1, 2), (meshes.made, meshes.refreshed, meshes.uploads));
        Assert.Equal(mesh.revision, first!.revision);

        var textures = new CountingTextures();
        var texture = new Texture("t", 2, 2);
        textures.Get(texture);
        textures.Get(texture);
        texture.Apply();
        textures.Get(texture);
        Assert.Equal((1, 1), (textures.made, textures.refreshed));
    }

    [Fact]
    public void A_mesh_asked_to_drop_its_readable_copy_drops_it_once_the_copy_exists_and_is_still_drawn_after()
    {
        var meshes = new CountingMeshes();
        var dropped = Quad("dropped");
        dropped.UploadMeshData(dropReadableCopy: true);
        var kept = Quad("kept");
        // The request alone drops nothing. The arrays have to stay until Get has made the copy
        // from them.
        Assert.True(dropped.isReadable);

        var copy = meshes.Get(dropped);
        meshes.Get(kept);

        Assert.NotNull(copy);
        Assert.False(dropped.isReadable);
        Assert.Null(dropped.vertices);
        // The vertex count outlives the arrays.
        Assert.Equal(4, dropped.vertexCount);
        Assert.True(kept.isReadable);
        Assert.NotNull(kept.vertices);
        // Without its arrays it is still drawn from the copy, which nothing can refresh now.
        dropped.UploadMeshData(dropReadableCopy: true);
        Assert.Same(copy, meshes.Get(dropped));
        // One copy each for the two meshes. The second request caused neither a new copy nor a
        // refresh, as there were no arrays to read from.
        Assert.Equal(2, meshes.made);
        Assert.Equal(0, meshes.refreshed);
        // New arrays make it readable again: the copy is refreshed from them and they go again.
        dropped.Set(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new ushort[] { 0, 1, 2 });
        Assert.Same(copy, meshes.Get(dropped));
        Assert.Equal(1, meshes.refreshed);
        // The earlier request still holds for the new arrays, so they are dropped after the
        // refresh without being asked for again.
        Assert.False(dropped.isReadable);
    }

    [Fact]
    public void An_empty_mesh_has_no_copy_and_a_reserved_one_gets_its_record_without_an_upload()
    {
        var meshes = new CountingMeshes();
        var empty = new Mesh("empty");
        Assert.Null(meshes.Get(empty));
        Assert.Equal(0, meshes.count);

        var mesh = Quad();
        meshes.Reserve(mesh);
        // Reserving twice must still leave one record. The later Get fills that record instead of
        // adding another.
        meshes.Reserve(mesh);
        Assert.Equal(1, meshes.count);
        Assert.Equal(0, meshes.uploads);
        Assert.NotNull(meshes.Get(mesh));
        Assert.Equal(1, meshes.count);
    }

    /// <summary>
    /// Kept out of line so that no reference to these meshes lingers in the caller's stack frame,
    /// where it could keep one alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UseAndForget(CountingMeshes meshes, int count)
    {
        for (int i = 0; i < count; i++) meshes.Get(Quad("gone" + i));
    }

    /// <summary>
    /// The second collection takes objects that the first one kept because their finalizers had yet
    /// to run.
    /// </summary>
    private static void CollectEverything()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void A_sweep_frees_the_copies_of_meshes_nobody_holds_and_keeps_the_others()
    {
        var meshes = new CountingMeshes(sweepInterval: 3);
        var held = Quad("held");
        var heldCopy = meshes.Get(held)!;
        UseAndForget(meshes, 2);
        Assert.Equal(3, meshes.count);
        CollectEverything();

        meshes.SweepNowAndThen();
        meshes.SweepNowAndThen();
        // The meshes are already gone, but with an interval of 3 the first two calls do nothing,
        // so their records are still counted.
        Assert.Equal(3, meshes.count);
        Assert.Empty(meshes.freed);
        meshes.SweepNowAndThen();

        Assert.Equal(1, meshes.count);
        // The held mesh got copy 1 and the forgotten ones 2 and 3. They are sorted because the
        // order of freeing is not part of the rule.
        Assert.Equal(new[] { 2, 3 }, meshes.freed.OrderBy(x => x));
        Assert.Same(heldCopy, meshes.Get(held));
        Assert.Equal(3, meshes.made);
        GC.KeepAlive(held);
    }

    [Fact]
    public void Dispose_frees_every_copy_and_a_new_cache_starts_afresh()
    {
        var meshes = new CountingMeshes();
        var a = Quad("a");
        var b = Quad("b");
        meshes.Get(a);
        meshes.Get(b);
        meshes.Dispose();
        Assert.Equal(new[] { 1, 2 }, meshes.freed.OrderBy(x => x));
        // The mesh outlives the cache and must not keep its link to a freed copy, or the next
        // cache could take it for its own.
        Assert.Null(a.nativeHandle);
        Assert.Equal(0, meshes.count);

        var again = new CountingMeshes();
        Assert.NotNull(again.Get(a));
        Assert.Equal(1, again.made);
    }
}
