using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Buildings;

/// <summary>
/// Builds road-side blocks in game units: each is one 50-unit stretch of road side, its content between
/// z −25 and +25 around its origin, on the LEFT of the road from x −14.5 outward to about −60 (nothing nearer
/// the road than <see cref="InnerEdge"/>), facing the road (+x). Turned 180° about its origin a block stands
/// on the right and still faces the road, which is why it has no favourite end: whatever shows toward −z
/// shows toward +z too. A seed varies heights, colours, lit windows and layout. Each building, tree, fence run,
/// lamp, sign and so on is a part of its own; they are drawn with at most three materials: the body material
/// (lit, vertex-coloured), the windows material (lit windows, lamps and signs) and glass when a block has any.
/// </summary>
public static partial class BuildingBlockFactory
{
    /// <summary>The block's content keeps |x| ≥ InnerEdge and |x| ≤ OuterEdge, and |z| ≤ HalfLength.</summary>
    public const float InnerEdge = 14.5f, OuterEdge = 60f, HalfLength = 25f, Length = 2f * HalfLength;
    /// <summary>One storey of a building, game units.</summary>
    public const float Storey = 1.7f;
    public const string WindowsName = "Windows";
    /// <summary>Where street lamps stand: their arms reach over the kerb but stop short of the inner edge.</summary>
    private const float LampX = -16.2f;

    /// <summary>The root's name: "Block" + the kind ("BlockCityBlock").</summary>
    public static string RootName(BuildingBlockKind kind) => "Block" + kind.name;

    /// <summary>
    /// Builds a block of <paramref name="kind"/> varied by <paramref name="seed"/> under <paramref name="parent"/>
    /// and returns its root (named by <see cref="RootName"/>) with one child per part (see
    /// <see cref="ModelObjects.BuildParts"/>; the leaves of a part of several materials are "Body", "Windows" and
    /// "Glass"), merged back per material when the pool batches a clone.
    /// </summary>
    /// <param name="cache">where the geometry is made once and shared (only read here); none: made now</param>
    public static SceneObject Build(Engine engine, ContentMaterials mats, BuildingBlockKind kind, int seed, Transform? parent,
        ContentCache? cache = null)
    {
        PropMeshSet set;
        if (cache != null) set = cache.Block(kind, seed);
        else BuildInto(set = new PropMeshSet(), kind, seed);
        return set.BuildParts(engine, mats, RootName(kind), parent, mats.windows, WindowsName);
    }

    /// <summary>The geometry of a block, without scene objects.</summary>
    public static void BuildInto(PropMeshSet set, BuildingBlockKind kind, int seed)
    {
        var rng = new WorldRandom(seed * 7919 + BuildingBlockKinds.all.IndexOf(kind) * 104729);
        kind.build(set, ref rng);
    }

    // ---------------------------------------------------------------- shared pieces

    /// <summary>Ground cover over the whole block behind <paramref name="fromX"/> (toward −x), a hair above the ground.</summary>
    private static void AddGround(PropMeshSet set, float fromX, Color color)
    {
        set.Part("Ground");
        WorldShapes.AddPad(set.body, -OuterEdge, fromX, -HalfLength, HalfLength, 0.01f, color);
    }

    /// <summary>A sidewalk from the block's inner edge to <paramref name="toX"/>, with a raised kerb at the road side.</summary>
    private static void AddSidewalk(PropMeshSet set, float toX)
    {
        set.Part("Sidewalk");
        var b = set.body;
        WorldShapes.AddPad(b, toX, -InnerEdge - 0.3f, -HalfLength, HalfLength, 0.06f, WorldPalette.Sidewalk);
        WorldShapes.AddBlock(b, new Vector3(-InnerEdge - 0.3f, 0, -HalfLength), new Vector3(-InnerEdge, 0.1f, HalfLength),
            BoxColors.TopAndSides(WorldPalette.Kerb, WorldPalette.Kerb.Scaled(0.85f)));
        // Expansion joints across the sidewalk.
        for (int i = 1; i < 12; i++)
        {
            float z = -HalfLength + i * Length / 12f;
            WorldShapes.AddBox(b, new Vector3(toX, 0.06f, z - 0.03f), new Vector3(-InnerEdge - 0.3f, 0.065f, z + 0.03f),
                WorldPalette.Sidewalk.Scaled(0.85f));
        }
    }

    /// <summary>How a building's windows are laid out.</summary>
    private enum WindowStyle { Punched, Ribbon, Curtain }

    /// <summary>
    /// A building on x0..x1 (x1 the road side), z0..z1, standing on <paramref name="y0"/>, <paramref name="floors"/>
    /// storeys: walls and roof, windows on the road face and both ends, a parapet. Returns its roof height.
    /// </summary>
    private static float AddBuilding(PropMeshSet set, ref WorldRandom rng, float x0, float x1, float z0, float z1, float y0,
        int floors, Color wall, WindowStyle style, float litChance, bool lobby)
    {
        set.Part("Building");
        var b = set.body;
        float top = y0 + floors * Storey;
        var wallColors = new BoxColors(WorldPalette.RoofGrey, wall, wall.Scaled(0.9f), wall, wall.Scaled(0.95f), wall.Scaled(0.95f));
        if (style == WindowStyle.Curtain) wallColors = wallColors with { right = wall, front = wall, back = wall };
        WorldShapes.AddBlock(b, new Vector3(x0, y0, z0), new Vector3(x1, top, z1), wallColors);

        float spacing = style switch { WindowStyle.Ribbon => 1.0f, WindowStyle.Curtain => 1.15f, _ => rng.Range(1.3f, 1.6f) };
        var size = style switch
        {
            WindowStyle.Ribbon => new Vector2(0.97f, 0.9f),
            WindowStyle.Curtain => new Vector2(1.08f, 1.48f),
            _ => new Vector2(rng.Range(0.6f, 0.85f), rng.Range(0.9f, 1.1f)),
        };
        var dark = style == WindowStyle.Curtain ? WorldPalette.WindowBlue : WorldPalette.WindowDark;
        int first = lobby ? 1 : 0;
        float gy = y0 + first * Storey;
        int rows = floors - first;
        if (rows > 0)
        {
            ReadOnlySpan<Color> lit = WorldPalette.LitWindows;
            WorldShapes.AddWindowGrid(set, new Vector3(x1, gy, z0), Vector3.UnitZ, z1 - z0, rows, Storey, spacing, size, ref rng,
                litChance, dark, lit);
            WorldShapes.AddWindowGrid(set, new Vector3(x0, gy, z0), Vector3.UnitX, x1 - x0, rows, Storey, spacing, size, ref rng,
                litChance, dark, lit);
            WorldShapes.AddWindowGrid(set, new Vector3(x1, gy, z1), -Vector3.UnitX, x1 - x0, rows, Storey, spacing, size, ref rng,
                litChance, dark, lit);
        }
        if (style == WindowStyle.Punched)
        {
            // Floor bands between the rows of windows on the road face.
            for (int f = first + 1; f < floors; f += 2)
                WorldShapes.AddBlock(b, new Vector3(x1, y0 + f * Storey - 0.06f, z0), new Vector3(x1 + 0.05f, y0 + f * Storey + 0.06f, z1),
                    wall.Scaled(0.82f));
        }
        if (lobby) AddLobby(set, ref rng, x1, z0, z1, y0, wall);
        AddParapet(b, x0, x1, z0, z1, top, wall.Scaled(0.85f));
        return top;
    }

    /// <summary>A glazed ground floor on the road face with lit glass, a door and a canopy over it.</summary>
    private static void AddLobby(PropMeshSet set, ref WorldRandom rng, float x1, float z0, float z1, float y0, Color wall)
    {
        var b = set.body;
        float lift = 0.03f, h = Storey * 0.82f;
        var lit = rng.Chance(0.5f) ? WorldPalette.LitWindows[1] : WorldPalette.LitWindows[0];
        // Glass along the road face, in panes, with a door in the middle.
        float zm = (z0 + z1) * 0.5f;
        int panes = Math.Max(2, (int)((z1 - z0 - 1f) / 2f));
        float pw = (z1 - z0 - 1f) / panes;
        for (int i = 0; i < panes; i++)
        {
            float a = z0 + 0.5f + i * pw + 0.06f, c = a + pw - 0.12f;
            WorldShapes.AddPanel(set.lights, new Vector3(x1 + lift, y0 + 0.15f, a), new Vector3(0, 0, c - a), new Vector3(0, h, 0),
                lit.Scaled(rng.Range(0.85f, 1f)));
        }
        WorldShapes.AddPanel(b, new Vector3(x1 + lift * 2f, y0 + 0.1f, zm - 0.7f), new Vector3(0, 0, 1.4f), new Vector3(0, 1.25f, 0),
            WorldPalette.DarkMetal);
        // Canopy over the entrance.
        b.AddBox(new Vector3(x1 + 0.8f, y0 + Storey - 0.15f, zm), new Vector3(1.6f, 0.14f, 3.4f), wall.Scaled(0.7f));
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(x1 + 1.5f, y0 + (Storey - 0.2f) * 0.5f, zm + s * 1.5f), new Vector3(0.1f, Storey - 0.2f, 0.1f),
                WorldPalette.DarkMetal);
        set.lights.AddBox(new Vector3(x1 + 0.8f, y0 + Storey - 0.225f, zm), new Vector3(1.2f, 0.02f, 2.6f), WorldPalette.LampGlow);
    }

    /// <summary>A low wall around the edge of a flat roof.</summary>
    private static void AddParapet(MeshBuilder b, float x0, float x1, float z0, float z1, float y, Color color)
    {
        const float t = 0.2f, h = 0.3f;
        WorldShapes.AddBlock(b, new Vector3(x1 - t, y, z0), new Vector3(x1, y + h, z1), color);
        WorldShapes.AddBlock(b, new Vector3(x0, y, z0), new Vector3(x0 + t, y + h, z1), color);
        WorldShapes.AddBlock(b, new Vector3(x0 + t, y, z0), new Vector3(x1 - t, y + h, z0 + t), color);
        WorldShapes.AddBlock(b, new Vector3(x0 + t, y, z1 - t), new Vector3(x1 - t, y + h, z1), color);
    }

    /// <summary>Roof gear on a flat roof: air-conditioning boxes, a stair house, sometimes a water tank or a mast.</summary>
    private static void AddRoofGear(PropMeshSet set, ref WorldRandom rng, float x0, float x1, float z0, float z1, float y)
    {
        set.Part("RoofGear");
        var b = set.body;
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f, wx = x1 - x0, wz = z1 - z0;
        int units = rng.Int(1, 3);
        for (int i = 0; i < units; i++)
        {
            var p = new Vector3(cx + rng.Range(-0.3f, 0.3f) * wx, y, cz + rng.Range(-0.3f, 0.3f) * wz);
            var s = new Vector3(rng.Range(0.9f, 1.6f), rng.Range(0.5f, 0.8f), rng.Range(0.9f, 1.8f));
            b.AddBox(p + new Vector3(0, s.Y * 0.5f, 0), s, Color.FromHex(0xC4C7CA));
            b.AddBox(p + new Vector3(0, s.Y + 0.02f, 0), new Vector3(s.X * 0.6f, 0.04f, s.Z * 0.6f), WorldPalette.DarkMetal);
        }
        // Stair house.
        var sh = new Vector3(cx - wx * 0.25f, y, cz + wz * 0.2f);
        b.AddBox(sh + new Vector3(0, 0.75f, 0), new Vector3(1.8f, 1.5f, 2.2f), WorldPalette.RoofGrey.Scaled(1.2f));
        float pick = rng.Next();
        if (pick < 0.4f)
        {
            // Water tank on legs.
            var t = new Vector3(cx + wx * 0.2f, y, cz - wz * 0.22f);
            for (int i = 0; i < 4; i++)
                b.AddBox(t + new Vector3((i & 1) == 0 ? -0.6f : 0.6f, 0.6f, (i & 2) == 0 ? -0.6f : 0.6f), new Vector3(0.12f, 1.2f, 0.12f),
                    WorldPalette.DarkMetal);
            WorldShapes.AddPillar(b, t + new Vector3(0, 1.2f, 0), 0.95f, 1.5f, 10, WorldPalette.Wood, WorldPalette.Wood.Scaled(0.8f));
            Span<Vector2> cap = stackalloc Vector2[] { new(0f, 1.0f), new(0.45f, 0f) };
            WorldShapes.AddSpire(b, t + new Vector3(0, 2.7f, 0), cap, 10, (_, _) => WorldPalette.DarkMetal, WorldPalette.DarkMetal,
                CylinderCaps.None);
        }
        else if (pick < 0.75f)
        {
            // Radio mast with a red warning lamp.
            var m = new Vector3(cx + wx * 0.15f, y, cz - wz * 0.15f);
            float h = rng.Range(3f, 5.5f);
            b.AddTaperedBox(m, new Vector2(0.4f, 0.4f), new Vector2(0.08f, 0.08f), h, Vector2.Zero, Color.FromHex(0xD8D8D8));
            set.lights.AddBox(m + new Vector3(0, h + 0.08f, 0), new Vector3(0.2f, 0.16f, 0.2f), Color.FromHex(0xFF3B30));
        }
        else
        {
            // A rooftop sign box in a brand colour.
            var c = rng.Pick(WorldPalette.Brands);
            b.AddBox(new Vector3(x1 - 1.2f, y + 1.1f, cz), new Vector3(0.3f, 1.6f, MathF.Min(wz - 2f, 7f)), c);
            set.lights.AddBox(new Vector3(x1 - 1.03f, y + 1.1f, cz), new Vector3(0.02f, 0.9f, MathF.Min(wz - 3f, 6f)),
                Color.Lerp(c, Color.white, 0.6f));
        }
    }

    /// <summary>Splits <paramref name="total"/> into as many lengths as <paramref name="into"/> holds, of about equal size, varied a little.</summary>
    private static void SplitLengths(ref WorldRandom rng, float total, Span<float> into, float variation)
    {
        float sum = 0f;
        for (int i = 0; i < into.Length; i++) { into[i] = 1f + rng.Range(-variation, variation); sum += into[i]; }
        for (int i = 0; i < into.Length; i++) into[i] *= total / sum;
    }
}
