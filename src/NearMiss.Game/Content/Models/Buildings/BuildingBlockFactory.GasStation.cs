/*
 * Builds the gas station block from coloured boxes, panels and pixel lettering, with x falling
 * away from the road and z running along it. BuildGasStation lays the ground and forecourt, draws
 * one brand colour, accent and name, and hands them to AddPump and AddPriceSign so that the pieces
 * match. Solid pieces go to set.body and glowing ones to set.lights, and set.Part names a group
 * before its pieces are added. The random choices come from one rng passed by reference, so
 * adding, removing or moving a draw changes the later ones for the same starting state.
 */
using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Props;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Buildings;

public static partial class BuildingBlockFactory
{
    /// <summary>
    /// One entry is drawn per station and written on both canopy and price sign. Only the price
    /// sign shrinks its letters to fit, so a longer name must also suit the canopy's fixed letter
    /// size and its 12.5-wide ends.
    /// </summary>
    private static readonly string[] FuelBrands = { "FUEL", "GAS", "PETRO", "ZOOM" };

    /// <summary>
    /// A gas station: a concrete forecourt with driveways to the road, a canopy in the brand's colours over two
    /// pump islands (lit underneath), a shop with a lit glass front and its sign, a tall price sign by the road
    /// lit on both faces, an air stand, bins, a car wash and lamps.
    /// </summary>
    internal static void BuildGasStation(PropMeshSet set, ref WorldRandom rng)
    {
        var b = set.body;
        AddGround(set, -InnerEdge, rng.Vary(WorldPalette.Lawn, 0.05f));
        // The back edge at -44 leaves 2 units of concrete behind the shop and the car wash, which
        // both end at x = -42.
        const float courtFront = -15.2f, courtBack = -44f;
        set.Part("Forecourt");
        WorldShapes.AddPad(b, courtBack, courtFront, -19f, 19f, 0.03f, Color.FromHex(0xA3A09A));
        // Driveways across the verge at both ends, a kerb between them.
        WorldShapes.AddPad(b, courtFront, -InnerEdge, -19f, -12f, 0.03f, WorldPalette.Lot);
        WorldShapes.AddPad(b, courtFront, -InnerEdge, 12f, 19f, 0.03f, WorldPalette.Lot);
        WorldShapes.AddBlock(b, new Vector3(courtFront - 0.3f, 0, -12f), new Vector3(courtFront, 0.12f, 12f), WorldPalette.Kerb);
        // The hedge stops at z = ±11.6, 0.4 short of the driveways that start at ±12, so it stays
        // out of their mouths.
        StreetFurniture.AddHedge(set, new Vector3(courtFront + 0.05f, 0, -11.6f), new Vector3(-InnerEdge - 0.1f, 0.5f, 11.6f), WorldPalette.Hedge);

        var brand = rng.Pick(WorldPalette.Brands);
        var accent = rng.Chance(0.5f) ? Color.FromHex(0xF6C21B) : Color.FromHex(0xF4F4F0);
        string name = FuelBrands[rng.Int(0, FuelBrands.Length - 1)];

        // Canopy on four columns over the pump islands.
        set.Part("Canopy");
        const float cx0 = -31f, cx1 = -18.5f, cz0 = -10f, cz1 = 10f, cy = 3.6f, ct = 0.7f;
        WorldShapes.AddBlock(b, new Vector3(cx0, cy, cz0), new Vector3(cx1, cy + ct, cz1),
            new BoxColors(Color.FromHex(0xE7E7E4), brand, brand, brand, brand, brand));
        CarParts.Facing(b, new Vector3(cx0, cy, cz0), new Vector3(cx0, cy, cz1), new Vector3(cx1, cy, cz1), new Vector3(cx1, cy, cz0),
            -Vector3.UnitY, Color.FromHex(0xDADCDD));
        // A stripe of the accent along the fascia, the name on the road face and on both ends.
        WorldShapes.AddBlock(b, new Vector3(cx0 - 0.03f, cy + 0.12f, cz0 - 0.03f), new Vector3(cx1 + 0.03f, cy + 0.24f, cz1 + 0.03f), accent);
        // The letters stand 0.05 off the fascia, clear of the accent stripe that sticks out 0.03.
        // Each call's right vector follows the reading direction of someone facing that side, so
        // the two ends need opposite signs or one would read mirrored.
        const float pixel = 0.07f;
        BlockFont.Write(set.lights, name, new Vector3(cx1 + 0.05f, cy + 0.47f, 0), Vector3.UnitZ, Vector3.UnitY, pixel, Color.white);
        BlockFont.Write(set.lights, name, new Vector3((cx0 + cx1) * 0.5f, cy + 0.47f, cz0 - 0.05f), Vector3.UnitX, Vector3.UnitY, pixel, Color.white);
        BlockFont.Write(set.lights, name, new Vector3((cx0 + cx1) * 0.5f, cy + 0.47f, cz1 + 0.05f), -Vector3.UnitX, Vector3.UnitY, pixel, Color.white);
        for (int i = 0; i < 3; i++)
        {
            // Spreads three light strips evenly, 1.6 in from the canopy edges: x = -29.4, -24.75
            // and -20.1. Each is 1.2 wide and hangs 0.02 below the underside so that the ceiling
            // does not hide it.
            float x = cx0 + 1.6f + i * (cx1 - cx0 - 3.2f) / 2f;
            CarParts.Facing(set.lights, new Vector3(x - 0.6f, cy - 0.02f, cz0 + 1f), new Vector3(x - 0.6f, cy - 0.02f, cz1 - 1f),
                new Vector3(x + 0.6f, cy - 0.02f, cz1 - 1f), new Vector3(x + 0.6f, cy - 0.02f, cz0 + 1f), -Vector3.UnitY, Color.FromHex(0xFFFBEA));
        }
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -22f : -27.5f;
            // Island with two pumps, a column in its middle.
            set.Part("PumpIsland");
            b.AddBox(new Vector3(x, 0.12f, 0), new Vector3(1.2f, 0.24f, 9f), PropPaint.Concrete);
            b.AddBox(new Vector3(x, 0.13f, -4.35f), new Vector3(1.22f, 0.24f, 0.3f), PropPaint.SafetyYellow);
            b.AddBox(new Vector3(x, 0.13f, 4.35f), new Vector3(1.22f, 0.24f, 0.3f), PropPaint.SafetyYellow);
            // The column fills the space from the island top at 0.24 to the canopy underside at
            // 3.6, so its height is 3.36 and its centre 1.92. With one per island, two columns
            // carry the canopy, and both follow a change of cy.
            b.AddBox(new Vector3(x, (cy + 0.24f) * 0.5f, 0), new Vector3(0.4f, cy - 0.24f, 0.4f), Color.FromHex(0xE7E7E4));
            for (int s = -1; s <= 1; s += 2) AddPump(set, new Vector3(x, 0.24f, s * 2.4f), brand, accent);
        }

        // Shop with a lit glass front and its sign.
        set.Part("Shop");
        const float sx0 = -42f, sx1 = -34f, sz0 = -9f, sz1 = 9f, sh = 3.3f;
        WorldShapes.AddBlock(b, new Vector3(sx0, 0, sz0), new Vector3(sx1, sh, sz1),
            new BoxColors(WorldPalette.RoofGrey, Color.white, Color.FromHex(0xDEDBD2), Color.FromHex(0xEDEAE2), Color.FromHex(0xE4E1D8),
                Color.FromHex(0xE4E1D8)));
        AddParapet(b, sx0, sx1, sz0, sz1, sh, brand);
        // This dark backing, 0.02 off the wall, shows around and between the panes set 0.04 off
        // it, and so serves as their frame.
        WorldShapes.AddPanel(b, new Vector3(sx1 + 0.02f, 0.1f, sz0 + 1f), new Vector3(0, 0, sz1 - sz0 - 2f), new Vector3(0, 2.2f, 0),
            WorldPalette.DarkMetal);
        for (int k = 0; k < 5; k++)
        {
            // Five bays share 15.8 units, a pitch of 3.16 less a 0.1 gap, so panes are 3.06 wide.
            // The middle one, k = 2, runs from z = -1.58 to 1.48 and is the unlit door, which is
            // why it goes to the body mesh.
            float z0 = sz0 + 1.1f + k * (sz1 - sz0 - 2.2f) / 5f, z1 = z0 + (sz1 - sz0 - 2.2f) / 5f - 0.1f;
            if (k == 2)
                WorldShapes.AddPanel(b, new Vector3(sx1 + 0.04f, 0.1f, z0), new Vector3(0, 0, z1 - z0), new Vector3(0, 2.0f, 0), WorldPalette.WindowDark);
            else
                WorldShapes.AddPanel(set.lights, new Vector3(sx1 + 0.04f, 0.2f, z0), new Vector3(0, 0, z1 - z0), new Vector3(0, 1.9f, 0),
                    WorldPalette.LitWindows[2]);
        }
        b.AddBox(new Vector3(sx1 + 0.1f, sh - 0.45f, 0), new Vector3(0.2f, 0.7f, 9f), brand);
        BlockFont.Write(set.lights, "MART 24", new Vector3(sx1 + 0.22f, sh - 0.45f, 0), Vector3.UnitZ, Vector3.UnitY, 0.075f, Color.white);
        StreetFurniture.AddBin(set, new Vector3(sx1 + 0.6f, 0.03f, sz1 - 0.6f));
        set.Part("AirStand");
        b.AddBox(new Vector3(sx1 + 0.6f, 0.55f, sz0 + 0.7f), new Vector3(0.5f, 1.1f, 0.4f), CarPaint.Red);
        b.AddBox(new Vector3(sx1 + 0.6f, 0.9f, sz0 + 0.7f), new Vector3(0.52f, 0.3f, 0.3f), Color.white);

        // Car wash behind the forecourt end.
        set.Part("CarWash");
        // Either side leaves the 6-wide wash between 12.5 and 18.5 from the centre, clear of the
        // shop's end at 9 and within the forecourt's edge at 19.
        float wz = rng.Chance(0.5f) ? 15.5f : -15.5f;
        WorldShapes.AddBlock(b, new Vector3(-42f, 0, wz - 3f), new Vector3(-32f, 3.2f, wz + 3f),
            new BoxColors(WorldPalette.RoofGrey, Color.white, Color.FromHex(0xD6E4EE), Color.FromHex(0xD6E4EE), Color.FromHex(0xC8D8E4),
                Color.FromHex(0xC8D8E4)));
        WorldShapes.AddPanel(b, new Vector3(-31.98f, 0.05f, wz - 2f), new Vector3(0, 0, 4f), new Vector3(0, 2.6f, 0), WorldPalette.WindowDark);
        for (int i = 0; i < 6; i++)
            b.AddBox(new Vector3(-31.9f, 2.85f, wz - 2f + i * 0.8f), new Vector3(0.08f, 0.3f, 0.4f), i % 2 == 0 ? Color.FromHex(0x2F7FD6) : accent);

        // Price sign by the road, lit on both faces.
        AddPriceSign(set, new Vector3(-16.6f, 0, rng.Chance(0.5f) ? -21.5f : 21.5f), brand, accent, name);
        // At z = ±8 the lamps stand between the two driveways, not in them.
        for (int i = 0; i < 2; i++)
            StreetFurniture.AddStreetLamp(set, new Vector3(LampX, 0, i == 0 ? -8f : 8f), 1f);
    }

    /// <summary>A fuel pump on an island: cabinet in the brand colour, a white head with a glowing screen, hoses.</summary>
    private static void AddPump(PropMeshSet set, Vector3 foot, Color brand, Color accent)
    {
        set.Part("Pump");
        var b = set.body;
        // The foot is the island's top surface, not the ground. The white head and accent band are
        // slightly larger than the cabinet, so they show as raised bands around it.
        b.AddBevelBox(foot + new Vector3(0, 0.7f, 0), new Vector3(0.6f, 1.4f, 0.9f), 0.06f, brand);
        b.AddBox(foot + new Vector3(0, 1.25f, 0), new Vector3(0.64f, 0.4f, 0.94f), Color.FromHex(0xF3F3F0));
        b.AddBox(foot + new Vector3(0, 0.45f, 0), new Vector3(0.62f, 0.1f, 0.92f), accent);
        for (int s = -1; s <= 1; s += 2)
        {
            // The head's face lies at 0.32 and the screen reaches 0.335, so it stays visible.
            // Screen, nozzle and hose repeat on both x sides, serving cars on either side of the
            // island.
            set.lights.AddBox(foot + new Vector3(s * 0.33f, 1.25f, 0), new Vector3(0.01f, 0.24f, 0.5f), Color.FromHex(0x9FE8FF));
            b.AddBox(foot + new Vector3(s * 0.34f, 0.85f, 0.3f), new Vector3(0.06f, 0.2f, 0.1f), WorldPalette.DarkMetal);
            b.AddBox(foot + new Vector3(s * 0.36f, 0.6f, 0.3f), new Vector3(0.03f, 0.5f, 0.03f), PropPaint.SafetyBlack);
        }
    }

    /// <summary>The price pylon: a pole sign 7 high with the brand panel and three rows of glowing prices on both faces.</summary>
    private static void AddPriceSign(PropMeshSet set, Vector3 foot, Color brand, Color accent, string name)
    {
        set.Part("PriceSign");
        var b = set.body;
        // The board is wide along x and thin along z, so its faces look up and down the road.
        // Boxes are placed relative to foot, but letters and tags take their height from top
        // alone, so foot.Y must be 0, as the caller passes.
        const float w = 2.6f, top = 7f, panelBottom = 2.6f, depth = 0.4f;
        b.AddBox(foot + new Vector3(0, 0.25f, 0), new Vector3(w * 0.6f, 0.5f, 1.0f), PropPaint.Concrete);
        b.AddBox(foot + new Vector3(0, panelBottom * 0.5f, 0), new Vector3(0.5f, panelBottom, 0.4f), WorldPalette.DarkMetal);
        b.AddBox(foot + new Vector3(0, (panelBottom + top) * 0.5f, 0), new Vector3(w, top - panelBottom, depth), Color.FromHex(0x1C1F26));
        b.AddBox(foot + new Vector3(0, top - 0.85f, 0), new Vector3(w + 0.04f, 1.5f, depth + 0.04f), brand);
        b.AddBox(foot + new Vector3(0, top - 1.62f, 0), new Vector3(w + 0.04f, 0.08f, depth + 0.04f), accent);
        for (int f = -1; f <= 1; f += 2)
        {
            // The brand panel's face is 0.22 from the centre, so 0.24 puts the letters 0.02 in
            // front of it.
            float z = foot.Z + f * (depth * 0.5f + 0.04f);
            // Reading direction flips with the face, which keeps the text unmirrored on both;
            // offsets multiplied by right.X flip with it.
            var right = f < 0 ? Vector3.UnitX : -Vector3.UnitX;
            // Width at pixel size 1 gives the name's width in pixels, so the division yields the
            // size that spans 2.2 units. Names up to about 16 pixels wide keep the 0.13 cap, and
            // wider ones shrink.
            BlockFont.Write(set.lights, name, new Vector3(foot.X, top - 0.85f, z), right, Vector3.UnitY,
                MathF.Min(0.13f, (w - 0.4f) / BlockFont.Width(name, 1f)), Color.white);
            for (int row = 0; row < 3; row++)
            {
                string price = row switch { 0 => "1.89", 1 => "1.97", _ => "2.05" };
                float y = top - 2.2f - row * 1.15f;
                // The price is centred 0.25 towards the reader's right to make room for the colour
                // tag, which lies 0.75 to 1.15 to the left, inside the board's half width of 1.3.
                BlockFont.Write(set.lights, price, new Vector3(foot.X + right.X * 0.25f, y, z), right, Vector3.UnitY, 0.1f,
                    Color.FromHex(0xFFB02E));
                var tag = row switch { 0 => CarPaint.Green, 1 => CarPaint.Blue, _ => CarPaint.Red };
                CarParts.Facing(b, new Vector3(foot.X - right.X * 1.15f, y - 0.3f, z), new Vector3(foot.X - right.X * 1.15f, y + 0.3f, z),
                    new Vector3(foot.X - right.X * 0.75f, y + 0.3f, z), new Vector3(foot.X - right.X * 0.75f, y - 0.3f, z),
                    new Vector3(0, 0, f), tag);
            }
        }
    }
}
