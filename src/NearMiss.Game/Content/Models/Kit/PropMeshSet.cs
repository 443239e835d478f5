using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// The geometry of a world model (a road-side block, a checkpoint prop) while it is being built: lit
/// vertex-coloured surfaces, glowing parts and transparent glass, cut into the model's parts.
/// </summary>
public sealed class PropMeshSet : ModelMeshSet
{
    public const string BodyName = "Body", LightsName = "Lights", GlassName = "Glass";

    /// <summary>
    /// A root object named <paramref name="name"/> with up to three children, "Body", "Lights" (named
    /// <paramref name="lightsName"/>, drawn with <paramref name="lightsMaterial"/>) and "Glass"; empty groups
    /// get no child. For models that are never batched.
    /// </summary>
    public SceneObject Build(Engine engine, ContentMaterials mats, string name, Transform? parent, Material lightsMaterial,
        string lightsName = LightsName)
    {
        var root = engine.CreateObject(name, parent);
        ModelObjects.BuildMerged(engine, this, root.transform, Slots(mats, lightsMaterial, lightsName));
        return root;
    }

    /// <summary>
    /// A root object named <paramref name="name"/> with one child per part (see <see cref="ModelObjects.BuildParts"/>);
    /// the leaves of a part of several materials are named as in <see cref="Build"/>. For pooled models, which the
    /// pool's mesh batching merges back per material.
    /// </summary>
    public SceneObject BuildParts(Engine engine, ContentMaterials mats, string name, Transform? parent, Material lightsMaterial,
        string lightsName = LightsName)
    {
        var root = engine.CreateObject(name, parent);
        ModelObjects.BuildParts(engine, this, root.transform, Slots(mats, lightsMaterial, lightsName));
        return root;
    }

    private static MeshSlot[] Slots(ContentMaterials mats, Material lightsMaterial, string lightsName) => new[]
    {
        new MeshSlot(BodyGroup, mats.body, BodyName),
        new MeshSlot(LightsGroup, lightsMaterial, lightsName),
        new MeshSlot(GlassGroup, mats.glass, GlassName),
    };
}
