using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Props;

/// <summary>
/// A kind of prop the checkpoint layouts are set with (see <see cref="CheckpointPropsFactory"/>): its builder and
/// its size, the extent of what it builds in game units (across, up, along z).
/// </summary>
public sealed class PropKind : ContentKind
{
    public PropKind(string name, Vector3 size, Func<Engine, ContentMaterials, Transform?, SceneObject> build) : base(name, size)
    {
        _build = build;
    }

    private readonly Func<Engine, ContentMaterials, Transform?, SceneObject> _build;

    /// <summary>Builds the prop under <paramref name="parent"/> and returns its root.</summary>
    public SceneObject Build(Engine engine, ContentMaterials mats, Transform? parent) => _build(engine, mats, parent);
}
