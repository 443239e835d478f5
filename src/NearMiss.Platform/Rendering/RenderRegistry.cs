namespace NearMiss.Platform;

/// <summary>The live renderers and cameras, kept so the backend can draw without walking the scene.</summary>
public sealed class RenderRegistry
{
    internal readonly List<MeshRenderer> _renderers = new();
    internal readonly List<Camera> _cameras = new();

    public IReadOnlyList<MeshRenderer> renderers => _renderers;
    public IReadOnlyList<Camera> cameras => _cameras;

    internal void Register(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: r._registryIndex = _renderers.Count; _renderers.Add(r); break;
            case Camera cam: _cameras.Add(cam); break;
        }
    }

    internal void Unregister(Component c)
    {
        switch (c)
        {
            case MeshRenderer r:
            {
                int i = r._registryIndex;
                if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
                var last = _renderers[^1];
                _renderers[i] = last; last._registryIndex = i;
                _renderers.RemoveAt(_renderers.Count - 1);
                r._registryIndex = -1;
                break;
            }
            case Camera cam: _cameras.Remove(cam); break;
        }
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
