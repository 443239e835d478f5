using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Traffic;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Police;

/// <summary>
/// A kind of police car: its model (with the flashing light bar), its size and the templates that drive in the
/// traffic. The size is the body's in metres before the game's scale, as for <see cref="TrafficKind"/>.
/// </summary>
public sealed class PoliceCarKind : ContentKind
{
    /// <summary>Builds the car under a parent: in parts for the pool's batching, or one mesh per material.</summary>
    public delegate SceneObject Builder(Engine engine, ContentMaterials mats, Transform? parent, bool inParts);

    public PoliceCarKind(string name, Vector3 size, Builder build, params CarTemplate[] templates) : base(name, size)
    {
        this.build = build;
        this.templates = templates;
    }

    public Builder build { get; }
    /// <summary>The templates of this kind that the configuration's traffic tables can name.</summary>
    public IReadOnlyList<CarTemplate> templates { get; }
}
