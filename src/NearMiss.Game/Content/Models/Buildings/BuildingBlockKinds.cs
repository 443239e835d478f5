namespace NearMiss.Game.Content.Models.Buildings;

/// <summary>
/// Every kind of road-side block. A new kind is its builder and one entry here (append it: a kind's place in the
/// list seeds its variants, so moving one would rebuild the others differently); the scene's templates, the model
/// tests and the preload check follow this list.
/// </summary>
public static class BuildingBlockKinds
{
    /// <summary>Two or three towers of 6–14 storeys with window grids, lobbies and roof gear, on a paved plaza.</summary>
    public static readonly BuildingBlockKind CityBlock = new("CityBlock", 31f, BuildingBlockFactory.BuildCity);
    /// <summary>Suburban houses with pitched roofs, lawns, hedges, mailboxes and garden trees.</summary>
    public static readonly BuildingBlockKind Houses = new("Houses", 7f, BuildingBlockFactory.BuildHouses);
    /// <summary>A park: two kinds of trees, paths, benches, lamps, a pond with a fountain and a fence.</summary>
    public static readonly BuildingBlockKind Park = new("Park", 6.5f, BuildingBlockFactory.BuildPark);
    /// <summary>A row of low shops with striped awnings, signboards and lit shop windows.</summary>
    public static readonly BuildingBlockKind Shops = new("Shops", 7.5f, BuildingBlockFactory.BuildShops);
    /// <summary>One or two big V-shaped billboards on stilts with colourful ads, lamps, bushes.</summary>
    public static readonly BuildingBlockKind Billboards = new("Billboards", 9.5f, BuildingBlockFactory.BuildBillboards);
    /// <summary>A warehouse with loading doors, tanks, containers, a chimney and a chain-link fence.</summary>
    public static readonly BuildingBlockKind Industrial = new("Industrial", 23f, BuildingBlockFactory.BuildIndustrial);
    /// <summary>A gas station: canopy over pump islands, a shop, a tall price sign.</summary>
    public static readonly BuildingBlockKind GasStation = new("GasStation", 7.5f, BuildingBlockFactory.BuildGasStation);

    /// <summary>A roadside diner with rounded ends, a lit window row and a roof sign, its parking lot and pole sign.</summary>
    public static readonly BuildingBlockKind Diner = new("Diner", 7.5f, BuildingBlockFactory.BuildDiner);

    public static readonly KindRegistry<BuildingBlockKind> all =
        new(CityBlock, Houses, Park, Shops, Billboards, Industrial, GasStation, Diner);
}
