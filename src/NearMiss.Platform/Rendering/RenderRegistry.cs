namespace NearMiss.Platform;

/// <summary>
/// The renderers and cameras, kept so the backend can draw without walking the scene: every registered renderer,
/// and apart from them the live ones (enabled, on an active object), which are all a frame needs to look at.
/// </summary>
public sealed class RenderRegistry
{
    internal readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _live = new();
    private readonly List<MeshRenderer> _joined = new();
    internal readonly List<Camera> _cameras = new();

    /// <summary>Every registered renderer, live or not (inactive pooled clones included).</summary>
    public IReadOnlyList<MeshRenderer> renderers => _renderers;
    /// <summary>The renderers enabled on active objects, in no particular order; only these can be visible.</summary>
    public IReadOnlyList<MeshRenderer> liveRenderers => _live;
    public IReadOnlyList<Camera> cameras => _cameras;

    /// <summary>
    /// Whether renderers registered from now on are kept for <see cref="TakeJoined"/> (a backend that prepares
    /// their meshes ahead of their first draw turns it on; otherwise nothing is kept).
    /// </summary>
    public bool keepJoined { get; set; }

    /// <summary>Moves the renderers registered since the last call (while <see cref="keepJoined"/>) into <paramref name="into"/>.</summary>
    public void TakeJoined(List<MeshRenderer> into)
    {
        for (int i = 0; i < _joined.Count; i++)
            if (!_joined[i].isDestroyed) into.Add(_joined[i]);
        _joined.Clear();
    }

    internal void Register(Component c)
    {
        switch (c)
        {
            case MeshRenderer r:
                r._registryIndex = _renderers.Count;
                _renderers.Add(r);
                // Room for all of them to be live at once, so a peak in the middle of a run allocates nothing.
                _live.EnsureCapacity(_renderers.Count);
                if (keepJoined) _joined.Add(r);
                break;
            case Camera cam: _cameras.Add(cam); break;
        }
    }

    internal void Unregister(Component c)
    {
        switch (c)
        {
            case MeshRenderer r:
                GoIdle(r);
                if (SwapRemove(_renderers, r, r._registryIndex, live: false)) r._registryIndex = -1;
                break;
            case Camera cam: _cameras.Remove(cam); break;
        }
    }

    /// <summary>A renderer became enabled on an active object.</summary>
    internal void GoLive(Component c)
    {
        if (c is not MeshRenderer r || r._liveIndex >= 0) return;
        r._liveIndex = _live.Count;
        _live.Add(r);
    }

    /// <summary>A renderer was disabled, deactivated or destroyed.</summary>
    internal void GoIdle(Component c)
    {
        if (c is MeshRenderer r && SwapRemove(_live, r, r._liveIndex, live: true)) r._liveIndex = -1;
    }

    /// <summary>Takes <paramref name="r"/> from its place <paramref name="i"/>, the last one moving there (its place noted).</summary>
    private static bool SwapRemove(List<MeshRenderer> list, MeshRenderer r, int i, bool live)
    {
        if (i < 0 || i >= list.Count || list[i] != r) return false;
        var last = list[^1];
        list[i] = last;
        if (live) last._liveIndex = i; else last._registryIndex = i;
        list.RemoveAt(list.Count - 1);
        return true;
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras on active objects, in ascending depth.</summary>
    public void GetDrawingCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in _cameras) if (c.isActiveAndEnabled) into.Add(c);
        // Insertion sort: a handful of cameras, and no allocation.
        for (int i = 1; i < into.Count; i++)
        {
            var k = into[i]; int j = i - 1;
            while (j >= 0 && into[j].depth > k.depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = k;
        }
    }
}
