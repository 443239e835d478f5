using System.Numerics;
using NearMiss.Game.Content.Models.Kit;

namespace NearMiss.Game.Content.Models.Buildings;

public static partial class BuildingBlockFactory
{
    /// <summary>
    /// Two or three towers, 6–14 storeys, behind a sidewalk with street lamps and trees in planters: punched,
    /// ribbon or curtain-wall windows, lobbies on the ground floor, some with a podium and a set-back tower,
    /// flat roofs with parapets and roof gear.
    /// </summary>
    internal static void BuildCity(PropMeshSet set, ref WorldRandom rng)
    {
        var b = set.body;
        const float walkEdge = -19f;
        AddGround(set, walkEdge, WorldPalette.Plaza);
        AddSidewalk(set, walkEdge);

        int count = rng.Chance(0.55f) ? 3 : 2;
        Span<float> lengths = stackalloc float[count];
        const float gap = 2.4f;
        SplitLengths(ref rng, Length - gap * (count + 1), lengths, 0.25f);
        float z = -HalfLength + gap;
        for (int i = 0; i < count; i++)
        {
            float z0 = z, z1 = z + lengths[i];
            z = z1 + gap;
            float front = walkEdge - rng.Range(0.5f, 3.5f);
            float depth = rng.Range(12f, 22f);
            float back = MathF.Max(front - depth, -OuterEdge + 1f);
            int floors = rng.Int(6, 14);
            var style = (WindowStyle)rng.Int(0, 2);
            var wall = style == WindowStyle.Curtain ? rng.Vary(WorldPalette.CurtainGlass, 0.1f) : rng.Vary(rng.Pick(WorldPalette.Facades));
            float lit = rng.Range(0.18f, 0.4f);
            bool podium = floors >= 9 && rng.Chance(0.5f);
            float roof;
            if (podium)
            {
                int low = rng.Int(2, 4);
                var podiumWall = rng.Vary(rng.Pick(WorldPalette.Facades));
                float podiumTop = AddBuilding(set, ref rng, back, front, z0, z1, 0f, low, podiumWall, WindowStyle.Punched, lit, true);
                float inset = MathF.Min(2.5f, (z1 - z0) * 0.15f);
                roof = AddBuilding(set, ref rng, back + inset, front - inset, z0 + inset, z1 - inset, podiumTop, floors - low, wall, style,
                    lit, false);
                AddRoofGear(set, ref rng, back + inset, front - inset, z0 + inset, z1 - inset, roof);
                // Planters along the podium roof edge.
                AddHedgeRow(set, front - 0.6f, podiumTop, z0 + 0.6f, z1 - 0.6f);
            }
            else
            {
                roof = AddBuilding(set, ref rng, back, front, z0, z1, 0f, floors, wall, style, lit, true);
                AddRoofGear(set, ref rng, back, front, z0, z1, roof);
            }
            // A crown band at the top of tall towers.
            if (floors >= 10 && style != WindowStyle.Curtain)
            {
                set.Part("CrownBand");
                WorldShapes.AddBlock(b, new Vector3(back - 0.1f, roof - 0.5f, z0 - 0.1f), new Vector3(front + 0.1f, roof, z1 + 0.1f),
                    BoxColors.TopAndSides(WorldPalette.RoofGrey, wall.Scaled(0.75f)));
            }
        }

        // Street lamps and trees in planters on the sidewalk.
        for (int i = 0; i < 2; i++)
            StreetFurniture.AddStreetLamp(set, new Vector3(LampX, 0.06f, -12.5f + i * 25f), 1f);
        for (int i = 0; i < 3; i++)
        {
            var p = new Vector3(-17.2f, 0.06f, -20f + i * 20f);
            set.Part("Planter");
            b.AddBox(p + new Vector3(0, 0.2f, 0), new Vector3(1.2f, 0.4f, 1.2f), WorldPalette.Stone);
            StreetFurniture.AddRoundTree(set, p + new Vector3(0, 0.4f, 0), rng.Range(2.8f, 3.6f), WorldPalette.Leaves, ref rng);
        }
        StreetFurniture.AddBin(set, new Vector3(-15.6f, 0.06f, 3f));
        StreetFurniture.AddBench(set, new Vector3(-17.4f, 0.06f, -6f), 1f);
    }

    /// <summary>A strip of low hedge in a planter along z at x, on a roof or terrace at height y.</summary>
    private static void AddHedgeRow(PropMeshSet set, float x, float y, float z0, float z1)
    {
        set.Part("Planter");
        var b = set.body;
        WorldShapes.AddBlock(b, new Vector3(x - 0.4f, y, z0), new Vector3(x + 0.4f, y + 0.35f, z1), WorldPalette.Stone);
        StreetFurniture.AddHedge(set, new Vector3(x - 0.3f, y + 0.35f, z0 + 0.1f), new Vector3(x + 0.3f, y + 0.75f, z1 - 0.1f),
            WorldPalette.Hedge);
    }
}
