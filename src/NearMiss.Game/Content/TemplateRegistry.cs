using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>The inactive template objects of the scene, by name, for the configuration to refer to.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, SceneObject> _byName = new(StringComparer.Ordinal);

    public void Add(SceneObject template)
    {
        if (!_byName.TryAdd(template.name, template))
            throw new InvalidOperationException($"two templates are named \"{template.name}\"");
    }

    public bool TryGet(string name, out SceneObject template) => _byName.TryGetValue(name, out template!);

    public IEnumerable<string> names => _byName.Keys;
    public int count => _byName.Count;
}
