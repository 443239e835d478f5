using System.Numerics;
using NearMiss.Game.Content.Models.Kit;

namespace NearMiss.Game.Content.Models.Buildings;

/// <summary>
/// A kind of 50-unit road-side block (see <see cref="BuildingBlockFactory"/>): its builder, and its size in game
/// units: the depth of the road side it fills (from the inner to the outer edge), the height of the tallest thing
/// any seed builds in it, and its length along the road.
/// </summary>
public sealed class BuildingBlockKind : ContentKind
{
    /// <summary>Adds a block's geometry to a mesh set, cut into parts, varied by the random source.</summary>
    public delegate void Builder(PropMeshSet set, ref WorldRandom rng);

    public BuildingBlockKind(string name, float tallest, Builder build, int variants = 2)
        : base(name, new Vector3(BuildingBlockFactory.OuterEdge - BuildingBlockFactory.InnerEdge, tallest, BuildingBlockFactory.Length))
    {
        if (variants < 1) throw new ArgumentOutOfRangeException(nameof(variants), variants, "a block kind needs a variant");
        this.build = build;
        this.variants = variants;
    }

    public Builder build { get; }
    /// <summary>How many templates (seeds) of this kind the scene holds, named "Block" + name + 0, 1, ….</summary>
    public int variants { get; }
}
