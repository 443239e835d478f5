using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Road;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Props;

/// <summary>
/// Checkpoint props and road furniture, built in game units (the scale the road and the scaled cars share):
/// the toll gate, the jump ramp, the coin, stage signs, cones, concrete barriers, arrow boards and the camera
/// crane of the photo-finish zone. Each returns its root object; its geometry sits in children "Body" (lit)
/// and "Lights" (the unlit, emissive lights material), so a prop costs one or two draw calls.
/// </summary>
public static partial class CheckpointPropsFactory
{
    public const string TollGateName = "TollGate";

    /// <summary>Height of the underside of the toll gate's canopy; the sign stands on top of it.</summary>
    public const float CanopyBottom = 3.4f, CanopyTop = 3.95f;
    /// <summary>The canopy's half width along x and half depth along z.</summary>
    public const float CanopyHalfWidth = 9.6f, CanopyHalfDepth = 2.2f;
    /// <summary>
    /// Within <see cref="LaneHalfClearWidth"/> of every lane centre nothing of the toll gate comes lower than this
    /// (a scaled truck or bus is under 1.9 high, a scaled car about 1.05 wide).
    /// </summary>
    public const float LaneClearance = 2.0f, LaneHalfClearWidth = 0.55f;

    /// <summary>
    /// A toll gate across the road (x −9.6..9.6, z −2.2..2.2 around its origin): a canopy 3.4 high with lamps
    /// under it and along its front, a big "CHECKPOINT" sign on top (its letters glowing, facing −z toward the
    /// approaching car and +z), booths with raised red-and-white barrier arms. By default the four booths stand
    /// at the edges, two a side on the kerbs and verge (x ±6.9, ±8.6), leaving the whole paved road open; with
    /// <paramref name="laneIslands"/> four slim booths stand on the lane lines (x ±1.24, ±3.72) instead, still
    /// leaving every lane centre clear. Within ±<see cref="LaneHalfClearWidth"/> of a lane centre nothing comes lower
    /// than <see cref="LaneClearance"/>.
    /// </summary>
    public static SceneObject TollGate(Engine engine, ContentMaterials mats, Transform? parent, bool laneIslands = false)
    {
        var set = new PropMeshSet();
        AddCanopy(set);
        AddCheckpointSign(set);
        if (laneIslands)
        {
            for (int i = 0; i < 4; i++)
            {
                float x = (i - 1.5f) * RoadSectionFactory.LaneWidth;
                AddBooth(set, x, 0.8f, 2.2f, 2.3f);
                // Each island raises its arm over the lane on its right.
                AddRaisedArm(set, new Vector3(x + 0.4f, 0.95f, -1.3f), 1, 1.8f, 80f);
            }
            for (int s = -1; s <= 1; s += 2)
            {
                AddColumn(set.body, new Vector3(s * 8.9f, 0, -1.5f));
                AddColumn(set.body, new Vector3(s * 8.9f, 0, 1.5f));
                // The outer lanes' arms come from the edges.
                AddRaisedArm(set, new Vector3(s * 6.4f, 0.95f, -1.3f), -s, 1.8f, 80f);
                set.body.AddBox(new Vector3(s * 6.55f, 0.5f, -1.3f), new Vector3(0.3f, 1.0f, 0.3f), PropPaint.SafetyYellow);
            }
        }
        else
        {
            for (int s = -1; s <= 1; s += 2)
            {
                AddBooth(set, s * 6.9f, 1.2f, 2.6f, 2.5f);
                AddBooth(set, s * 8.6f, 1.2f, 2.6f, 2.5f);
                AddColumn(set.body, new Vector3(s * 9.35f, 0, -1.7f));
                AddColumn(set.body, new Vector3(s * 9.35f, 0, 1.7f));
                AddRaisedArm(set, new Vector3(s * 6.3f, 1.0f, -1.5f), -s, 2.6f, 58f);
            }
        }
        return set.Build(engine, mats, TollGateName, parent, mats.lights);
    }

    private static void AddCanopy(PropMeshSet set)
    {
        var b = set.body;
        float w = CanopyHalfWidth, d = CanopyHalfDepth;
        WorldShapes.AddBlock(b, new Vector3(-w, CanopyBottom, -d), new Vector3(w, CanopyTop, d),
            new BoxColors(PropPaint.CanopyWhite, PropPaint.CanopyWhite, PropPaint.Steel, PropPaint.Steel, PropPaint.CanopyWhite,
                PropPaint.CanopyWhite));
        // Underside, a little darker, with a lamp panel over every lane.
        CarParts.Facing(b, new Vector3(-w, CanopyBottom, -d), new Vector3(-w, CanopyBottom, d), new Vector3(w, CanopyBottom, d),
            new Vector3(w, CanopyBottom, -d), -Vector3.UnitY, Color.FromHex(0xB9BDC2));
        foreach (float lane in RoadSectionFactory.LaneCenters)
        {
            float y = CanopyBottom - 0.02f;
            CarParts.Facing(set.lights, new Vector3(lane - 0.7f, y, -1.4f), new Vector3(lane - 0.7f, y, 1.4f),
                new Vector3(lane + 0.7f, y, 1.4f), new Vector3(lane + 0.7f, y, -1.4f), -Vector3.UnitY, PropPaint.Glow(0xFFF6DC));
        }
        // A coloured fascia band on both long faces, with a row of lamps along the front and back.
        for (int f = -1; f <= 1; f += 2)
        {
            float z = f * (d + 0.02f);
            var normal = new Vector3(0, 0, f);
            Band(b, z, normal, -w, w, CanopyBottom + 0.18f, CanopyTop - 0.08f, Color.FromHex(0x1E56B4));
            Band(b, z, normal, -w, w, CanopyTop - 0.08f, CanopyTop, PropPaint.SafetyYellow);
            const int lamps = 28;
            for (int i = 0; i < lamps; i++)
            {
                float x = -w + 0.4f + i * (2f * w - 0.8f) / (lamps - 1);
                var c = (i & 1) == 0 ? PropPaint.Glow(0xFFD84A) : PropPaint.Glow(0xFFFFFF);
                Band(set.lights, z + f * 0.01f, normal, x - 0.1f, x + 0.1f, CanopyBottom + 0.04f, CanopyBottom + 0.15f, c);
            }
        }
    }

    /// <summary>The sign board on the canopy: "CHECKPOINT" in glowing block letters on both faces, a glowing border.</summary>
    private static void AddCheckpointSign(PropMeshSet set)
    {
        const string text = "CHECKPOINT";
        const float pixel = 0.21f, margin = 0.42f, depth = 0.3f;
        float halfW = BlockFont.Width(text, pixel) * 0.5f + margin;
        float bottom = CanopyTop, top = bottom + BlockFont.Height(pixel) + margin * 2f;
        var b = set.body;
        b.AddBox(new Vector3(0, (bottom + top) * 0.5f, 0), new Vector3(halfW * 2f, top - bottom, depth), PropPaint.SignNavy);
        // Struts behind the board.
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * (halfW - 1.2f), bottom + 0.5f, 0.4f), new Vector3(0.2f, 1.0f, 0.5f), PropPaint.Steel);
        var letters = PropPaint.Glow(0xFFD23C);
        var border = PropPaint.Glow(0xFF5A3C);
        float mid = (bottom + top) * 0.5f;
        for (int f = -1; f <= 1; f += 2)
        {
            float z = f * (depth * 0.5f + 0.02f);
            var right = f < 0 ? Vector3.UnitX : -Vector3.UnitX;
            BlockFont.Write(set.lights, text, new Vector3(0, mid, z), right, Vector3.UnitY, pixel, letters);
            var normal = new Vector3(0, 0, f);
            const float t = 0.1f, inset = 0.12f;
            float x0 = -halfW + inset, x1 = halfW - inset, y0 = bottom + inset, y1 = top - inset;
            Band(set.lights, z, normal, x0, x1, y1 - t, y1, border);
            Band(set.lights, z, normal, x0, x1, y0, y0 + t, border);
            Band(set.lights, z, normal, x0, x0 + t, y0 + t, y1 - t, border);
            Band(set.lights, z, normal, x1 - t, x1, y0 + t, y1 - t, border);
        }
    }

    /// <summary>
    /// A toll booth centred at x on a kerbed island: white cabin with windows all round, a coloured roof cap,
    /// and a yellow-and-black nose at the approach end.
    /// </summary>
    private static void AddBooth(PropMeshSet set, float x, float width, float length, float height)
    {
        var b = set.body;
        float hw = width * 0.5f, hl = length * 0.5f;
        // Island: kerb slab, longer than the booth, with a striped nose toward −z.
        b.AddBox(new Vector3(x, 0.1f, 0), new Vector3(width + 0.3f, 0.2f, length + 1.6f), PropPaint.Concrete);
        float noseZ = -hl - 0.8f;
        for (int i = 0; i < 4; i++)
        {
            var c = (i & 1) == 0 ? PropPaint.SafetyYellow : PropPaint.SafetyBlack;
            float z0 = noseZ + i * 0.2f;
            b.AddBox(new Vector3(x, 0.21f, z0 + 0.1f), new Vector3(width + 0.32f, 0.02f, 0.2f), c);
        }
        b.AddBox(new Vector3(x, 0.45f, noseZ + 0.15f), new Vector3(width + 0.1f, 0.5f, 0.3f), PropPaint.SafetyYellow);
        for (int i = 0; i < 3; i++)
            b.AddBox(Vector3.Zero, new Vector3(0.12f, 0.62f, 0.02f), PropPaint.SafetyBlack,
                MeshBuilder.TRS(new Vector3(x - hw * 0.6f + i * hw * 0.6f, 0.45f, noseZ - 0.005f), new Vector3(0, 0, 35f)));
        // Cabin.
        float y0 = 0.2f, y1 = height;
        var wall = Color.FromHex(0xF1F1EC);
        b.AddBox(new Vector3(x, (y0 + y1) * 0.5f, 0), new Vector3(width, y1 - y0, length), wall);
        // Windows on every side: a glass band from waist to near the top.
        float wy0 = y0 + 0.9f, wy1 = y1 - 0.25f;
        var glass = Color.FromHex(0x2E4A66);
        for (int s = -1; s <= 1; s += 2)
        {
            float fx = x + s * (hw + 0.01f);
            CarParts.Facing(b, new Vector3(fx, wy0, -hl + 0.15f), new Vector3(fx, wy1, -hl + 0.15f), new Vector3(fx, wy1, hl - 0.15f),
                new Vector3(fx, wy0, hl - 0.15f), new Vector3(s, 0, 0), glass);
            float fz = s * (hl + 0.01f);
            CarParts.Facing(b, new Vector3(x - hw + 0.12f, wy0, fz), new Vector3(x - hw + 0.12f, wy1, fz), new Vector3(x + hw - 0.12f, wy1, fz),
                new Vector3(x + hw - 0.12f, wy0, fz), new Vector3(0, 0, s), glass);
        }
        // A warm lit window strip inside the glass reads as a manned booth at night.
        set.lights.AddBox(new Vector3(x, wy1 - 0.08f, 0), new Vector3(width - 0.1f, 0.06f, length - 0.4f), PropPaint.Glow(0xFFE2A8));
        b.AddBox(new Vector3(x, y1 + 0.08f, 0), new Vector3(width + 0.2f, 0.16f, length + 0.2f), Color.FromHex(0x1E56B4));
        // A green "open" lamp over the approach end.
        set.lights.AddBox(new Vector3(x, y1 - 0.1f, -hl - 0.03f), new Vector3(0.3f, 0.18f, 0.04f), PropPaint.Glow(0x3CFF6E));
    }

    /// <summary>A steel column from the ground to the canopy, on a concrete foot.</summary>
    private static void AddColumn(MeshBuilder b, Vector3 foot)
    {
        b.AddBox(foot + new Vector3(0, 0.15f, 0), new Vector3(0.6f, 0.3f, 0.6f), PropPaint.Concrete);
        b.AddBox(foot + new Vector3(0, CanopyBottom * 0.5f, 0), new Vector3(0.34f, CanopyBottom, 0.34f), PropPaint.Steel);
    }

    /// <summary>
    /// A barrier arm raised to <paramref name="angle"/> degrees above horizontal, hinged at
    /// <paramref name="pivot"/> on a post, reaching toward x sign <paramref name="toward"/>; red and white bands.
    /// </summary>
    private static void AddRaisedArm(PropMeshSet set, Vector3 pivot, int toward, float length, float angle)
    {
        var b = set.body;
        b.AddBox(pivot + new Vector3(0, -pivot.Y * 0.5f, 0), new Vector3(0.26f, pivot.Y, 0.26f), PropPaint.DarkSteel);
        b.AddBox(pivot + new Vector3(0, 0.02f, 0), new Vector3(0.34f, 0.34f, 0.3f), PropPaint.SafetyYellow);
        float rad = angle * MathF.PI / 180f;
        var dir = new Vector3(toward * MathF.Cos(rad), MathF.Sin(rad), 0);
        // Tilt about z: the arm's own +x runs along dir.
        var tilt = MeshBuilder.TRS(Vector3.Zero, new Vector3(0, 0, toward > 0 ? angle : 180f - angle));
        const int bands = 6;
        float step = length / bands;
        for (int i = 0; i < bands; i++)
        {
            var centre = pivot + dir * (0.15f + (i + 0.5f) * step);
            var c = (i & 1) == 0 ? PropPaint.BarrierRed : PropPaint.Reflective;
            b.AddBox(Vector3.Zero, new Vector3(step, 0.09f, 0.09f), c, tilt * Matrix4x4.CreateTranslation(centre));
        }
        // A red lamp at the tip.
        var tip = pivot + dir * (0.15f + length);
        set.lights.AddBox(tip, new Vector3(0.1f, 0.1f, 0.1f), PropPaint.Glow(0xFF3030));
    }

    /// <summary>A rectangle on the plane z, facing along <paramref name="normal"/>, spanning x0..x1 and y0..y1.</summary>
    internal static void Band(MeshBuilder b, float z, Vector3 normal, float x0, float x1, float y0, float y1, Color color) =>
        CarParts.Facing(b, new Vector3(x0, y0, z), new Vector3(x0, y1, z), new Vector3(x1, y1, z), new Vector3(x1, y0, z), normal, color);
}
