/*
 * Builds a row of house plots into a PropMeshSet, with z running along the block and x growing
 * more negative away from the road. BuildHouses lays ground and sidewalk once, then works plot by
 * plot: it fixes the house's footprint and eaves first, because roof, door, windows, garage, hedge
 * and trees are all placed from them. AddHouseDoor and AddHouseWindow add the wall details. Solid
 * geometry goes to set.body, while lit glass and lamps go to set.lights. All draws come from the
 * caller's rng in sequence, so adding, removing or moving one changes what is built after it.
 */
using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Buildings;

public static partial class BuildingBlockFactory
{
    /// <summary>
    /// Shared by the walls, windows and door, so they move together: eaves sit at 0.3 + 1.6 = 1.9
    /// for one floor and 3.5 for two.
    /// </summary>
    private const float HouseStorey = 1.6f, HousePlinth = 0.3f;

    /// <summary>
    /// Three suburban plots: one- or two-storey houses in pastel colours with gable or hip roofs, chimneys,
    /// framed windows (some lit), a front door with a porch lamp, sometimes a garage and driveway; lawns,
    /// hedges along the sidewalk, mailboxes, garden trees and low fences between the plots.
    /// </summary>
    internal static void BuildHouses(PropMeshSet set, ref WorldRandom rng)
    {
        var b = set.body;
        const float walkEdge = -16.6f, hedgeX = -17.3f;
        AddGround(set, walkEdge, rng.Vary(WorldPalette.Lawn, 0.05f));
        AddSidewalk(set, walkEdge);
        const int plots = 3;
        float plotLen = Length / plots;
        for (int p = 0; p < plots; p++)
        {
            float pz0 = -HalfLength + p * plotLen, pz1 = pz0 + plotLen, pc = (pz0 + pz1) * 0.5f;
            bool garage = rng.Chance(0.5f);
            // A garage caps the width at 9, leaving room beside the house.
            float width = rng.Range(7f, garage ? 9f : 10.5f), depth = rng.Range(6f, 8f);
            float front = -21.5f - rng.Range(0f, 2f), back = front - depth;
            // With a garage the house shifts 1.8 toward low z, which frees the hz1 side where the
            // garage stands.
            float hz0 = pc - width * 0.5f + (garage ? -1.8f : rng.Range(-1f, 1f)), hz1 = hz0 + width;
            int floors = rng.Chance(0.55f) ? 2 : 1;
            var wall = rng.Pick(WorldPalette.HouseWalls);
            var roof = rng.Vary(rng.Pick(WorldPalette.HouseRoofs));
            float eaves = HousePlinth + floors * HouseStorey;

            // Plinth, walls, roof, chimney.
            set.Part("House");
            b.AddBox(new Vector3((back + front) * 0.5f, HousePlinth * 0.5f, (hz0 + hz1) * 0.5f),
                new Vector3(depth + 0.2f, HousePlinth, width + 0.2f), WorldPalette.Stone);
            WorldShapes.AddBlock(b, new Vector3(back, HousePlinth, hz0), new Vector3(front, eaves, hz1),
                new BoxColors(roof, wall, wall.Scaled(0.92f), wall, wall.Scaled(0.96f), wall.Scaled(0.96f)));
            float rise = rng.Range(1.5f, 2.3f);
            if (rng.Chance(0.6f))
                WorldShapes.AddGableRoof(b, new Vector2(back, hz0), new Vector2(front, hz1), eaves, rise, 0.4f, roof, wall.Scaled(0.7f), wall);
            else
                WorldShapes.AddHipRoof(b, new Vector2(back, hz0), new Vector2(front, hz1), eaves, rise, 0.4f, roof, wall.Scaled(0.75f));
            float chimneyZ = rng.Chance(0.5f) ? hz0 + 1.2f : hz1 - 1.2f;
            // The box is placed by its centre, so it runs from 0.2 to 1.3 times the rise above the
            // eaves: the foot is sunk in the roof and the top clears it.
            b.AddBox(new Vector3(back + depth * 0.3f, eaves + rise * 0.75f, chimneyZ), new Vector3(0.6f, rise * 1.1f, 0.6f),
                Color.FromHex(0x9A5A45));

            // Front door with a porch roof and lamp, windows on the road face and the ends.
            float doorZ = rng.Chance(0.5f) ? hz0 + width * 0.3f : hz1 - width * 0.3f;
            AddHouseDoor(set, front, doorZ, wall);
            var litColor = WorldPalette.LitWindows[rng.Int(0, 1)];
            float litChance = rng.Range(0.25f, 0.55f);
            for (int f = 0; f < floors; f++)
            {
                float y = HousePlinth + f * HouseStorey + HouseStorey * 0.55f;
                int n = Math.Max(2, (int)(width / 2.4f));
                for (int k = 0; k < n; k++)
                {
                    // Each window is centred in one of n equal bays: a width of 7 gives n = 2, at
                    // 1.75 and 5.25 from hz0.
                    float wz = hz0 + (k + 0.5f) * width / n;
                    // Leaves out ground-floor windows that would crowd the door. With width 7 and
                    // the door 2.1 from hz0, the window at 1.75 is dropped; the upper floor keeps
                    // its own.
                    if (f == 0 && MathF.Abs(wz - doorZ) < 1.1f) continue;
                    AddHouseWindow(set, new Vector3(front, y, wz), Vector3.UnitX, rng.Chance(litChance), litColor);
                }
                for (int e = -1; e <= 1; e += 2)
                {
                    float ez = e < 0 ? hz0 : hz1;
                    // e doubles as the outward z direction of the end wall; the window sits 15% of
                    // the depth toward the road from the middle.
                    AddHouseWindow(set, new Vector3((back + front) * 0.5f + depth * 0.15f, y, ez), new Vector3(0, 0, e),
                        rng.Chance(litChance), litColor);
                }
            }

            // Garage and driveway, or a garden tree on that side.
            float gz0 = hz1 + 0.1f, gz1 = MathF.Min(gz0 + 4f, pz1 - 0.8f);
            // A garage that was drawn but doesn't fit falls through to the tree. The hedge's endB
            // repeats this test, so change both together.
            if (garage && gz1 - gz0 > 3f)
            {
                set.Part("Garage");
                float gBack = front - 5.5f;
                WorldShapes.AddBlock(b, new Vector3(gBack, 0, gz0), new Vector3(front - 0.3f, 2.1f, gz1),
                    new BoxColors(WorldPalette.RoofGrey, wall, wall.Scaled(0.92f), wall, wall.Scaled(0.96f), wall.Scaled(0.96f)));
                b.AddBox(new Vector3((gBack + front - 0.3f) * 0.5f, 2.15f, (gz0 + gz1) * 0.5f), new Vector3(5.6f, 0.12f, gz1 - gz0 + 0.3f), roof);
                float dz0 = gz0 + 0.4f, dz1 = gz1 - 0.4f;
                for (int i = 0; i < 6; i++)
                {
                    // Slats 0.25 high at a pitch of 0.28 leave thin gaps, and the last ends at
                    // 1.75, under the 2.1 wall top.
                    float y = 0.1f + i * 0.28f;
                    WorldShapes.AddPanel(b, new Vector3(front - 0.27f, y, dz0), new Vector3(0, 0, dz1 - dz0), new Vector3(0, 0.25f, 0),
                        Color.FromHex(0xE4E2DC).Scaled(i % 2 == 0 ? 1f : 0.9f));
                }
                WorldShapes.AddPad(b, front - 0.3f, walkEdge, gz0 + 0.2f, gz1 - 0.2f, 0.03f, WorldPalette.Paving.Scaled(0.85f));
            }
            else
            {
                StreetFurniture.AddRoundTree(set, new Vector3(front + 1.5f, 0, MathF.Min(hz1 + 2.4f, pz1 - 1.5f)), rng.Range(3.5f, 5f),
                    rng.Chance(0.2f) ? WorldPalette.LeavesAutumn : WorldPalette.Leaves, ref rng);
            }

            // Path to the sidewalk through a gap in the hedge; the mailbox beside it.
            set.Part("GardenPath");
            WorldShapes.AddPad(b, front, walkEdge, doorZ - 0.5f, doorZ + 0.5f, 0.03f, WorldPalette.Paving);
            var hedge = rng.Vary(WorldPalette.Hedge, 0.1f);
            float hedgeH = rng.Range(0.5f, 0.8f);
            float gapA = doorZ - 0.8f, gapB = doorZ + 0.8f;
            // Stops the hedge at the garage's near side so that it doesn't cross the driveway.
            float endB = garage && gz1 - gz0 > 3f ? gz0 : pz1 - 0.3f;
            // Runs of 0.5 or less are left out, which also covers a negative length when the door
            // is close to the plot's edge.
            if (gapA - (pz0 + 0.3f) > 0.5f)
                StreetFurniture.AddHedge(set, new Vector3(hedgeX - 0.5f, 0, pz0 + 0.3f), new Vector3(hedgeX, hedgeH, gapA), hedge);
            if (endB - gapB > 0.5f)
                StreetFurniture.AddHedge(set, new Vector3(hedgeX - 0.5f, 0, gapB), new Vector3(hedgeX, hedgeH, endB), hedge);
            // At x = -16.95 the mailbox stands midway between the hedge face and the sidewalk
            // edge.
            StreetFurniture.AddMailbox(set, new Vector3(walkEdge - 0.35f, 0, gapA - 0.35f), rng.Pick(WorldPalette.Brands));

            // A tree or two behind the house, a fence along the plot's far edge.
            StreetFurniture.AddRoundTree(set, new Vector3(back - rng.Range(3f, 8f), 0, pc + rng.Range(-5f, 5f)), rng.Range(4f, 6f),
                rng.Chance(0.5f) ? WorldPalette.Leaves : WorldPalette.LeavesLight, ref rng);
            if (rng.Chance(0.5f))
                StreetFurniture.AddConifer(set, new Vector3(back - rng.Range(8f, 14f), 0, pc + rng.Range(-5f, 5f)), rng.Range(4f, 6f), ref rng);
            // Fences only the boundaries between plots, so the last plot adds none; it starts 0.1
            // behind the hedge.
            if (p < plots - 1)
                StreetFurniture.AddFence(set, new Vector3(hedgeX - 0.6f, 0, pz1), new Vector3(back - 6f, 0, pz1), 0.8f, 2f,
                    Color.FromHex(0xEDEBE4), pickets: true);
        }
    }

    /// <summary>A framed window on a house wall: white frame, glass lit or dark, facing <paramref name="normal"/>.</summary>
    private static void AddHouseWindow(PropMeshSet set, Vector3 centre, Vector3 normal, bool lit, Color litColor)
    {
        // Gives +z for a +x normal, matching the edge order of the door panels. Swapping the
        // operands would reverse the panels' winding.
        var right = Vector3.Cross(normal, Vector3.UnitY);
        var up = Vector3.UnitY;
        const float fw = 0.9f, fh = 0.95f, gw = 0.72f, gh = 0.78f;
        // Frame, glass and bar sit 0.02, 0.04 and 0.05 off the wall, so each layer shows in front
        // of the last and none is coplanar with the wall.
        WorldShapes.AddPanel(set.body, centre + normal * 0.02f - right * (fw * 0.5f) - up * (fh * 0.5f), right * fw, up * fh,
            WorldPalette.WindowFrame);
        var glassAt = centre + normal * 0.04f - right * (gw * 0.5f) - up * (gh * 0.5f);
        if (lit) WorldShapes.AddPanel(set.lights, glassAt, right * gw, up * gh, litColor);
        else WorldShapes.AddPanel(set.body, glassAt, right * gw, up * gh, WorldPalette.WindowDark);
        // The glazing bar.
        WorldShapes.AddPanel(set.body, centre + normal * 0.05f - right * 0.025f - up * (gh * 0.5f), right * 0.05f, up * gh,
            WorldPalette.WindowFrame);
    }

    /// <summary>A front door on the road face at x, z: door, frame, step, porch roof and lamp.</summary>
    private static void AddHouseDoor(PropMeshSet set, float x, float z, Color wall)
    {
        var b = set.body;
        // Starts 0.05 below the plinth top, where the plinth's 0.1 projection hides the lower
        // edge.
        WorldShapes.AddPanel(b, new Vector3(x + 0.02f, HousePlinth - 0.05f, z - 0.45f), new Vector3(0, 0, 0.9f), new Vector3(0, 1.4f, 0),
            WorldPalette.WindowFrame);
        WorldShapes.AddPanel(b, new Vector3(x + 0.04f, HousePlinth, z - 0.34f), new Vector3(0, 0, 0.68f), new Vector3(0, 1.25f, 0),
            WorldPalette.Door);
        b.AddBox(new Vector3(x + 0.35f, 0.1f, z), new Vector3(0.7f, 0.2f, 1.3f), WorldPalette.Stone);
        // The slab spans heights 1.8 to 1.9: above the door frame's top at 1.65, and level with
        // the eaves of a one-storey house.
        b.AddBox(new Vector3(x + 0.45f, HousePlinth + 1.55f, z), new Vector3(0.9f, 0.1f, 1.5f), wall.Scaled(0.7f));
        set.lights.AddBox(new Vector3(x + 0.05f, HousePlinth + 1.3f, z + 0.62f), new Vector3(0.08f, 0.14f, 0.1f), WorldPalette.LampGlow);
    }
}
