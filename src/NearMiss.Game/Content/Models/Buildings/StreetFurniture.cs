using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Props;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Buildings;

/// <summary>
/// Small road-side pieces in game units: street and park lamps (their lamps in the lights mesh), trees of two
/// kinds, hedges, benches, mailboxes, fences, bins and flower beds. Each piece is a part of its own.
/// </summary>
public static class StreetFurniture
{
    /// <summary>Street lamp height, game units.</summary>
    public const float LampHeight = 4.5f;

    /// <summary>
    /// A street lamp standing at <paramref name="foot"/>: a tapered grey pole, an arm reaching 1.3 toward x sign
    /// <paramref name="armToward"/> (the road), a flat lamp head with its glowing lens underneath.
    /// </summary>
    public static void AddStreetLamp(PropMeshSet set, Vector3 foot, float armToward)
    {
        set.Part("StreetLamp");
        var b = set.body;
        var pole = WorldPalette.Metal;
        b.AddBox(foot + new Vector3(0, 0.2f, 0), new Vector3(0.32f, 0.4f, 0.32f), WorldPalette.DarkMetal);
        b.AddTaperedBox(foot + new Vector3(0, 0.4f, 0), new Vector2(0.16f, 0.16f), new Vector2(0.09f, 0.09f), LampHeight - 0.5f,
            Vector2.Zero, pole);
        float top = LampHeight - 0.1f, reach = 1.3f * armToward;
        b.AddBox(foot + new Vector3(reach * 0.5f, top, 0), new Vector3(MathF.Abs(reach) + 0.08f, 0.07f, 0.07f), pole);
        var head = foot + new Vector3(reach, top - 0.02f, 0);
        b.AddBevelBox(head, new Vector3(0.6f, 0.12f, 0.28f), 0.03f, WorldPalette.DarkMetal);
        set.lights.AddBox(head + new Vector3(0, -0.07f, 0), new Vector3(0.48f, 0.04f, 0.2f), WorldPalette.LampGlow);
    }

    /// <summary>A short park lamp: dark post with a glowing globe on top, 3.0 high.</summary>
    public static void AddParkLamp(PropMeshSet set, Vector3 foot)
    {
        set.Part("ParkLamp");
        var b = set.body;
        b.AddBox(foot + new Vector3(0, 0.15f, 0), new Vector3(0.26f, 0.3f, 0.26f), WorldPalette.DarkMetal);
        b.AddBox(foot + new Vector3(0, 1.4f, 0), new Vector3(0.08f, 2.5f, 0.08f), WorldPalette.DarkMetal);
        b.AddBox(foot + new Vector3(0, 2.7f, 0), new Vector3(0.2f, 0.1f, 0.2f), WorldPalette.DarkMetal);
        Span<Vector2> globe = stackalloc Vector2[] { new(0f, 0.1f), new(0.12f, 0.2f), new(0.3f, 0.17f), new(0.4f, 0f) };
        var glow = WorldPalette.LampGlow;
        WorldShapes.AddSpire(set.lights, foot + new Vector3(0, 2.75f, 0), globe, 7, (_, _) => glow, glow, CylinderCaps.Start);
    }

    /// <summary>
    /// A broad-leaved tree <paramref name="height"/> tall: a trunk and a faceted round crown in
    /// <paramref name="leaves"/>, its facets shaded a little differently.
    /// </summary>
    public static void AddRoundTree(PropMeshSet set, Vector3 foot, float height, Color leaves, ref WorldRandom rng)
    {
        set.Part("Tree");
        var b = set.body;
        float trunkH = height * 0.42f, crownH = height - trunkH * 0.8f, r = height * 0.3f;
        WorldShapes.AddPillar(b, foot, 0.06f + height * 0.02f, trunkH, 6, WorldPalette.Trunk, WorldPalette.Trunk);
        Span<Vector2> crown = stackalloc Vector2[]
        {
            new(0f, r * 0.45f), new(crownH * 0.22f, r * 0.95f), new(crownH * 0.55f, r), new(crownH * 0.85f, r * 0.6f), new(crownH, 0f),
        };
        float shade = rng.Range(-0.05f, 0.05f);
        var c = leaves;
        WorldShapes.AddSpire(b, foot + new Vector3(0, trunkH * 0.8f, 0), crown, 7,
            (segment, sector) => c.Scaled(1f + shade + ((segment * 3 + sector * 5) % 4 - 1.5f) * 0.035f), c.Scaled(0.8f));
    }

    /// <summary>A conifer <paramref name="height"/> tall: a short trunk under three stacked cones.</summary>
    public static void AddConifer(PropMeshSet set, Vector3 foot, float height, ref WorldRandom rng)
    {
        set.Part("Conifer");
        var b = set.body;
        var c = rng.Vary(WorldPalette.Conifer, 0.08f);
        float trunkH = height * 0.18f;
        WorldShapes.AddPillar(b, foot, 0.05f + height * 0.018f, trunkH + 0.2f, 5, WorldPalette.Trunk, WorldPalette.Trunk);
        float r = height * 0.24f;
        Span<Vector2> cone = stackalloc Vector2[2];
        for (int i = 0; i < 3; i++)
        {
            float y0 = trunkH + i * height * 0.24f, h = height * (0.42f - i * 0.06f), ri = r * (1f - i * 0.26f);
            cone[0] = new Vector2(0f, ri);
            cone[1] = new Vector2(h, 0f);
            var ci = c.Scaled(1f + i * 0.05f);
            WorldShapes.AddSpire(b, foot + new Vector3(0, y0, 0), cone, 7, (_, sector) => ci.Scaled(1f + (sector % 3 - 1) * 0.04f),
                ci.Scaled(0.7f), CylinderCaps.Start);
        }
    }

    /// <summary>A clipped hedge from <paramref name="min"/> to <paramref name="max"/>, its top lighter.</summary>
    public static void AddHedge(PropMeshSet set, Vector3 min, Vector3 max, Color color)
    {
        set.Part("Hedge");
        var b = set.body;
        WorldShapes.AddBlock(b, min, max, BoxColors.TopAndSides(color.Scaled(1.15f), color));
    }

    /// <summary>A park bench along z at <paramref name="centre"/>, its seat facing x sign <paramref name="facing"/>.</summary>
    public static void AddBench(PropMeshSet set, Vector3 centre, float facing)
    {
        set.Part("Bench");
        var b = set.body;
        var wood = WorldPalette.Wood;
        var iron = WorldPalette.DarkMetal;
        b.AddBox(centre + new Vector3(0, 0.26f, 0), new Vector3(0.36f, 0.05f, 1.2f), wood);
        b.AddBox(centre + new Vector3(-facing * 0.18f, 0.48f, 0), new Vector3(0.05f, 0.26f, 1.2f), wood);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(centre + new Vector3(0, 0.13f, s * 0.5f), new Vector3(0.34f, 0.26f, 0.05f), iron);
            b.AddBox(centre + new Vector3(-facing * 0.18f, 0.42f, s * 0.5f), new Vector3(0.05f, 0.34f, 0.05f), iron);
        }
    }

    /// <summary>A mailbox on a post at <paramref name="foot"/>, its flag up.</summary>
    public static void AddMailbox(PropMeshSet set, Vector3 foot, Color color)
    {
        set.Part("Mailbox");
        var b = set.body;
        b.AddBox(foot + new Vector3(0, 0.32f, 0), new Vector3(0.07f, 0.64f, 0.07f), WorldPalette.Wood);
        b.AddBevelBox(foot + new Vector3(0, 0.72f, 0), new Vector3(0.2f, 0.18f, 0.34f), 0.05f, color);
        b.AddBox(foot + new Vector3(-0.11f, 0.82f, -0.08f), new Vector3(0.02f, 0.14f, 0.05f), CarPaint.Red);
    }

    /// <summary>
    /// A fence from <paramref name="from"/> to <paramref name="to"/> on the ground: posts every
    /// <paramref name="spacing"/>, two rails (cut along z for the world bend), optional pickets between posts.
    /// </summary>
    public static void AddFence(PropMeshSet set, Vector3 from, Vector3 to, float height, float spacing, Color color, bool pickets = false)
    {
        set.Part("Fence");
        var b = set.body;
        var d = to - from;
        float length = d.Length();
        if (length < 1e-3f) return;
        var dir = d / length;
        int posts = Math.Max(1, (int)MathF.Round(length / spacing));
        for (int i = 0; i <= posts; i++)
        {
            var p = from + d * (i / (float)posts);
            b.AddBox(p + new Vector3(0, height * 0.5f, 0), new Vector3(0.09f, height, 0.09f), color);
        }
        for (int r = 0; r < 2; r++)
        {
            float y = height * (r == 0 ? 0.35f : 0.82f);
            int pieces = WorldShapes.Pieces(MathF.Abs(d.Z));
            for (int k = 0; k < pieces; k++)
            {
                var a = from + d * (k / (float)pieces);
                var c = from + d * ((k + 1) / (float)pieces);
                CheckpointPropsFactory.AddStrut(b, a + new Vector3(0, y, 0), c + new Vector3(0, y, 0), 0.05f, color);
            }
        }
        if (!pickets) return;
        int count = (int)(length / 0.22f);
        var side = Vector3.Normalize(new Vector3(dir.Z, 0, -dir.X)) * 0.04f;
        for (int i = 1; i < count; i++)
        {
            var p = from + dir * (i * 0.22f) + side;
            b.AddBox(p + new Vector3(0, height * 0.45f, 0), new Vector3(MathF.Abs(dir.Z) * 0.02f + MathF.Abs(dir.X) * 0.1f + 0.02f,
                height * 0.9f, MathF.Abs(dir.X) * 0.02f + MathF.Abs(dir.Z) * 0.1f + 0.02f), color);
        }
    }

    /// <summary>A litter bin: a dark cylinder with a lighter rim.</summary>
    public static void AddBin(PropMeshSet set, Vector3 foot)
    {
        set.Part("Bin");
        var b = set.body;
        WorldShapes.AddPillar(b, foot, 0.16f, 0.5f, 8, Color.FromHex(0x3E5A45), Color.FromHex(0x1E2520));
    }

    /// <summary>A raised bed of flowers: a stone edge with dots of colour on soil.</summary>
    public static void AddFlowerBed(PropMeshSet set, Vector3 centre, Vector2 size, ref WorldRandom rng)
    {
        set.Part("FlowerBed");
        var b = set.body;
        b.AddBox(centre + new Vector3(0, 0.12f, 0), new Vector3(size.X, 0.24f, size.Y), WorldPalette.Stone);
        b.AddBox(centre + new Vector3(0, 0.245f, 0), new Vector3(size.X - 0.16f, 0.02f, size.Y - 0.16f), Color.FromHex(0x5A4030));
        Span<Color> flowers = stackalloc Color[] { Color.FromHex(0xE8413C), Color.FromHex(0xF5C431), Color.FromHex(0xF2F0E8), Color.FromHex(0xC855C8) };
        int n = (int)(size.X * size.Y * 5f);
        for (int i = 0; i < n; i++)
        {
            var p = centre + new Vector3(rng.Range(-0.5f, 0.5f) * (size.X - 0.3f), 0.3f, rng.Range(-0.5f, 0.5f) * (size.Y - 0.3f));
            b.AddBox(p, new Vector3(0.12f, 0.1f, 0.12f), flowers[rng.Int(0, flowers.Length - 1)]);
        }
    }
}
