/*
 * Registers one template for each variant of each building block kind and has the block factory
 * build the model under it.
 */
using NearMiss.Game.Content.Models.Buildings;
namespace NearMiss.Game.Content;

public static partial class WorldTemplates
{
    /// <summary>The variants (seeds) of every road-side block kind, named "Block" + kind + variant.</summary>
    private static void BuildBuildings(TemplateBuild c)
    {
        for (int k = 0; k < BuildingBlockKinds.all.Count; k++)
        {
            var kind = BuildingBlockKinds.all[k];
            for (int variant = 0; variant < kind.variants; variant++)
            {
                var holder = c.Template($"Block{kind.name}{variant}");
                // The seed comes from the kind's list position and the variant, so reordering
                // kinds changes their seeds: kind 2, variant 1 gives 34 + 101 + 3 = 138.
                BuildingBlockFactory.Build(c.engine, c.mats, kind, 17 * k + variant * 101 + 3, holder.transform, c.cache);
            }
        }
    }
}
