namespace NearMiss.Platform;

/// <summary>Something a backend keeps a GPU copy of: it counts its changes and holds the backend's handle.</summary>
public interface IGpuResource
{
    /// <summary>Counts changes: a copy made at an older revision is out of date.</summary>
    int revision { get; }
    /// <summary>The backend's record of the copy; the platform never looks inside.</summary>
    object? nativeHandle { get; set; }
}

/// <summary>The GPU copy of one resource: what the backend made, and the revision it was made from.</summary>
public sealed class GpuCopy<TSource, TGpu> where TSource : class, IGpuResource
{
    internal GpuCopy(object cache, TSource source)
    {
        this.cache = cache;
        owner = new WeakReference<TSource>(source);
    }

    internal readonly object cache;
    internal readonly WeakReference<TSource> owner;
    /// <summary>The backend's object (a raylib mesh or texture).</summary>
    public TGpu gpu = default!;
    public int revision = int.MinValue;
    /// <summary>Whether <see cref="gpu"/> holds a copy now.</summary>
    public bool loaded;
}

/// <summary>
/// Keeps GPU copies of platform resources (meshes, textures) for a backend: a copy is made on first use and again
/// when the resource's revision changes; once it exists the resource may drop its readable copy (a mesh asked to);
/// the copies of resources nobody holds any more are freed now and then; everything is freed on dispose. The cache
/// holds its resources only weakly, through one record each, which it hangs on the resource's handle. Subclasses
/// say when a resource can be uploaded and do the backend's upload and unload.
/// </summary>
public abstract class GpuCache<TSource, TGpu> : IDisposable where TSource : class, IGpuResource
{
    private readonly List<GpuCopy<TSource, TGpu>> _all = new();
    private int _sweepCountdown;

    /// <param name="sweepInterval">Calls of <see cref="SweepNowAndThen"/> (frames) between two sweeps.</param>
    protected GpuCache(int sweepInterval = DefaultSweepInterval)
    {
        if (sweepInterval < 1) throw new ArgumentOutOfRangeException(nameof(sweepInterval), "at least one frame");
        this.sweepInterval = sweepInterval;
        _sweepCountdown = sweepInterval;
    }

    public const int DefaultSweepInterval = 600;
    public int sweepInterval { get; }
    /// <summary>Copies made or refreshed so far.</summary>
    public int uploads { get; private set; }
    /// <summary>Records kept (one per resource seen and not yet swept).</summary>
    public int count => _all.Count;

    /// <summary>Whether the resource has anything to draw at all (an empty mesh has not).</summary>
    protected virtual bool HasContent(TSource source) => true;
    /// <summary>Whether its readable copy is there to upload from.</summary>
    protected virtual bool CanUpload(TSource source) => true;
    /// <summary>Makes the copy, or refreshes the one there is (<paramref name="loaded"/>); true if a copy exists afterwards.</summary>
    protected abstract bool Upload(TSource source, ref TGpu gpu, bool loaded);
    /// <summary>Frees a copy.</summary>
    protected abstract void Unload(ref TGpu gpu);
    /// <summary>The copy of <paramref name="source"/> now exists and is up to date (a mesh may drop its arrays).</summary>
    protected virtual void Uploaded(TSource source) { }

    /// <summary>
    /// Makes the record of a resource without uploading it, so that its first use later (a pooled clone coming
    /// into view) allocates nothing.
    /// </summary>
    public void Reserve(TSource source)
    {
        if (RecordOf(source) == null) Track(source);
    }

    /// <summary>The copy ready to use (made or refreshed now if needed), or null when there is none to be had.</summary>
    public GpuCopy<TSource, TGpu>? Get(TSource source)
    {
        if (!HasContent(source)) return null;
        var g = RecordOf(source);
        if (g != null && g.loaded && g.revision == source.revision) return g;
        // Out of date but nothing to make it from (the readable copy went): the old copy, if any, is the best there is.
        if (!CanUpload(source)) return g != null && g.loaded ? g : null;
        g ??= Track(source);
        g.loaded = Upload(source, ref g.gpu, g.loaded);
        g.revision = source.revision;
        uploads++;
        if (!g.loaded) return null;
        Uploaded(source);
        return g;
    }

    private GpuCopy<TSource, TGpu>? RecordOf(TSource source) =>
        source.nativeHandle is GpuCopy<TSource, TGpu> g && g.cache == this ? g : null;

    private GpuCopy<TSource, TGpu> Track(TSource source)
    {
        var g = new GpuCopy<TSource, TGpu>(this, source);
        source.nativeHandle = g;
        _all.Add(g);
        return g;
    }

    /// <summary>Every <see cref="sweepInterval"/> calls (one a frame), frees the copies of resources that no longer exist.</summary>
    public void SweepNowAndThen()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = sweepInterval;
        Sweep();
    }

    /// <summary>Frees the copies of resources nobody holds any more and forgets their records; returns how many went.</summary>
    public int Sweep()
    {
        int freed = 0;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var g = _all[i];
            if (g.owner.TryGetTarget(out _)) continue;
            if (g.loaded) Unload(ref g.gpu);
            g.loaded = false;
            _all[i] = _all[^1];
            _all.RemoveAt(_all.Count - 1);
            freed++;
        }
        return freed;
    }

    /// <summary>Frees every copy; the resources still held forget their records (a new cache starts afresh).</summary>
    public void Dispose()
    {
        foreach (var g in _all)
        {
            if (g.loaded) Unload(ref g.gpu);
            g.loaded = false;
            if (g.owner.TryGetTarget(out var source) && source.nativeHandle == g) source.nativeHandle = null;
        }
        _all.Clear();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// The mesh rules of a GPU cache, the same for every backend: an empty mesh has nothing to draw, a copy is made
/// from the readable arrays, and once it exists a mesh asked to drop its readable copy does so.
/// </summary>
public abstract class MeshGpuCache<TGpu> : GpuCache<Mesh, TGpu>
{
    protected MeshGpuCache(int sweepInterval = DefaultSweepInterval) : base(sweepInterval) { }

    protected override bool HasContent(Mesh m) => m.vertexCount > 0 && m.indexCount >= 3;

    protected override bool CanUpload(Mesh m) =>
        m.isReadable && m.vertices != null && m.indices != null && m.vertices.Length > 0 && m.indices.Length >= 3;

    protected override void Uploaded(Mesh m) => m.OnUploaded();

    private readonly List<MeshRenderer> _joined = new();

    /// <summary>
    /// Makes the records of the meshes of renderers registered since the last call (a pool's clones, most of them
    /// inactive for now; see <see cref="RenderRegistry.keepJoined"/>), so that a clone's first draw later, in the
    /// middle of a run, allocates nothing.
    /// </summary>
    public void ReserveJoined(RenderRegistry rendering)
    {
        rendering.TakeJoined(_joined);
        for (int i = 0; i < _joined.Count; i++)
            if (_joined[i].mesh is Mesh mesh) Reserve(mesh);
        _joined.Clear();
    }
}
