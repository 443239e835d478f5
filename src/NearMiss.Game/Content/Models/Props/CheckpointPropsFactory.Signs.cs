using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Props;

public static partial class CheckpointPropsFactory
{
    public const string StageSignName = "StageSign", ArrowBoardName = "ArrowBoard";

    /// <summary>The stage sign's board: its bottom edge height and its largest width.</summary>
    public const float StageSignBottom = 3.3f, StageSignMaxWidth = 10f;

    /// <summary>
    /// A road-side sign gantry: a dark board centred at x = <paramref name="x"/> (about 10 on the right, −10 on
    /// the left) on two lattice legs standing off the paved road (|x| ≥ 8.6), <paramref name="text"/> in big
    /// glowing block letters facing −z toward the approaching car, a glowing border, and a plain back. The
    /// lettering shrinks to keep the board within 10 wide; the board's bottom edge is 3.3 high.
    /// </summary>
    public static SceneObject StageSign(Engine engine, ContentMaterials mats, Transform? parent, string text, float x = 10f)
    {
        var set = new PropMeshSet();
        var b = set.body;
        const float margin = 0.4f, depth = 0.25f;
        float pixel = MathF.Min(0.2f, (StageSignMaxWidth - 2f * margin) / MathF.Max(1f, BlockFont.Width(text, 1f)));
        float half = BlockFont.Width(text, pixel) * 0.5f + margin;
        float bottom = StageSignBottom, top = bottom + BlockFont.Height(pixel) + 2f * margin;
        float side = x >= 0f ? 1f : -1f;
        // Legs: both beyond x = 8.6 on the board's side, the inner one nearer the road.
        float inner = side * MathF.Max(8.6f, MathF.Abs(x) - half + 0.6f), outer = side * MathF.Min(MathF.Abs(x) + half - 0.6f, MathF.Abs(x) + 3f);
        foreach (float lx in new[] { inner, outer }) AddLatticeLeg(b, lx, top);
        b.AddBox(new Vector3(x, (bottom + top) * 0.5f, 0), new Vector3(half * 2f, top - bottom, depth), PropPaint.SignNavy);
        b.AddBox(new Vector3(x, top + 0.06f, 0), new Vector3(half * 2f + 0.1f, 0.12f, depth + 0.1f), PropPaint.Steel);
        float mid = (bottom + top) * 0.5f, z = -depth * 0.5f - 0.02f;
        BlockFont.Write(set.lights, text, new Vector3(x, mid, z), Vector3.UnitX, Vector3.UnitY, pixel, PropPaint.Glow(0xFFFFFF));
        var border = PropPaint.Glow(0x3CC8FF);
        var n = -Vector3.UnitZ;
        const float t = 0.1f, inset = 0.1f;
        float x0 = x - half + inset, x1 = x + half - inset, y0 = bottom + inset, y1 = top - inset;
        Band(set.lights, z, n, x0, x1, y1 - t, y1, border);
        Band(set.lights, z, n, x0, x1, y0, y0 + t, border);
        Band(set.lights, z, n, x0, x0 + t, y0 + t, y1 - t, border);
        Band(set.lights, z, n, x1 - t, x1, y0 + t, y1 - t, border);
        return set.Build(engine, mats, StageSignName, parent, mats.lights);
    }

    /// <summary>A square lattice leg from the ground to <paramref name="top"/> on a concrete foot.</summary>
    private static void AddLatticeLeg(MeshBuilder b, float x, float top)
    {
        b.AddBox(new Vector3(x, 0.15f, 0), new Vector3(0.7f, 0.3f, 0.7f), PropPaint.Concrete);
        const float hw = 0.2f;
        for (int i = 0; i < 4; i++)
        {
            float cx = x + ((i & 1) == 0 ? -hw : hw), cz = (i & 2) == 0 ? -hw : hw;
            b.AddBox(new Vector3(cx, top * 0.5f, cz), new Vector3(0.07f, top, 0.07f), PropPaint.Steel);
        }
        // Cross rungs on the faces that show, every metre and a bit.
        int rungs = (int)(top / 1.1f);
        for (int k = 1; k <= rungs; k++)
        {
            float y = k * top / (rungs + 1);
            b.AddBox(new Vector3(x, y, -hw), new Vector3(hw * 2f, 0.05f, 0.05f), PropPaint.Steel);
            b.AddBox(new Vector3(x, y, hw), new Vector3(hw * 2f, 0.05f, 0.05f), PropPaint.Steel);
            b.AddBox(new Vector3(x - hw, y, 0), new Vector3(0.05f, 0.05f, hw * 2f), PropPaint.Steel);
            b.AddBox(new Vector3(x + hw, y, 0), new Vector3(0.05f, 0.05f, hw * 2f), PropPaint.Steel);
        }
    }

    /// <summary>
    /// An arrow board on two posts with sandbag feet: a black board 2.4 wide, 1.0 high (its bottom at 0.8),
    /// facing −z, with three glowing amber chevrons pointing right (+x) or left.
    /// </summary>
    public static SceneObject ArrowBoard(Engine engine, ContentMaterials mats, Transform? parent, bool pointRight = true)
    {
        var set = new PropMeshSet();
        var b = set.body;
        const float halfW = 1.2f, bottom = 0.8f, top = 1.8f, depth = 0.08f;
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * 0.9f, top * 0.5f, 0.06f), new Vector3(0.08f, top, 0.08f), PropPaint.Steel);
            b.AddBevelBox(new Vector3(s * 0.9f, 0.08f, 0.06f), new Vector3(0.5f, 0.16f, 0.4f), 0.05f, Color.FromHex(0x8B7B55));
        }
        b.AddBox(new Vector3(0, (bottom + top) * 0.5f, 0), new Vector3(halfW * 2f, top - bottom, depth), PropPaint.SafetyBlack);
        // A yellow frame around the face.
        float z = -depth * 0.5f - 0.01f;
        var n = -Vector3.UnitZ;
        Band(b, z, n, -halfW, halfW, top - 0.06f, top, PropPaint.SafetyYellow);
        Band(b, z, n, -halfW, halfW, bottom, bottom + 0.06f, PropPaint.SafetyYellow);
        Band(b, z, n, -halfW, -halfW + 0.06f, bottom + 0.06f, top - 0.06f, PropPaint.SafetyYellow);
        Band(b, z, n, halfW - 0.06f, halfW, bottom + 0.06f, top - 0.06f, PropPaint.SafetyYellow);
        float dir = pointRight ? 1f : -1f, mid = (bottom + top) * 0.5f;
        for (int i = 0; i < 3; i++)
            AddBoardChevron(set.lights, dir * (-0.65f + i * 0.6f), mid, 0.3f, 0.32f, 0.14f, dir, z - 0.005f, PropPaint.Glow(0xFFB020));
        return set.Build(engine, mats, ArrowBoardName, parent, mats.lights);
    }

    /// <summary>A '>' (dir 1) or '&lt;' (dir −1) of two slanted bars on the plane z, its tip at (cx + dir·w/2, cy).</summary>
    internal static void AddBoardChevron(MeshBuilder b, float cx, float cy, float w, float h, float t, float dir, float z, Color color)
    {
        var n = -Vector3.UnitZ;
        float back = cx - dir * w * 0.5f, tip = cx + dir * w * 0.5f;
        for (int s = -1; s <= 1; s += 2)
        {
            // From the outer end (back, cy ± h) to the tip (tip, cy), t thick along x.
            var p0 = new Vector3(back, cy + s * h, z);
            var p1 = new Vector3(back + dir * t, cy + s * h, z);
            var p2 = new Vector3(tip + dir * t, cy, z);
            var p3 = new Vector3(tip, cy, z);
            CarParts.Facing(b, p0, p1, p2, p3, n, color);
        }
    }
}
