using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// Copies a model's visible parts for a ghost: the same objects, places and meshes (no new geometry), each drawn
/// with a see-through copy of its material in the ghost's own colour, its rim lit; no colliders, sounds, skid marks
/// or other behaviour.
/// </summary>
public static class GhostModel
{
    /// <param name="engine">The engine the copy is made in.</param>
    /// <param name="source">The model copied.</param>
    /// <param name="parent">Where the copy goes.</param>
    /// <param name="look">How the copy looks.</param>
    /// <param name="made">Gets each material made for the copy (one per material of the model).</param>
    public static SceneObject Copy(Engine engine, Transform source, Transform parent, GhostLook look, List<Material> made)
    {
        var copies = new Dictionary<Material, Material>();
        var o = CopyTree(engine, source, parent, look, copies);
        o.transform.localScale = source.localScale * look.size;
        made.AddRange(copies.Values);
        return o;
    }

    private static SceneObject CopyTree(Engine engine, Transform source, Transform parent, GhostLook look, Dictionary<Material, Material> made)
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
            r.sharedMaterial = Ghostly(renderer.sharedMaterial, look, made);
        }
        for (int i = 0; i < source.childCount; i++)
            CopyTree(engine, source.GetChild(i), t, look, made);
        o.SetActive(source.sceneObject.activeSelf);
        return o;
    }

    private static Material Ghostly(Material m, GhostLook look, Dictionary<Material, Material> made)
    {
        if (made.TryGetValue(m, out var copy)) return copy;
        copy = m.Copy(m.name + " (ghost)");
        // Glows stay added light; everything else is blended over the road behind it.
        if (m.shader != ShaderKind.Additive) copy.shader = ShaderKind.Transparent;
        // One colour over the whole car: neither the material's nor the vertices' paint shows through.
        copy.color = new Color(look.color.r, look.color.g, look.color.b, m.color.a);
        copy.vertexColors = 0f;
        copy.opacity = m.opacity * look.opacity;
        copy.emission = m.emission + look.glow;
        copy.rimColor = look.rimColor;
        copy.rim = look.rim;
        made[m] = copy;
        return copy;
    }
}
