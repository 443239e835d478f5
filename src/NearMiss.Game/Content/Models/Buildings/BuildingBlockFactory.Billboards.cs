/*
 * Builds the geometry of a road-side block with V-shaped billboards into a PropMeshSet, solid
 * parts going to its body mesh and the glowing lamp faces to its lights mesh. BuildBillboards lays
 * the ground and pads, calls AddBillboardArm twice per billboard and then scatters the greenery.
 * Each arm works out its own directions, wraps them in a BoardFrame and lets AddAd paint in flat
 * (u, v) coordinates on that face. The one WorldRandom is passed by reference throughout, so
 * adding, dropping or reordering a draw changes everything drawn after it.
 */
using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Props;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Buildings;

public static partial class BuildingBlockFactory
{
    /// <summary>
    /// One or two V-shaped billboards on stilts, their point toward the road: one board faces traffic coming
    /// from −z, the other traffic from +z, so one shows whichever side of the road the block stands on. Each
    /// board carries an ad made of coloured shapes and block letters, lamps along its top edge and a catwalk
    /// below; street lamps and bushes around.
    /// </summary>
    internal static void BuildBillboards(PropMeshSet set, ref WorldRandom rng)
    {
        var b = set.body;
        AddGround(set, -InnerEdge, rng.Vary(WorldPalette.LawnDark, 0.05f));
        int count = rng.Chance(0.5f) ? 1 : 2;
        // The first design is drawn from 0 to 4; each later face steps on from it.
        int design = rng.Int(0, AdDesigns - 1);
        for (int i = 0; i < count; i++)
        {
            // A lone V stands near the middle of the block. Two narrower ones stand at z −12.5 and
            // 12.5; each 9 m arm reaches about 5.3 m along z, which leaves some 14 m between the
            // pair.
            float z = count == 1 ? rng.Range(-3f, 3f) : (i == 0 ? -12.5f : 12.5f);
            float width = count == 1 ? 11f : 9f;
            var apex = new Vector3(-17.2f, 0, z);
            set.Part("BillboardPad");
            // The pad's 6.5 m half-length along z just covers the longest arm: 11.3 m from the
            // apex at 55° comes to about 6.48 m.
            WorldShapes.AddPad(b, apex.X - 9f, apex.X + 0.8f, z - 6.5f, z + 6.5f, 0.02f, WorldPalette.Path.Scaled(0.85f));
            for (int arm = 0; arm < 2; arm++)
            {
                AddBillboardArm(set, ref rng, apex, arm == 0 ? -1f : 1f, width, 4.6f, design);
                // Steps on by 1 or 2 and wraps at 5, so two faces built in a row never share a
                // design: after 4 comes 0 or 1. With four faces the last can repeat the first, for
                // instance after steps of 2, 2 and 1.
                design = (design + 1 + rng.Int(0, 1)) % AdDesigns;
            }
        }
        for (int i = 0; i < 2; i++)
            StreetFurniture.AddStreetLamp(set, new Vector3(LampX, 0, -19f + i * 38f), 1f);
        // Allocated once, outside the loop, and refilled for each bush: stack memory is freed only
        // when the method returns, so a stackalloc inside the loop would add up.
        Span<Vector2> bush = stackalloc Vector2[4];
        for (int i = 0; i < 7; i++)
        {
            var p = new Vector3(rng.Range(-40f, -16.5f), 0, rng.Range(-24f, 24f));
            float r = rng.Range(0.6f, 1.1f);
            // Each point is a height and a radius. For r = 1 the bush has radius 0.8 at the
            // ground, swells to 1 at height 0.5, narrows to 0.5 at 1.1 and closes at 1.3, so it
            // needs no cap on top.
            bush[0] = new Vector2(0f, r * 0.8f); bush[1] = new Vector2(r * 0.5f, r);
            bush[2] = new Vector2(r * 1.1f, r * 0.5f); bush[3] = new Vector2(r * 1.3f, 0f);
            // The colour is drawn before the lambda that uses it, as a lambda cannot capture the
            // by-reference rng.
            var c = rng.Vary(WorldPalette.Hedge, 0.12f);
            set.Part("Bush");
            WorldShapes.AddSpire(b, p, bush, 6, (s, k) => c.Scaled(1f + ((s + k) % 3 - 1) * 0.05f), c, CylinderCaps.None);
        }
        // The trees stand behind the boards, whose far ends reach only to about x −26.5.
        StreetFurniture.AddConifer(set, new Vector3(-48f, 0, rng.Range(-15f, 15f)), rng.Range(5f, 6.5f), ref rng);
        StreetFurniture.AddRoundTree(set, new Vector3(-44f, 0, rng.Range(-20f, 20f)), rng.Range(4.5f, 6f), WorldPalette.Leaves, ref rng);
    }

    /// <summary>A board's face: its centre, the reader's right along it, and its outward normal.</summary>
    private readonly record struct BoardFrame(Vector3 centre, Vector3 right, Vector3 normal)
    {
        /// <summary>A point on the face, <paramref name="layer"/> thin layers in front of it.</summary>
        public Vector3 At(float u, float v, int layer) => centre + right * u + Vector3.UnitY * v + normal * (0.015f + layer * 0.012f);

        /// <summary>
        /// Corners are in metres from the face's centre, u to the reader's right and v up. Shapes
        /// that overlap need different layers: layer 0 floats 15 mm off the board and layer 3
        /// floats 51 mm, while two shapes on one layer would lie in the same plane and flicker.
        /// </summary>
        public void Rect(MeshBuilder b, float u0, float v0, float u1, float v1, int layer, Color color) =>
            CarParts.Facing(b, At(u0, v0, layer), At(u0, v1, layer), At(u1, v1, layer), At(u1, v0, layer), normal, color);

        /// <summary>
        /// An ellipse with radii ru and rv, or the part of it between two angles, counted from the
        /// reader's right towards the top. A partial arc is closed by the straight line between its
        /// ends, so 0 to π gives a dome with a flat base.
        /// </summary>
        public void Disc(MeshBuilder b, float u, float v, float ru, float rv, int layer, Color color, float fromAngle = 0f,
            float toAngle = MathF.Tau)
        {
            const int n = 12;
            Span<Vector3> ring = stackalloc Vector3[n + 1];
            for (int i = 0; i <= n; i++)
            {
                float a = fromAngle + (toAngle - fromAngle) * i / n;
                ring[i] = At(u + ru * MathF.Cos(a), v + rv * MathF.Sin(a), layer);
            }
            // On a full turn the 13th point falls on the first, so it is left out; a partial arc
            // needs both ends and keeps all 13. The small tolerance absorbs float rounding in the
            // angles.
            bool full = toAngle - fromAngle >= MathF.Tau - 1e-3f;
            b.AddPolygon(full ? ring[..n] : ring, At(u, v, layer) - normal, color);
        }

        /// <summary>Block letters centred at (u, v), as big as <paramref name="pixel"/> allows within <paramref name="maxWidth"/>.</summary>
        public void Text(MeshBuilder b, string text, float u, float v, float pixel, float maxWidth, int layer, Color color) =>
            BlockFont.Write(b, text, At(u, v, layer), right, Vector3.UnitY, MathF.Min(pixel, maxWidth / BlockFont.Width(text, 1f)), color);
    }

    /// <summary>
    /// One arm of a V billboard from <paramref name="apex"/> outward (−x) and toward z sign <paramref name="side"/>,
    /// facing the road and traffic from that side: board on two stilts, frame, catwalk, lamps, ad.
    /// </summary>
    private static void AddBillboardArm(PropMeshSet set, ref WorldRandom rng, Vector3 apex, float side, float width, float height,
        int design)
    {
        var b = set.body;
        const float phi = 55f * MathF.PI / 180f, bottom = 4.2f, thick = 0.25f;
        // With side ±1 the arm runs along (−0.82, 0, ±0.57) and the face looks along (0.57, 0,
        // ±0.82). The two are at right angles for either sign, so a change to one needs the
        // matching change to the other.
        var along = new Vector3(-MathF.Sin(phi), 0, side * MathF.Cos(phi));
        var normal = new Vector3(MathF.Cos(phi), 0, side * MathF.Sin(phi));
        // This equals the arm's direction for side +1 and its opposite for side −1, which keeps
        // the lettering readable on both arms. Swapping the operands would mirror every ad.
        var right = Vector3.Cross(normal, Vector3.UnitY);
        // The extra 0.3 m keeps the inner edges of the two boards off the apex, so they do not run
        // into each other.
        var mid = apex + along * (width * 0.5f + 0.3f);
        var centre = mid + new Vector3(0, bottom + height * 0.5f, 0);

        // Board: a slab turned to the arm (its own x along the arm, its −z out along the normal).
        set.Part("BillboardBoard");
        // The yaw that turns the slab's own −z onto the normal: about −145° for side +1 and −35°
        // for side −1.
        float yaw = MathF.Atan2(-normal.X, -normal.Z) * 180f / MathF.PI;
        // The slab is set back by half its thickness, so its front lies exactly in the plane of
        // the centre and the painted layers start just ahead of it.
        var turn = MeshBuilder.TRS(centre - normal * (thick * 0.5f), new Vector3(0, yaw, 0));
        var steel = WorldPalette.Metal;
        b.AddBox(Vector3.Zero, new Vector3(width, height, thick), new BoxColors(steel, steel, steel, steel, steel.Scaled(0.8f), steel.Scaled(0.7f)), turn);
        var face = new BoardFrame(centre, right, normal);
        var frame = WorldPalette.DarkMetal;
        float hw = width * 0.5f, hh = height * 0.5f;
        face.Rect(b, -hw, hh - 0.15f, hw, hh, 2, frame);
        face.Rect(b, -hw, -hh, hw, -hh + 0.15f, 2, frame);
        face.Rect(b, -hw, -hh, -hw + 0.15f, hh, 2, frame);
        face.Rect(b, hw - 0.15f, -hh, hw, hh, 2, frame);
        // The ad gets the face less the 0.15 m frame strips: 5.35 by 2.15 m in half sizes on an 11
        // m board. The frame sits on layer 2, so the ad's layers 3 and 4 come out in front of it.
        AddAd(b, face, hw - 0.15f, hh - 0.15f, design, ref rng);

        // Stilts, catwalk and lamps.
        set.Part("BillboardStilts");
        for (int s = -1; s <= 1; s += 2)
        {
            // Feet stand 27% of the width to either side of the middle and 0.2 m behind the face.
            // The posts end at 4.2 m, the height of the board's lower edge.
            var foot = mid + along * (s * width * 0.27f) - normal * 0.2f;
            b.AddBox(foot + new Vector3(0, 0.2f, 0), new Vector3(0.9f, 0.4f, 0.9f), PropPaint.Concrete);
            b.AddBox(foot + new Vector3(0, bottom * 0.5f, 0), new Vector3(0.36f, bottom, 0.36f), steel);
        }
        // The deck is 0.7 m deep and centred 0.35 m out, so it starts at the plane of the face.
        // The rail's further 0.33 m puts it just inside the outer edge.
        var walk = mid + new Vector3(0, bottom - 0.1f, 0) + normal * 0.35f;
        set.Part("BillboardCatwalk");
        b.AddBox(Vector3.Zero, new Vector3(width, 0.08f, 0.7f), frame, MeshBuilder.TRS(walk, new Vector3(0, yaw, 0)));
        b.AddBox(Vector3.Zero, new Vector3(width, 0.05f, 0.05f), frame, MeshBuilder.TRS(walk + new Vector3(0, 0.6f, 0) + normal * 0.33f,
            new Vector3(0, yaw, 0)));
        set.Part("BillboardLamps");
        for (int k = 0; k < 3; k++)
        {
            float u = (k - 1) * width * 0.33f;
            var root = face.At(u, hh, 0);
            CheckpointPropsFactory.AddStrut(b, root, root + normal * 0.9f + new Vector3(0, 0.35f, 0), 0.06f, frame);
            var lamp = root + normal * 0.9f + new Vector3(0, 0.3f, 0);
            b.AddBox(lamp + new Vector3(0, 0.06f, 0), new Vector3(0.4f, 0.12f, 0.4f), frame);
            // The glowing plate is 0.04 m thick and centred 0.02 m lower than the lamp point, so
            // its top touches the underside of the housing and the two boxes do not overlap.
            set.lights.AddBox(lamp - new Vector3(0, 0.02f, 0), new Vector3(0.32f, 0.04f, 0.32f), WorldPalette.LampGlow);
        }
    }

    /// <summary>
    /// Must agree with the switch in AddAd: designs 0 to 3 have their own case and 4 falls to the
    /// default. Raising it without adding a case only makes the sale ad come up more often.
    /// </summary>
    private const int AdDesigns = 5;

    /// <summary>An ad over the face ±hw × ±hh in shapes and letters, one of <see cref="AdDesigns"/> designs.</summary>
    private static void AddAd(MeshBuilder b, BoardFrame f, float hw, float hh, int design, ref WorldRandom rng)
    {
        var white = Color.FromHex(0xF6F4EE);
        // Positions and sizes are fractions of hw and hh, so a design fits both board widths. Only
        // the default design draws from rng, so picking it also changes what is drawn for later
        // arms, bushes and trees.
        switch (design)
        {
            case 0:
            {
                // A cola: red, a white wave, the name, a bottle.
                f.Rect(b, -hw, -hh, hw, hh, 0, Color.FromHex(0xD8232E));
                const int n = 10;
                for (int i = 0; i < n; i++)
                {
                    // Ten strips side by side, each sharing its edge with the next, form a stepped
                    // wave. Their lower edges swing by 0.12 hh around −0.45 hh.
                    float u0 = -hw + 2f * hw * i / n, u1 = -hw + 2f * hw * (i + 1) / n;
                    float v = -hh * 0.45f + MathF.Sin(i * 0.7f) * hh * 0.12f;
                    f.Rect(b, u0, v, u1, v + hh * 0.18f, 1, white);
                }
                f.Text(b, "COLA", -hw * 0.3f, hh * 0.3f, hh * 0.16f, hw * 1.3f, 1, white);
                f.Rect(b, hw * 0.55f, -hh * 0.85f, hw * 0.8f, hh * 0.2f, 2, Color.FromHex(0x5A1A14));
                f.Rect(b, hw * 0.62f, hh * 0.2f, hw * 0.73f, hh * 0.6f, 2, Color.FromHex(0x5A1A14));
                f.Rect(b, hw * 0.55f, -hh * 0.35f, hw * 0.8f, -hh * 0.1f, 3, white);
                f.Text(b, "ICE COLD", -hw * 0.3f, -hh * 0.75f, hh * 0.07f, hw * 1.1f, 2, Color.FromHex(0x8E1018));
                break;
            }
            case 1:
            {
                // A trip to the sea: sunset bands, a striped sun, a palm.
                Span<Color> bands = stackalloc Color[]
                {
                    Color.FromHex(0x3A2A78), Color.FromHex(0x8A3A8E), Color.FromHex(0xE0507A), Color.FromHex(0xF5874A), Color.FromHex(0xFFC65A),
                };
                // Bands run from the top down, each 0.4 hh high: the first covers 0.6 hh to hh,
                // the fourth −0.6 hh to −0.2 hh.
                for (int i = 0; i < bands.Length; i++)
                    f.Rect(b, -hw, hh - 2f * hh * (i + 1) / bands.Length, hw, hh - 2f * hh * i / bands.Length, 0, bands[i]);
                f.Disc(b, hw * 0.35f, -hh * 0.2f, hh * 0.55f, hh * 0.55f, 1, Color.FromHex(0xFFE27A));
                for (int i = 0; i < 3; i++)
                {
                    float v = -hh * 0.35f - i * hh * 0.14f;
                    // The stripes take the fourth band's colour. The first two lie wholly within
                    // that band, so they look like gaps cut through the sun; they are a touch
                    // wider than the disc to cut it from edge to edge.
                    f.Rect(b, hw * 0.35f - hh * 0.56f, v, hw * 0.35f + hh * 0.56f, v + hh * 0.05f, 2, bands[3]);
                }
                // On layer 3 the sea hides the sun's lowest edge, which reaches −0.75 hh, so the
                // sun seems to dip into it.
                f.Rect(b, -hw, -hh, hw, -hh * 0.72f, 3, Color.FromHex(0x2A6E9A));
                f.Rect(b, -hw * 0.62f, -hh * 0.72f, -hw * 0.58f, hh * 0.1f, 3, Color.FromHex(0x2B1E2E));
                for (int i = 0; i < 4; i++)
                {
                    float a = -0.3f + i * 1.2f;
                    // Four flat ellipses spaced 1.2 radians around the top of the trunk make the
                    // crown.
                    f.Disc(b, -hw * 0.6f + MathF.Cos(a) * hh * 0.22f, hh * 0.12f + MathF.Sin(a) * hh * 0.1f, hh * 0.26f, hh * 0.07f, 4,
                        Color.FromHex(0x2B1E2E));
                }
                f.Text(b, "SUNNY BAY", -hw * 0.05f, hh * 0.62f, hh * 0.085f, hw * 1.6f, 4, white);
                break;
            }
            case 2:
            {
                // A new car: blue, speed lines, a red coupé, the model name.
                f.Rect(b, -hw, -hh, hw, hh, 0, Color.FromHex(0x1D4FA8));
                f.Rect(b, -hw, -hh, hw, -hh * 0.55f, 1, Color.FromHex(0x2B3038));
                for (int i = 0; i < 4; i++)
                {
                    float v = -hh * 0.25f + i * hh * 0.16f;
                    // Each higher line stops further left, at −0.2, −0.28, −0.36 and −0.44 hw, all
                    // short of the car's left edge at −0.15 hw.
                    f.Rect(b, -hw * 0.95f, v, -hw * 0.2f - i * hw * 0.08f, v + hh * 0.04f, 1, Color.FromHex(0x8FB4F0));
                }
                var red = Color.FromHex(0xE02A30);
                f.Rect(b, -hw * 0.15f, -hh * 0.5f, hw * 0.8f, -hh * 0.15f, 2, red);
                f.Rect(b, hw * 0.1f, -hh * 0.15f, hw * 0.55f, hh * 0.1f, 2, red.Scaled(0.85f));
                f.Rect(b, hw * 0.15f, -hh * 0.12f, hw * 0.5f, hh * 0.05f, 3, Color.FromHex(0x1A2230));
                // The wheels, one layer ahead of the body, are centred on its lower edge and reach
                // down to −0.64 hh, into the road strip that ends at −0.55 hh.
                f.Disc(b, hw * 0.08f, -hh * 0.5f, hh * 0.14f, hh * 0.14f, 3, Color.FromHex(0x15161A));
                f.Disc(b, hw * 0.62f, -hh * 0.5f, hh * 0.14f, hh * 0.14f, 3, Color.FromHex(0x15161A));
                f.Text(b, "NEW GT", -hw * 0.45f, hh * 0.55f, hh * 0.14f, hw * 0.9f, 1, white);
                f.Text(b, "DRIVE IT", hw * 0.5f, hh * 0.5f, hh * 0.07f, hw * 0.8f, 1, Color.FromHex(0xFFD23C));
                break;
            }
            case 3:
            {
                // A burger: yellow, stacked layers, the name in red.
                f.Rect(b, -hw, -hh, hw, hh, 0, Color.FromHex(0xF6C12C));
                float u = hw * 0.5f, r = hh * 0.62f;
                // The upper half of an ellipse, its flat side at −0.05 hh. The layers below share
                // their edges at −0.05, −0.2 and −0.38 hh without overlapping, which is why they
                // can all use layer 1.
                f.Disc(b, u, -hh * 0.05f, r, r * 0.55f, 1, Color.FromHex(0xC9772E), 0f, MathF.PI);
                f.Rect(b, u - r * 1.05f, -hh * 0.2f, u + r * 1.05f, -hh * 0.05f, 1, Color.FromHex(0x4FA83A));
                f.Rect(b, u - r, -hh * 0.38f, u + r, -hh * 0.2f, 1, Color.FromHex(0x5A2E1A));
                f.Rect(b, u - r * 0.95f, -hh * 0.55f, u + r * 0.95f, -hh * 0.38f, 1, Color.FromHex(0xC9772E));
                // The seeds run from −0.6 r to 0.57 r, where the bun still rises above their top
                // at 0.17 hh.
                for (int i = 0; i < 5; i++)
                    f.Rect(b, u - r * 0.6f + i * r * 0.28f, hh * 0.12f, u - r * 0.55f + i * r * 0.28f, hh * 0.17f, 2, Color.FromHex(0xF6E6B0));
                f.Text(b, "BURGER", -hw * 0.45f, hh * 0.25f, hh * 0.13f, hw * 0.9f, 1, Color.FromHex(0xC8202A));
                f.Text(b, "2 FOR 1", -hw * 0.45f, -hh * 0.45f, hh * 0.09f, hw * 0.8f, 1, Color.FromHex(0x3A2410));
                break;
            }
            default:
            {
                // A sale: teal, a big percentage, bursts of colour.
                f.Rect(b, -hw, -hh, hw, hh, 0, Color.FromHex(0x17A3A4));
                for (int i = 0; i < 6; i++)
                {
                    var c = rng.Pick(WorldPalette.Brands);
                    // The limits keep each whole disc on the ad: the highest centre, 0.8 hh, plus
                    // the 0.18 hh radius is 0.98 hh.
                    f.Disc(b, rng.Range(-0.9f, 0.9f) * hw, rng.Range(-0.8f, 0.8f) * hh, hh * 0.18f, hh * 0.18f, 1, c);
                }
                f.Rect(b, -hw * 0.8f, -hh * 0.15f, hw * 0.8f, hh * 0.75f, 2, Color.FromHex(0x103A4A));
                f.Text(b, "MEGA SALE", 0, hh * 0.3f, hh * 0.11f, hw * 1.5f, 3, white);
                f.Text(b, "50%", 0, -hh * 0.55f, hh * 0.11f, hw, 2, Color.FromHex(0xFFE04A));
                break;
            }
        }
    }
}
