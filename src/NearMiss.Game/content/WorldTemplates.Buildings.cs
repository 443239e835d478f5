namespace NearMiss.Game.Content;

public static partial class WorldTemplates
{
    /// <summary>Two variants (seeds) of every road-side block kind, named "Block" + kind + variant.</summary>
    private static void BuildBuildings(Context c)
    {
        foreach (var kind in Enum.GetValues<BuildingBlockKind>())
        {
            for (int variant = 0; variant < 2; variant++)
            {
                var holder = c.Template($"Block{kind}{variant}");
                BuildingBlockFactory.Build(c.engine, c.mats, kind, 17 * (int)kind + variant * 101 + 3, holder.transform);
            }
        }
    }
}
