using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// Copies a model's visible parts for a ghost: the same objects, places and meshes (no new geometry), each drawn
/// with a see-through, tinted copy of its material; no colliders, sounds, skid marks or other behaviour.
/// </summary>
public static class GhostModel
{
    public static SceneObject Copy(Engine engine, Transform source, Transform parent, Color tint, float opacity, float glow)
    {
        var look = new Look(tint, opacity, glow, new Dictionary<Material, Material>());
        return CopyTree(engine, source, parent, look);
    }

    /// <summary>How the copies look, and the see-through materials made so far (one per material copied).</summary>
    private sealed record Look(Color tint, float opacity, float glow, Dictionary<Material, Material> made);

    private static SceneObject CopyTree(Engine engine, Transform source, Transform parent, Look look)
    {
        var o = engine.CreateObject(source.sceneObject.name + " (ghost)", parent);
        var t = o.transform;
        t.localPosition = source.localPosition;
        t.localRotation = source.localRotation;
        t.localScale = source.localScale;
        var renderer = source.sceneObject.GetComponent<MeshRenderer>();
        var filter = source.sceneObject.GetComponent<MeshFilter>();
        if (renderer?.sharedMaterial != null && filter?.mesh != null)
        {
            o.AddComponent<MeshFilter>().mesh = filter.mesh;
            var r = o.AddComponent<MeshRenderer>();
            r.enabled = renderer.enabled;
            r.sharedMaterial = Ghostly(renderer.sharedMaterial, look);
        }
        for (int i = 0; i < source.childCount; i++)
            CopyTree(engine, source.GetChild(i), t, look);
        o.SetActive(source.sceneObject.activeSelf);
        return o;
    }

    private static Material Ghostly(Material m, Look look)
    {
        if (look.made.TryGetValue(m, out var copy)) return copy;
        copy = m.Copy(m.name + " (ghost)");
        // Glows stay added light; everything else is blended over the road behind it.
        if (m.shader != ShaderKind.Additive) copy.shader = ShaderKind.Transparent;
        copy.color = m.color * look.tint;
        copy.opacity = m.opacity * look.opacity;
        copy.emission = m.emission + look.glow;
        look.made[m] = copy;
        return copy;
    }
}
