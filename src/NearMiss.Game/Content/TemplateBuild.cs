using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>What building the scene's templates needs: the engine, the materials, and the inactive root they go under.</summary>
public sealed class TemplateBuild
{
    public TemplateBuild(Engine engine, ContentMaterials mats, TemplateRegistry registry, Transform root, ContentCache? cache = null)
    {
        this.cache = cache;
        this.engine = engine;
        this.mats = mats;
        this.registry = registry;
        this.root = root;
    }

    public Engine engine { get; }
    public ContentMaterials mats { get; }
    public TemplateRegistry registry { get; }
    public Transform root { get; }
    /// <summary>Geometry shared with other games of the process, or none (everything made here).</summary>
    public ContentCache? cache { get; }

    /// <summary>A new, empty template named <paramref name="name"/> under the root, known to the registry by that name.</summary>
    public SceneObject Template(string name)
    {
        var o = engine.CreateObject(name, root);
        registry.Add(o);
        return o;
    }
}
