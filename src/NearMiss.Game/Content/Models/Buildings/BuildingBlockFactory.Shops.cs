/*
 * Fills a mesh set with the geometry of one shop-row block and makes no scene objects. BuildInto
 * seeds the random source and reaches BuildShops through the Shops kind's builder; BuildShops lays
 * ground and sidewalk, steps along z shop by shop, has AddShopFront dress each road face, then
 * adds the street furniture. Shapes go to set.body or, if they glow, to set.lights, under the part
 * last named with set.Part, so the name must come first. One rng is passed by ref throughout:
 * adding, dropping or reordering a draw changes what later draws give for the same seed.
 */
using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Buildings;

public static partial class BuildingBlockFactory
{
    /// <summary>Height of a shop's ground floor: display window, awning and signboard.</summary>
    private const float ShopGround = 3.9f;

    private static readonly string[] ShopNames =
    {
        "CAFE", "PIZZA", "BOOKS", "DINER", "BAKERY", "MARKET", "TOYS", "SHOES", "FLOWERS", "MUSIC", "DONUTS", "GYM", "SUSHI", "TACOS",
    };

    /// <summary>
    /// A row of three or four low shops behind a sidewalk: each its own colour and height, a lit display window
    /// and door, a striped awning, a signboard with its name in glowing letters, upper-floor windows on the
    /// taller ones, parapets and roof boxes; lamps, a bench and bins on the sidewalk.
    /// </summary>
    internal static void BuildShops(PropMeshSet set, ref WorldRandom rng)
    {
        var b = set.body;
        const float walkEdge = -19.5f;
        AddGround(set, walkEdge, WorldPalette.Lot);
        AddSidewalk(set, walkEdge);
        int count = rng.Chance(0.5f) ? 3 : 4;
        Span<float> lengths = stackalloc float[count];
        // The lengths add up to 49, so half a unit stays free at each end of the block: z starts
        // at −24.5 and the last share ends at +24.5.
        SplitLengths(ref rng, Length - 1f, lengths, 0.2f);
        float z = -HalfLength + 0.5f;
        int firstName = rng.Int(0, ShopNames.Length - 1);
        for (int i = 0; i < count; i++)
        {
            // Trimming 0.15 from both ends leaves a 0.3 gap that keeps neighbouring end walls
            // apart.
            float z0 = z + 0.15f, z1 = z + lengths[i] - 0.15f;
            z += lengths[i];
            float front = walkEdge - 0.2f, depth = rng.Range(9f, 13f), back = front - depth;
            int floors = rng.Chance(0.45f) ? 2 : 1;
            // One floor gives 3.9 to 4.4, two give 5.6 to 6.1. With the 0.7 roof box the top
            // reaches about 6.8, which has to stay within the 7.5 declared for Shops in
            // BuildingBlockKinds.
            float height = ShopGround + (floors - 1) * Storey + rng.Range(0f, 0.5f);
            var wall = rng.Vary(rng.Pick(WorldPalette.Facades));
            var brand = rng.Pick(WorldPalette.Brands);
            set.Part("Shop");
            WorldShapes.AddBlock(b, new Vector3(back, 0, z0), new Vector3(front, height, z1),
                new BoxColors(WorldPalette.RoofGravel, wall, wall.Scaled(0.9f), wall, wall.Scaled(0.95f), wall.Scaled(0.95f)));
            AddParapet(b, back, front, z0, z1, height, wall.Scaled(0.8f));
            b.AddBox(new Vector3(back + depth * 0.4f, height + 0.35f, (z0 + z1) * 0.5f), new Vector3(1.4f, 0.7f, 1.6f), Color.FromHex(0xC4C7CA));
            // Steps of 5 through 14 names cannot repeat within a row, as 5 and 14 share no factor:
            // a first index of 12 gives 12, 3, 8, 13. Recheck this when the number of names
            // changes.
            AddShopFront(set, ref rng, front, z0, z1, brand, ShopNames[(firstName + i * 5) % ShopNames.Length]);
            // AddShopFront leaves ShopSign as the current part, so the windows need a new name
            // here.
            set.Part("ShopWindows");
            if (floors > 1)
                WorldShapes.AddWindowGrid(set, new Vector3(front, ShopGround, z0), Vector3.UnitZ, z1 - z0, 1, Storey, 1.6f, new Vector2(0.8f, 0.95f),
                    ref rng, 0.35f, WorldPalette.WindowDark, WorldPalette.LitWindows);
            // Small windows on the ends.
            WorldShapes.AddWindowGrid(set, new Vector3(back, 0.3f, z0), Vector3.UnitX, depth, 1, 2.2f, 2.2f, new Vector2(0.9f, 1f),
                ref rng, 0.3f, WorldPalette.WindowDark, WorldPalette.LitWindows);
            // This run starts at the road corner and goes toward −x, opposite to the other end, so
            // that up × run points out of the wall on both.
            WorldShapes.AddWindowGrid(set, new Vector3(front, 0.3f, z1), -Vector3.UnitX, depth, 1, 2.2f, 2.2f, new Vector2(0.9f, 1f),
                ref rng, 0.3f, WorldPalette.WindowDark, WorldPalette.LitWindows);
        }
        // Lamps at z −12.5 and +12.5 look the same when the block is turned 180°; 0.06 is the
        // sidewalk's surface.
        for (int i = 0; i < 2; i++)
            StreetFurniture.AddStreetLamp(set, new Vector3(LampX, 0.06f, -12.5f + i * 25f), 1f);
        StreetFurniture.AddBench(set, new Vector3(-16.6f, 0.06f, rng.Range(-4f, 4f)), 1f);
        StreetFurniture.AddBin(set, new Vector3(-15.4f, 0.06f, -18f));
        StreetFurniture.AddBin(set, new Vector3(-15.4f, 0.06f, 7f));
    }

    /// <summary>A shop front on the road face at x, from z0 to z1: display window, door, awning, signboard.</summary>
    private static void AddShopFront(PropMeshSet set, ref WorldRandom rng, float x, float z0, float z1, Color brand, string name)
    {
        set.Part("ShopFront");
        var b = set.body;
        float len = z1 - z0;
        float doorZ = z0 + len * (rng.Chance(0.5f) ? 0.22f : 0.78f);
        var display = WorldPalette.LitWindows[rng.Int(0, WorldPalette.LitWindows.Length - 1)];
        // Display windows either side of the door, on a dark frame.
        WorldShapes.AddPanel(b, new Vector3(x + 0.02f, 0.25f, z0 + 0.4f), new Vector3(0, 0, len - 0.8f), new Vector3(0, 1.85f, 0),
            WorldPalette.DarkMetal);
        float a0 = z0 + 0.55f, a1 = doorZ - 0.75f, c0 = doorZ + 0.75f, c1 = z1 - 0.55f;
        // A pane too narrow, or of negative width, is left out. With len 10 and the door at 0.22,
        // the panes are 0.9 and 6.5 wide; below a len of about 7.7 the narrow one goes.
        if (a1 - a0 > 0.4f)
            WorldShapes.AddPanel(set.lights, new Vector3(x + 0.04f, 0.45f, a0), new Vector3(0, 0, a1 - a0), new Vector3(0, 1.5f, 0), display);
        if (c1 - c0 > 0.4f)
            WorldShapes.AddPanel(set.lights, new Vector3(x + 0.04f, 0.45f, c0), new Vector3(0, 0, c1 - c0), new Vector3(0, 1.5f, 0), display);
        WorldShapes.AddPanel(b, new Vector3(x + 0.04f, 0.06f, doorZ - 0.55f), new Vector3(0, 0, 1.1f), new Vector3(0, 1.85f, 0),
            WorldPalette.WindowDark);
        // Each layer sits 0.02 farther out than the one it covers (frame, door, this strip), so
        // the faces don't share a plane.
        WorldShapes.AddPanel(set.lights, new Vector3(x + 0.06f, 1.55f, doorZ - 0.45f), new Vector3(0, 0, 0.9f), new Vector3(0, 0.3f, 0),
            display.Scaled(0.9f));

        // A striped awning sloping out over the sidewalk.
        set.Part("Awning");
        var stripeB = Color.Lerp(brand, Color.white, 0.85f);
        const float outY = 2.05f, inY = 2.5f, reach = 1.5f;
        int stripes = Math.Max(4, (int)(len / 0.7f));
        float sw = (len - 0.4f) / stripes;
        for (int k = 0; k < stripes; k++)
        {
            float s0 = z0 + 0.2f + k * sw, s1 = s0 + sw;
            var c = (k & 1) == 0 ? brand : stripeB;
            // Perpendicular to the slope: (0.45, 1.5) · (1.5, −0.45) = 0. The second quad reuses
            // the corners with −up for a darker underside.
            var up = Vector3.Normalize(new Vector3(inY - outY, reach, 0));
            CarParts.Facing(b, new Vector3(x, inY, s0), new Vector3(x, inY, s1), new Vector3(x + reach, outY, s1), new Vector3(x + reach, outY, s0),
                up, c);
            CarParts.Facing(b, new Vector3(x, inY, s0), new Vector3(x, inY, s1), new Vector3(x + reach, outY, s1), new Vector3(x + reach, outY, s0),
                -up, c.Scaled(0.7f));
            // The valance hanging from the front edge.
            CarParts.Facing(b, new Vector3(x + reach, outY - 0.25f, s0), new Vector3(x + reach, outY, s0), new Vector3(x + reach, outY, s1),
                new Vector3(x + reach, outY - 0.25f, s1), Vector3.UnitX, c);
        }
        // Signboard above the awning with the name in glowing letters.
        set.Part("ShopSign");
        // Long names shrink to fit the front: one 30 wide at pixel size 1 gets 2.4 / 30 = 0.08 on
        // a front of 4. The inner Max prevents division by zero.
        float pixel = MathF.Min(0.12f, (len - 1.6f) / MathF.Max(1f, BlockFont.Width(name, 1f)));
        // The board's lower edge stays at 2.62, just above the awning's 2.5, and a taller sign
        // grows upward.
        float signH = BlockFont.Height(pixel) + 0.3f, signY = 2.62f + signH * 0.5f;
        float signW = BlockFont.Width(name, pixel) + 0.8f;
        var board = brand.Scaled(0.55f);
        b.AddBox(new Vector3(x + 0.08f, signY, (z0 + z1) * 0.5f), new Vector3(0.16f, signH, signW), board);
        var letters = Color.Lerp(brand, Color.white, 0.75f);
        BlockFont.Write(set.lights, name, new Vector3(x + 0.17f, signY, (z0 + z1) * 0.5f), Vector3.UnitZ, Vector3.UnitY, pixel, letters);
    }
}
