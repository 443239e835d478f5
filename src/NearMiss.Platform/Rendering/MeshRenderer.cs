using System.Numerics;

namespace NearMiss.Platform;

/// <summary>Holds the mesh of a scene object.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
}

/// <summary>Draws its object's mesh with a shared material.</summary>
public sealed class MeshRenderer : Component
{
    public Material? sharedMaterial;
    /// <summary>Lightmap the renderer samples; −1 for none.</summary>
    public int lightmapIndex = -1;
    /// <summary>Scale (xy) and offset (zw) of the lightmap uv.</summary>
    public Vector4 lightmapScaleOffset = new(1, 1, 0, 0);
    /// <summary>Scale (xy) and offset (zw) of the realtime lightmap uv (the same coordinate set as the baked one).</summary>
    public Vector4 realtimeLightmapScaleOffset = new(1, 1, 0, 0);

    private MeshFilter? _filter;
    /// <summary>Place in the registry's list of live renderers, or −1.</summary>
    internal int _liveIndex = -1;

    /// <summary>The mesh of the object's <see cref="MeshFilter"/>, looked up once.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_filter == null || _filter.isDestroyed) _filter = sceneObject.GetComponent<MeshFilter>();
            return _filter?.mesh;
        }
    }

    internal override void OnShallowCloned() => _liveIndex = -1;

    /// <summary>Enabled, active, with a mesh and a material.</summary>
    public bool isVisible => isActiveAndEnabled && sharedMaterial != null && mesh != null;
}
