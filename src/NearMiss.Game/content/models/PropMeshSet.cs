using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// The geometry of a world model while it is being built, grouped by material so each group is one mesh and
/// one renderer (draw calls are what the renderer pays for): lit vertex-coloured surfaces, glowing parts, and
/// transparent glass.
/// </summary>
public sealed class PropMeshSet
{
    public const string BodyName = "Body", LightsName = "Lights", GlassName = "Glass";

    /// <summary>Lit, vertex-coloured surfaces (the body material).</summary>
    public MeshBuilder body { get; } = new();
    /// <summary>Unlit glowing parts: lamps, lit windows, emissive letters.</summary>
    public MeshBuilder lights { get; } = new();
    /// <summary>Transparent glass (the glass material).</summary>
    public MeshBuilder glass { get; } = new();

    public int vertexCount => body.vertexCount + lights.vertexCount + glass.vertexCount;

    /// <summary>
    /// A root object named <paramref name="name"/> with up to three children, "Body", "Lights" (named
    /// <paramref name="lightsName"/>, drawn with <paramref name="lightsMaterial"/>) and "Glass"; empty groups
    /// get no child.
    /// </summary>
    public SceneObject Build(Engine engine, ContentMaterials mats, string name, Transform? parent, Material lightsMaterial,
        string lightsName = LightsName)
    {
        var root = engine.CreateObject(name, parent);
        ModelObjects.AddMeshChild(engine, root.transform, BodyName, body, mats.body);
        ModelObjects.AddMeshChild(engine, root.transform, lightsName, lights, lightsMaterial);
        ModelObjects.AddMeshChild(engine, root.transform, GlassName, glass, mats.glass);
        return root;
    }
}
