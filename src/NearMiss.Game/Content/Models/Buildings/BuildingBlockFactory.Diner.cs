using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Props;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Buildings;

public static partial class BuildingBlockFactory
{
    private static readonly string[] DinerNames = { "DINER", "EATS", "GRILL", "CAFE" };
    private static readonly Color[] DinerAccents = { Color.FromHex(0xC8302C), Color.FromHex(0x2BA39C), Color.FromHex(0x3A6FC4) };
    private static readonly Color DinerSteel = Color.FromHex(0xC9CED4);
    private static readonly Color DinerCream = Color.FromHex(0xEFE6CF);

    /// <summary>
    /// A roadside diner: a long low railcar-style building with rounded ends, in steel or cream with a coloured
    /// band, a row of lit windows facing the road, an entry porch, its name in glowing letters on a roof sign, a
    /// kitchen annex with a vent stack behind; a parking lot with stalls in front, a tall pole sign with a lit
    /// arrow by the road, lamps, trees, picnic tables and flower beds.
    /// </summary>
    internal static void BuildDiner(PropMeshSet set, ref WorldRandom rng)
    {
        var b = set.body;
        AddGround(set, -InnerEdge, rng.Vary(WorldPalette.Lawn, 0.05f));
        var accent = rng.Pick(DinerAccents);
        var wall = rng.Chance(0.6f) ? DinerSteel : DinerCream;
        string name = DinerNames[rng.Int(0, DinerNames.Length - 1)];
        float signZ = rng.Chance(0.5f) ? -19f : 19f;

        AddDinerLot(set, signZ);

        // The building: a plinth, the long body with half-round ends, a flat roof with a parapet in the accent.
        const float x0 = -35.5f, x1 = -28.5f, zEnd = 8f, y0 = 0.5f, top = 3.6f;
        const float xm = (x0 + x1) * 0.5f, r = (x1 - x0) * 0.5f;
        set.Part("DinerBody");
        WorldShapes.AddBlock(b, new Vector3(x0 - 0.15f, 0, -zEnd), new Vector3(x1 + 0.15f, y0, zEnd), WorldPalette.DarkMetal);
        WorldShapes.AddBlock(b, new Vector3(x0, y0, -zEnd), new Vector3(x1, top, zEnd),
            new BoxColors(WorldPalette.RoofGrey, wall, wall.Scaled(0.9f), wall, wall.Scaled(0.95f), wall.Scaled(0.95f)));
        for (int s = -1; s <= 1; s += 2)
        {
            var end = new Vector3(xm, 0, s * zEnd);
            WorldShapes.AddPillar(b, end, r + 0.15f, y0, 14, WorldPalette.DarkMetal, WorldPalette.DarkMetal);
            WorldShapes.AddPillar(b, end + new Vector3(0, y0, 0), r, top - y0, 14, wall.Scaled(0.95f), WorldPalette.RoofGrey);
            // The accent band and the trim line run round the ends too.
            WorldShapes.AddPillar(b, end + new Vector3(0, 0.85f, 0), r + 0.03f, 0.25f, 14, accent, accent);
            WorldShapes.AddPillar(b, end + new Vector3(0, top - 0.3f, 0), r + 0.03f, 0.12f, 14, accent.Scaled(0.8f), accent.Scaled(0.8f));
        }
        WorldShapes.AddBlock(b, new Vector3(x1, 0.85f, -zEnd), new Vector3(x1 + 0.03f, 1.1f, zEnd), accent);
        WorldShapes.AddBlock(b, new Vector3(x1, top - 0.3f, -zEnd), new Vector3(x1 + 0.03f, top - 0.18f, zEnd), accent.Scaled(0.8f));
        AddParapet(b, x0, x1, -zEnd, zEnd, top, accent.Scaled(0.8f));

        // The windows facing the road: a lit row in panes, the door in the middle behind a porch.
        set.Part("DinerWindows");
        const int panes = 10;
        float paneW = (2f * zEnd - 1.6f) / panes;
        for (int i = 0; i < panes; i++)
        {
            float z0 = -zEnd + 0.8f + i * paneW;
            if (i == panes / 2 - 1 || i == panes / 2) continue;
            var lit = rng.Chance(0.85f) ? WorldPalette.LitWindows[rng.Int(0, 1)] : WorldPalette.WindowDark;
            var into = lit == WorldPalette.WindowDark ? b : set.lights;
            WorldShapes.AddPanel(into, new Vector3(x1 + 0.035f, 1.25f, z0 + 0.08f), new Vector3(0, 0, paneW - 0.16f), new Vector3(0, 1.2f, 0), lit);
        }
        WorldShapes.AddBlock(b, new Vector3(x1, 1.18f, -zEnd + 0.7f), new Vector3(x1 + 0.06f, 1.25f, zEnd - 0.7f), WorldPalette.WindowFrame);
        WorldShapes.AddBlock(b, new Vector3(x1, 2.45f, -zEnd + 0.7f), new Vector3(x1 + 0.06f, 2.52f, zEnd - 0.7f), WorldPalette.WindowFrame);
        set.Part("Porch");
        WorldShapes.AddBlock(b, new Vector3(x1, 0, -1.5f), new Vector3(x1 + 1.4f, 3.0f, 1.5f),
            new BoxColors(accent.Scaled(0.8f), accent, accent, accent, accent.Scaled(0.9f), accent.Scaled(0.9f)));
        WorldShapes.AddPanel(b, new Vector3(x1 + 1.42f, 0.05f, -0.7f), new Vector3(0, 0, 1.4f), new Vector3(0, 2.2f, 0), WorldPalette.DarkMetal);
        WorldShapes.AddPanel(set.lights, new Vector3(x1 + 1.44f, 1.1f, -0.5f), new Vector3(0, 0, 1.0f), new Vector3(0, 0.9f, 0),
            WorldPalette.LitWindows[1]);
        set.lights.AddBox(new Vector3(x1 + 1.2f, 2.92f, 0), new Vector3(0.4f, 0.04f, 2.4f), WorldPalette.LampGlow);
        b.AddBox(new Vector3(x1 + 1.7f, 0.06f, 0), new Vector3(0.6f, 0.12f, 2.2f), PropPaint.Concrete);

        // The roof sign: a board on legs with the name in glowing letters and a lit rim, facing the road.
        set.Part("RoofSign");
        float signH = 1.5f, signW = 9f, sx = x1 - 1.2f, sy = top + 0.6f;
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(sx - 0.1f, top + 0.3f, s * signW * 0.35f), new Vector3(0.12f, 0.6f, 0.12f), WorldPalette.DarkMetal);
        b.AddBox(new Vector3(sx - 0.1f, sy + signH * 0.5f, 0), new Vector3(0.2f, signH, signW), Color.FromHex(0x1C1F26));
        set.lights.AddBox(new Vector3(sx + 0.01f, sy + signH - 0.05f, 0), new Vector3(0.02f, 0.06f, signW - 0.1f), accent);
        set.lights.AddBox(new Vector3(sx + 0.01f, sy + 0.05f, 0), new Vector3(0.02f, 0.06f, signW - 0.1f), accent);
        BlockFont.Write(set.lights, name, new Vector3(sx + 0.03f, sy + signH * 0.5f, 0), Vector3.UnitZ, Vector3.UnitY,
            MathF.Min(0.17f, (signW - 1f) / BlockFont.Width(name, 1f)), Color.FromHex(0xFFF1C7));

        // The kitchen behind: a plain annex with a vent stack, an air-conditioning box and a bin.
        set.Part("Kitchen");
        float kz = rng.Chance(0.5f) ? -3.5f : 3.5f;
        const float kx0 = -42.5f, kh = 3.1f;
        WorldShapes.AddBlock(b, new Vector3(kx0, 0, kz - 4f), new Vector3(x0 - 0.5f, kh, kz + 4f),
            new BoxColors(WorldPalette.RoofGravel, Color.white, Color.FromHex(0xDCD8CC), Color.FromHex(0xE6E2D6), Color.FromHex(0xE0DCD0),
                Color.FromHex(0xE0DCD0)));
        AddParapet(b, kx0, x0 - 0.5f, kz - 4f, kz + 4f, kh, Color.FromHex(0xB9B4A8));
        WorldShapes.AddPillar(b, new Vector3(kx0 + 2f, kh, kz + 1.5f), 0.35f, 1.8f, 8, WorldPalette.Metal, WorldPalette.DarkMetal);
        b.AddBox(new Vector3(kx0 + 4.2f, kh + 0.4f, kz - 1.5f), new Vector3(1.4f, 0.8f, 1.6f), Color.FromHex(0xC4C7CA));
        WorldShapes.AddPanel(b, new Vector3(kx0 + 2.7f, 0.02f, kz + 4.02f), new Vector3(-1.2f, 0, 0), new Vector3(0, 2.1f, 0), WorldPalette.Door);
        set.Part("Dumpster");
        b.AddBox(new Vector3(kx0 - 1.6f, 0.65f, kz - 2f), new Vector3(1.6f, 1.3f, 2.6f), Color.FromHex(0x2F5D3A));
        b.AddBox(new Vector3(kx0 - 1.6f, 1.33f, kz - 2f), new Vector3(1.7f, 0.06f, 2.7f), Color.FromHex(0x24472D));

        // The side lawn: picnic tables, trees, flower beds at the porch.
        float lawnZ = -signZ * 0.85f;
        for (int i = 0; i < 2; i++) AddPicnicTable(set, new Vector3(-33f - i * 4f, 0, lawnZ + (i == 0 ? 1.5f : -1.5f)));
        for (int i = 0; i < 4; i++)
        {
            var foot = new Vector3(rng.Range(-54f, -45f), 0, rng.Range(-21f, 21f));
            StreetFurniture.AddRoundTree(set, foot, rng.Range(4.5f, 6.5f), rng.Chance(0.3f) ? WorldPalette.LeavesLight : WorldPalette.Leaves, ref rng);
        }
        StreetFurniture.AddConifer(set, new Vector3(-38f, 0, signZ * 1.1f), rng.Range(4.5f, 6f), ref rng);
        for (int s = -1; s <= 1; s += 2)
            StreetFurniture.AddFlowerBed(set, new Vector3(x1 + 0.9f, 0, s * 3f), new Vector2(1.0f, 2.2f), ref rng);
        StreetFurniture.AddBin(set, new Vector3(x1 + 1.1f, 0, -5f));
    }

    /// <summary>
    /// The lot between the road and the diner: asphalt with stall lines and wheel stops, driveways to the road at
    /// both ends with a hedge between them, lamps, and the pole sign at <paramref name="signZ"/>.
    /// </summary>
    private static void AddDinerLot(PropMeshSet set, float signZ)
    {
        var b = set.body;
        const float front = -15.2f, back = -27.8f;
        set.Part("ParkingLot");
        WorldShapes.AddPad(b, back, front, -22f, 22f, 0.03f, WorldPalette.Lot);
        WorldShapes.AddPad(b, front, -InnerEdge, -22f, -14f, 0.03f, WorldPalette.Lot);
        WorldShapes.AddPad(b, front, -InnerEdge, 14f, 22f, 0.03f, WorldPalette.Lot);
        WorldShapes.AddBlock(b, new Vector3(front - 0.3f, 0, -14f), new Vector3(front, 0.12f, 14f), WorldPalette.Kerb);
        StreetFurniture.AddHedge(set, new Vector3(front + 0.05f, 0, -13.6f), new Vector3(-InnerEdge - 0.1f, 0.5f, 13.6f), WorldPalette.Hedge);
        // Stalls along the building: lines across the lot, a wheel stop at the head of each.
        set.Part("LotMarkings");
        for (int i = 0; i <= 12; i++)
        {
            float z = -16.2f + i * 2.7f;
            if (MathF.Abs(z) < 2.2f) continue;
            WorldShapes.AddPad(b, back + 0.4f, back + 5.4f, z - 0.06f, z + 0.06f, 0.04f, WorldPalette.LotLine);
            if (i < 12 && MathF.Abs(z + 1.35f) >= 2.2f)
                b.AddBox(new Vector3(back + 0.9f, 0.07f, z + 1.35f), new Vector3(0.2f, 0.12f, 1.6f), PropPaint.Concrete);
        }
        for (int i = 0; i < 2; i++)
            StreetFurniture.AddStreetLamp(set, new Vector3(LampX, 0, i == 0 ? -8f : 8f), 1f);
        StreetFurniture.AddParkLamp(set, new Vector3(back + 6.5f, 0.03f, -signZ * 0.5f));

        // The pole sign: a tall pole, a board with the word EAT and a lit arrow pointing down to the lot.
        set.Part("PoleSign");
        var foot = new Vector3(-17f, 0, signZ);
        const float pole = 5.2f, boardW = 3.2f, boardH = 1.5f;
        b.AddBox(foot + new Vector3(0, 0.2f, 0), new Vector3(0.9f, 0.4f, 0.9f), PropPaint.Concrete);
        b.AddBox(foot + new Vector3(0, pole * 0.5f, 0), new Vector3(0.28f, pole, 0.28f), WorldPalette.DarkMetal);
        b.AddBox(foot + new Vector3(0, pole + boardH * 0.5f, 0), new Vector3(0.3f, boardH, boardW), Color.FromHex(0xB3262D));
        b.AddBox(foot + new Vector3(0, pole + boardH + 0.06f, 0), new Vector3(0.34f, 0.12f, boardW + 0.1f), Color.FromHex(0xF6C21B));
        // A dark panel down the pole carries the arrow pointing down to the lot.
        b.AddBox(foot + new Vector3(0, pole - 1.0f, 0.5f), new Vector3(0.1f, 1.9f, 0.72f), Color.FromHex(0x1C1F26));
        var neon = Color.FromHex(0xFF5A8A);
        for (int f = -1; f <= 1; f += 2)
        {
            var right = f > 0 ? Vector3.UnitZ : -Vector3.UnitZ;
            BlockFont.Write(set.lights, "EAT", foot + new Vector3(f * 0.16f, pole + boardH * 0.5f, 0), right, Vector3.UnitY, 0.14f,
                Color.FromHex(0xFFF1C7));
            var tip = foot + new Vector3(f * 0.055f, pole - 1.75f, 0.5f);
            set.lights.AddBox(tip + new Vector3(0, 0.85f, 0), new Vector3(0.02f, 1.3f, 0.1f), neon);
            for (int s = -1; s <= 1; s += 2)
                set.lights.AddBox(Vector3.Zero, new Vector3(0.02f, 0.1f, 0.5f), neon,
                    MeshBuilder.TRS(tip + new Vector3(0, 0.17f, s * 0.17f), new Vector3(s * 45f, 0, 0)));
        }
    }

    /// <summary>A wooden picnic table with its two benches, long side along z.</summary>
    private static void AddPicnicTable(PropMeshSet set, Vector3 centre)
    {
        set.Part("PicnicTable");
        var b = set.body;
        b.AddBox(centre + new Vector3(0, 0.74f, 0), new Vector3(0.8f, 0.06f, 1.8f), WorldPalette.Wood);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(centre + new Vector3(s * 0.65f, 0.44f, 0), new Vector3(0.28f, 0.05f, 1.8f), WorldPalette.Wood.Scaled(0.9f));
            b.AddBox(centre + new Vector3(0, 0.37f, s * 0.7f), new Vector3(1.5f, 0.74f, 0.08f), WorldPalette.Wood.Scaled(0.75f));
        }
    }
}
