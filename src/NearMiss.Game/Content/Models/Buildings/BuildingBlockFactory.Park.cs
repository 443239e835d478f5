using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Buildings;

public static partial class BuildingBlockFactory
{
    /// <summary>
    /// A park: lawn behind a low iron fence with a gated entrance, a path along the block and one in from the
    /// gate, a pond with a stone rim and a fountain, broad-leaved trees and conifers, benches beside the path,
    /// park lamps and flower beds.
    /// </summary>
    internal static void BuildPark(PropMeshSet set, ref WorldRandom rng)
    {
        var b = set.body;
        AddGround(set, -InnerEdge, rng.Vary(WorldPalette.Lawn, 0.04f));
        // Paths: one along the block, one in from the gate.
        const float pathX = -21f, fenceX = -15.2f;
        float gateZ = rng.Range(-8f, 8f);
        set.Part("Paths");
        WorldShapes.AddPad(b, pathX - 1.1f, pathX + 1.1f, -HalfLength, HalfLength, 0.02f, WorldPalette.Path);
        WorldShapes.AddPad(b, pathX + 1.1f, -InnerEdge, gateZ - 1.1f, gateZ + 1.1f, 0.02f, WorldPalette.Path);

        // Fence with a gap and stone gate piers at the entrance.
        var iron = WorldPalette.DarkMetal;
        StreetFurniture.AddFence(set, new Vector3(fenceX, 0, -HalfLength + 0.2f), new Vector3(fenceX, 0, gateZ - 1.4f), 0.9f, 2.5f, iron,
            pickets: true);
        StreetFurniture.AddFence(set, new Vector3(fenceX, 0, gateZ + 1.4f), new Vector3(fenceX, 0, HalfLength - 0.2f), 0.9f, 2.5f, iron,
            pickets: true);
        for (int s = -1; s <= 1; s += 2)
        {
            var pier = new Vector3(fenceX, 0, gateZ + s * 1.4f);
            set.Part("GatePier");
            b.AddBox(pier + new Vector3(0, 0.7f, 0), new Vector3(0.5f, 1.4f, 0.5f), WorldPalette.Stone);
            b.AddBox(pier + new Vector3(0, 1.45f, 0), new Vector3(0.6f, 0.1f, 0.6f), WorldPalette.Stone.Scaled(1.1f));
            StreetFurniture.AddParkLamp(set, pier + new Vector3(-0.9f, 0, s * 0.2f));
        }

        // Pond with a fountain, at one end.
        float pondZ = gateZ > 0 ? -12f : 12f, pondX = -36f, pondR = rng.Range(5f, 7f);
        AddPond(set, new Vector3(pondX, 0, pondZ), pondR);

        // Benches and lamps along the path.
        for (int i = 0; i < 4; i++)
        {
            float z = -18f + i * 12f + rng.Range(-1.5f, 1.5f);
            if (MathF.Abs(z - gateZ) < 2.5f) z += 4f;
            StreetFurniture.AddBench(set, new Vector3(pathX - 1.7f, 0.02f, z), 1f);
            StreetFurniture.AddParkLamp(set, new Vector3(pathX + 1.5f, 0.02f, z + 4f));
        }
        StreetFurniture.AddBin(set, new Vector3(pathX - 1.6f, 0.02f, gateZ + 2f));
        StreetFurniture.AddFlowerBed(set, new Vector3(pathX + 2.8f, 0, gateZ + 3.4f), new Vector2(2.4f, 2f), ref rng);
        StreetFurniture.AddFlowerBed(set, new Vector3(pathX + 2.8f, 0, gateZ - 3.4f), new Vector2(2.4f, 2f), ref rng);

        // Trees: a row between the fence and the path, a scatter behind it, kept off the pond and the paths.
        for (int i = 0; i < 5; i++)
        {
            float z = -22f + i * 11f + rng.Range(-1f, 1f);
            if (MathF.Abs(z - gateZ) < 2.6f) continue;
            StreetFurniture.AddRoundTree(set, new Vector3(-17.6f, 0, z), rng.Range(3.2f, 4.6f), rng.Vary(WorldPalette.Leaves, 0.08f), ref rng);
        }
        int placed = 0;
        for (int attempt = 0; attempt < 40 && placed < 10; attempt++)
        {
            var p = new Vector3(rng.Range(-57f, -24f), 0, rng.Range(-23f, 23f));
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(pondX, pondZ)) < pondR + 2.5f) continue;
            placed++;
            float h = rng.Range(3.5f, 6f);
            if (rng.Chance(0.45f)) StreetFurniture.AddConifer(set, p, h, ref rng);
            else
            {
                var leaves = rng.Chance(0.2f) ? WorldPalette.LeavesAutumn : rng.Chance(0.5f) ? WorldPalette.LeavesLight : WorldPalette.Leaves;
                StreetFurniture.AddRoundTree(set, p, h, leaves, ref rng);
            }
        }
    }

    /// <summary>A round pond: stone rim, water, a basin with a glowing jet in the middle.</summary>
    private static void AddPond(PropMeshSet set, Vector3 centre, float radius)
    {
        set.Part("Pond");
        var b = set.body;
        Span<Vector2> rim = stackalloc Vector2[] { new(0f, radius + 0.5f), new(0.3f, radius + 0.45f), new(0.3f, radius) };
        WorldShapes.AddSpire(b, centre, rim, 14, (_, _) => WorldPalette.Stone, WorldPalette.Stone, CylinderCaps.None);
        Span<Vector3> water = stackalloc Vector3[14];
        for (int i = 0; i < water.Length; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / water.Length;
            water[i] = centre + new Vector3(radius * MathF.Sin(a), 0.2f, radius * MathF.Cos(a));
        }
        b.AddPolygon(water, centre, WorldPalette.Water);
        WorldShapes.AddPillar(b, centre + new Vector3(0, 0.15f, 0), 1.4f, 0.5f, 10, WorldPalette.Stone, WorldPalette.Water.Scaled(1.1f));
        WorldShapes.AddPillar(b, centre + new Vector3(0, 0.6f, 0), 0.25f, 0.9f, 6, WorldPalette.Stone, WorldPalette.Stone);
        Span<Vector2> jet = stackalloc Vector2[] { new(0f, 0.35f), new(0.5f, 0.22f), new(1.3f, 0f) };
        var spray = Color.FromHex(0xCFEFFF);
        WorldShapes.AddSpire(set.lights, centre + new Vector3(0, 1.45f, 0), jet, 6, (_, _) => spray, spray, CylinderCaps.Start);
    }
}
