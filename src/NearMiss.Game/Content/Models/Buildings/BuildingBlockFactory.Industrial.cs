using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Props;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Buildings;

public static partial class BuildingBlockFactory
{
    private static readonly string[] CompanyNames = { "LOGISTICS", "STEEL CO", "ACME", "CARGO", "MOTORS", "FREIGHT" };

    /// <summary>
    /// An industrial yard behind a chain-link fence with a gate: a corrugated warehouse with a sawtooth roof,
    /// roller doors over a loading dock and a two-storey office, storage tanks joined by pipes, stacked shipping
    /// containers, a banded chimney with a warning lamp, and a floodlight mast.
    /// </summary>
    internal static void BuildIndustrial(PropMeshSet set, ref WorldRandom rng)
    {
        var b = set.body;
        const float fenceX = -16.2f;
        AddGround(set, fenceX - 0.5f, Color.FromHex(0x8F8D87));
        set.Part("Verge");
        WorldShapes.AddPad(b, fenceX - 0.5f, -InnerEdge, -HalfLength, HalfLength, 0.01f, WorldPalette.LawnDark);
        float gateZ = rng.Range(-4f, 4f);
        set.Part("Fence");
        AddChainLinkFence(b, fenceX, -HalfLength + 0.2f, gateZ - 3.2f);
        set.Part("Fence");
        AddChainLinkFence(b, fenceX, gateZ + 3.2f, HalfLength - 0.2f);
        set.Part("Gateway");
        WorldShapes.AddPad(b, fenceX - 0.5f, -InnerEdge, gateZ - 3f, gateZ + 3f, 0.02f, WorldPalette.Lot);

        // Warehouse over most of the block, the tank farm at the other end (which end varies).
        bool flip = rng.Chance(0.5f);
        float wz0 = flip ? -6f : -23.5f, wz1 = flip ? 23.5f : 6f;
        float front = -24f - rng.Range(0f, 2f), back = -50f, height = rng.Range(6f, 8f);
        var wall = rng.Chance(0.5f) ? Color.FromHex(0xB9C2C9) : rng.Vary(Color.FromHex(0xD2C6A6));
        AddWarehouse(set, ref rng, back, front, wz0, wz1, height, wall);

        float tz = flip ? -15f : 15f;
        int tanks = rng.Int(2, 3);
        var tankColor = rng.Chance(0.5f) ? Color.FromHex(0xE4E6E8) : Color.FromHex(0xC9CED3);
        var band = rng.Pick(WorldPalette.Brands);
        float prevX = 0f, prevY = 0f;
        for (int i = 0; i < tanks; i++)
        {
            float r = rng.Range(2.4f, 3.4f), h = rng.Range(5f, 9f);
            var foot = new Vector3(-27f - i * 8.5f, 0, tz + rng.Range(-2f, 2f));
            AddTank(set, foot, r, h, tankColor, band);
            if (i > 0)
            {
                // A pipe from the last tank to this one, on two supports.
                set.Part("Pipe");
                float y = MathF.Min(prevY, h) * 0.35f;
                var a = new Vector3(prevX, y, foot.Z);
                var c = new Vector3(foot.X, y, foot.Z);
                b.AddCylinder((a + c) * 0.5f, 0.22f, MathF.Abs(a.X - c.X), 8, WorldPalette.Metal, WorldPalette.Metal);
                b.AddBox((a + c) * 0.5f - new Vector3(0, y * 0.5f, 0), new Vector3(0.2f, y, 0.6f), WorldPalette.DarkMetal);
            }
            prevX = foot.X;
            prevY = h;
        }

        // Shipping containers stacked by the fence.
        int containers = rng.Int(3, 5);
        float cz = flip ? -22f : 20f;
        for (int i = 0; i < containers; i++)
        {
            int level = i >= 3 ? 1 : 0;
            var p = new Vector3(-19.5f - (i % 3) * 1.5f, level * 1.42f, cz + (level == 1 ? 0.5f : 0f));
            set.Part("Container");
            AddContainer(b, p, rng.Pick(WorldPalette.Brands));
        }

        // Chimney and floodlight.
        var chimney = new Vector3(-55f, 0, rng.Range(-15f, 15f));
        set.Part("Chimney");
        float ch = rng.Range(16f, 22f);
        for (int i = 0; i < 5; i++)
        {
            float y0 = ch * i / 5f, y1 = ch * (i + 1) / 5f;
            var c = (i & 1) == 0 ? Color.FromHex(0xE8E6E0) : CarPaint.Red;
            WorldShapes.AddPillar(b, chimney + new Vector3(0, y0, 0), 1.05f - i * 0.08f, y1 - y0, 10, c, WorldPalette.DarkMetal);
        }
        set.lights.AddBox(chimney + new Vector3(0, ch + 0.15f, 0), new Vector3(0.35f, 0.3f, 0.35f), Color.FromHex(0xFF3B30));
        var mast = new Vector3(fenceX - 1.6f, 0, gateZ + 4.5f);
        set.Part("FloodlightMast");
        b.AddTaperedBox(mast, new Vector2(0.4f, 0.4f), new Vector2(0.18f, 0.18f), 8f, Vector2.Zero, WorldPalette.Metal);
        b.AddBox(mast + new Vector3(0.2f, 8f, 0), new Vector3(0.6f, 0.5f, 1.4f), WorldPalette.DarkMetal);
        set.lights.AddBox(mast + new Vector3(0.52f, 7.95f, 0), new Vector3(0.04f, 0.38f, 1.2f), WorldPalette.LampGlow);
    }

    /// <summary>The warehouse: ribbed walls, a sawtooth roof with glazing, roller doors on a dock, an office, the sign.</summary>
    private static void AddWarehouse(PropMeshSet set, ref WorldRandom rng, float back, float front, float z0, float z1, float height,
        Color wall)
    {
        set.Part("Warehouse");
        var b = set.body;
        WorldShapes.AddBlock(b, new Vector3(back, 0, z0), new Vector3(front, height, z1),
            new BoxColors(WorldPalette.RoofGrey, wall, wall.Scaled(0.9f), wall, wall.Scaled(0.95f), wall.Scaled(0.95f)));
        // Vertical ribs on the road face and the ends.
        var rib = wall.Scaled(0.86f);
        for (float z = z0 + 0.5f; z < z1 - 0.3f; z += 1f)
            WorldShapes.AddPanel(b, new Vector3(front + 0.02f, 0, z), new Vector3(0, 0, 0.25f), new Vector3(0, height, 0), rib);
        for (float x = back + 0.5f; x < front - 0.3f; x += 1f)
        {
            WorldShapes.AddPanel(b, new Vector3(x, 0, z0 - 0.02f), new Vector3(0.25f, 0, 0), new Vector3(0, height, 0), rib);
            WorldShapes.AddPanel(b, new Vector3(x + 0.25f, 0, z1 + 0.02f), new Vector3(-0.25f, 0, 0), new Vector3(0, height, 0), rib);
        }
        // Sawtooth roof: teeth along z, each a sloped roof and a glazed upright face toward −z.
        int teeth = Math.Max(3, (int)((z1 - z0) / 6f));
        float tooth = (z1 - z0) / teeth, rise = 1.8f;
        var roof = Color.FromHex(0x7E848C);
        for (int i = 0; i < teeth; i++)
        {
            float a = z0 + i * tooth, c = a + tooth;
            var up = Vector3.Normalize(new Vector3(0, tooth, rise));
            CarParts.Facing(b, new Vector3(back, height + rise, a), new Vector3(back, height, c), new Vector3(front, height, c),
                new Vector3(front, height + rise, a), up, roof);
            CarParts.Facing(b, new Vector3(back, height, a), new Vector3(back, height + rise, a), new Vector3(front, height + rise, a),
                new Vector3(front, height, a), -Vector3.UnitZ, WorldPalette.WindowBlue);
            for (int s = 0; s < 2; s++)
            {
                float x = s == 0 ? front : back;
                b.EmitTriangleOutward(new Vector3(x, height, a), new Vector3(x, height + rise, a), new Vector3(x, height, c),
                    new Vector3((front + back) * 0.5f, height, (a + c) * 0.5f), wall.Scaled(0.9f));
            }
        }
        // Loading dock with roller doors and a canopy.
        set.Part("LoadingDock");
        float len = z1 - z0;
        int doors = len > 26f ? 3 : 2;
        float dockZ0 = z0 + 2f, dockZ1 = z0 + 2f + doors * 4.6f;
        b.AddBox(new Vector3(front + 1.1f, 0.6f, (dockZ0 + dockZ1) * 0.5f), new Vector3(2.2f, 1.2f, dockZ1 - dockZ0), PropPaint.Concrete);
        for (int d = 0; d < doors; d++)
        {
            float dz = dockZ0 + 0.5f + d * 4.6f;
            for (int k = 0; k < 12; k++)
            {
                float y = 1.2f + k * 0.3f;
                WorldShapes.AddPanel(b, new Vector3(front + 0.04f, y, dz), new Vector3(0, 0, 3.6f), new Vector3(0, 0.28f, 0),
                    Color.FromHex(0xD9DCDF).Scaled(k % 2 == 0 ? 1f : 0.9f));
            }
            for (int s = 0; s < 2; s++)
                b.AddBox(new Vector3(front + 2.25f, 0.8f, dz + 0.3f + s * 3f), new Vector3(0.12f, 0.5f, 0.4f), PropPaint.SafetyBlack);
            set.lights.AddBox(new Vector3(front + 0.1f, 5.2f, dz + 1.8f), new Vector3(0.12f, 0.14f, 0.5f), WorldPalette.LampGlow);
        }
        b.AddBox(new Vector3(front + 1.3f, 5.0f, (dockZ0 + dockZ1) * 0.5f), new Vector3(2.6f, 0.16f, dockZ1 - dockZ0 + 0.4f),
            Color.FromHex(0x5E646C));
        // Office: two storeys at the other end of the road face.
        float oz1 = z1 - 1f, oz0 = MathF.Max(dockZ1 + 1.5f, oz1 - 9f);
        if (oz1 - oz0 > 4f)
        {
            var office = rng.Vary(rng.Pick(WorldPalette.Facades));
            AddBuilding(set, ref rng, front - 0.5f, front + 3f, oz0, oz1, 0f, 2, office, WindowStyle.Ribbon, 0.45f, false);
        }
        // The company name along the top of the road face.
        set.Part("CompanySign");
        string name = CompanyNames[rng.Int(0, CompanyNames.Length - 1)];
        float pixel = MathF.Min(0.26f, (dockZ1 - z0 - 2f) / BlockFont.Width(name, 1f));
        var brand = rng.Pick(WorldPalette.Brands);
        // A sign standing on the roof edge, on two legs.
        float signZ = (z0 + dockZ1) * 0.5f, signH = BlockFont.Height(pixel) + 0.5f, signY = height - 0.3f + signH * 0.5f;
        float signW = BlockFont.Width(name, pixel) + 1f;
        b.AddBox(new Vector3(front - 0.1f, signY, signZ), new Vector3(0.16f, signH, signW), Color.FromHex(0xF2F1EC));
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(front - 0.5f, height + 0.4f, signZ + s * signW * 0.35f), new Vector3(0.7f, 0.8f, 0.12f), WorldPalette.DarkMetal);
        BlockFont.Write(set.lights, name, new Vector3(front - 0.01f, signY, signZ), Vector3.UnitZ, Vector3.UnitY, pixel, brand);
    }

    /// <summary>A storage tank: banded cylinder on a plinth, a shallow cone roof, a ladder and a rail ring.</summary>
    private static void AddTank(PropMeshSet set, Vector3 foot, float radius, float height, Color color, Color band)
    {
        set.Part("Tank");
        var b = set.body;
        WorldShapes.AddPillar(b, foot, radius + 0.3f, 0.3f, 12, PropPaint.Concrete, PropPaint.Concrete);
        var body = foot + new Vector3(0, 0.3f, 0);
        WorldShapes.AddPillar(b, body, radius, height * 0.62f, 12, color, color);
        WorldShapes.AddPillar(b, body + new Vector3(0, height * 0.62f, 0), radius + 0.01f, height * 0.14f, 12, band, band);
        WorldShapes.AddPillar(b, body + new Vector3(0, height * 0.76f, 0), radius, height * 0.24f, 12, color, color);
        Span<Vector2> cone = stackalloc Vector2[] { new(0f, radius), new(radius * 0.3f, 0f) };
        WorldShapes.AddSpire(b, body + new Vector3(0, height, 0), cone, 12, (_, _) => color.Scaled(0.92f), color, CylinderCaps.None);
        // Ladder up the road side and a rail ring round the top.
        var ladder = body + new Vector3(radius + 0.15f, 0, 0);
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(ladder + new Vector3(0, height * 0.5f + 0.4f, s * 0.22f), new Vector3(0.06f, height + 0.8f, 0.06f), WorldPalette.DarkMetal);
        for (float y = 0.4f; y < height + 0.6f; y += 0.45f)
            b.AddBox(ladder + new Vector3(0, y, 0), new Vector3(0.05f, 0.04f, 0.44f), WorldPalette.DarkMetal);
        Span<Vector2> rail = stackalloc Vector2[] { new(0f, radius + 0.05f), new(0.06f, radius + 0.05f) };
        WorldShapes.AddSpire(b, body + new Vector3(0, height + 0.7f, 0), rail, 12, (_, _) => PropPaint.SafetyYellow, PropPaint.SafetyYellow,
            CylinderCaps.None);
    }

    /// <summary>A shipping container (game units: 1.3 wide, 1.4 high, 3.4 long along z) with ribbed sides.</summary>
    private static void AddContainer(MeshBuilder b, Vector3 foot, Color color)
    {
        const float w = 1.3f, h = 1.4f, l = 3.4f;
        b.AddBox(foot + new Vector3(0, h * 0.5f, 0), new Vector3(w, h, l),
            new BoxColors(color.Scaled(0.9f), color, color.Scaled(0.9f), color, color.Scaled(0.95f), color.Scaled(0.95f)));
        for (int i = 0; i < 10; i++)
        {
            float z = foot.Z - l * 0.5f + 0.2f + i * (l - 0.4f) / 9f;
            b.AddBox(new Vector3(foot.X, foot.Y + h * 0.5f, z), new Vector3(w + 0.04f, h - 0.12f, 0.06f), color.Scaled(0.8f));
        }
    }

    /// <summary>
    /// A chain-link fence along z at x from z0 to z1: posts, top and bottom rails, the mesh as fine diagonal
    /// wires facing the road, and three strands of barbed wire on angled arms.
    /// </summary>
    private static void AddChainLinkFence(MeshBuilder b, float x, float z0, float z1)
    {
        const float h = 2.0f;
        var steel = Color.FromHex(0x9BA1A8);
        int posts = Math.Max(1, (int)MathF.Round((z1 - z0) / 2.5f));
        for (int i = 0; i <= posts; i++)
        {
            float z = z0 + (z1 - z0) * i / posts;
            b.AddBox(new Vector3(x, h * 0.5f + 0.15f, z), new Vector3(0.09f, h + 0.3f, 0.09f), steel);
            b.AddBox(Vector3.Zero, new Vector3(0.04f, 0.5f, 0.04f), steel,
                MeshBuilder.TRS(new Vector3(x + 0.12f, h + 0.45f, z), new Vector3(0, 0, -30f)));
        }
        for (int k = 0; k < 5; k++)
        {
            float y = k switch { 0 => 0.08f, 1 => h, _ => h + 0.25f + (k - 2) * 0.13f };
            float xo = k < 2 ? 0f : 0.08f + (k - 2) * 0.07f;
            WorldShapes.AddBlock(b, new Vector3(x + xo - 0.025f, y - 0.025f, z0), new Vector3(x + xo + 0.025f, y + 0.025f, z1), steel);
        }
        // Diagonal wires both ways, one quad each, facing +x.
        var wire = Color.FromHex(0xA7ADB3);
        const float pitch = 0.5f, t = 0.025f;
        float face = x + 0.05f;
        for (float z = z0 - h; z < z1; z += pitch)
        {
            for (int dir = -1; dir <= 1; dir += 2)
            {
                // A wire from (z, bottom) to (z + h, top) or mirrored, clipped to z0..z1.
                float za = z, zb = z + h;
                float ya = 0.1f, yb = h;
                float c0 = MathF.Max(za, z0), c1 = MathF.Min(zb, z1);
                if (c1 - c0 < 0.05f) continue;
                float y0 = ya + (yb - ya) * (c0 - za) / (zb - za), y1 = ya + (yb - ya) * (c1 - za) / (zb - za);
                if (dir > 0) { (y0, y1) = (h + 0.1f - y0, h + 0.1f - y1); }
                CarParts.Facing(b, new Vector3(face, y0 - t, c0), new Vector3(face, y0 + t, c0), new Vector3(face, y1 + t, c1),
                    new Vector3(face, y1 - t, c1), Vector3.UnitX, wire);
            }
        }
    }
}
