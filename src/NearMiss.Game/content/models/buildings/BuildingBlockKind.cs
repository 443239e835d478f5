namespace NearMiss.Game.Content;

/// <summary>The kinds of 50-unit road-side blocks.</summary>
public enum BuildingBlockKind
{
    /// <summary>Two or three towers of 6–14 storeys with window grids, lobbies and roof gear, on a paved plaza.</summary>
    CityBlock = 0,
    /// <summary>Suburban houses with pitched roofs, lawns, hedges, mailboxes and garden trees.</summary>
    Houses = 1,
    /// <summary>A park: two kinds of trees, paths, benches, lamps, a pond with a fountain and a fence.</summary>
    Park = 2,
    /// <summary>A row of low shops with striped awnings, signboards and lit shop windows.</summary>
    Shops = 3,
    /// <summary>One or two big V-shaped billboards on stilts with colourful ads, lamps, bushes.</summary>
    Billboards = 4,
    /// <summary>A warehouse with loading doors, tanks, containers, a chimney and a chain-link fence.</summary>
    Industrial = 5,
    /// <summary>A gas station: canopy over pump islands, a shop, a tall price sign.</summary>
    GasStation = 6,
}
