using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Props;

public static partial class CheckpointPropsFactory
{
    public const string ConeName = "TrafficCone", BarrierName = "JerseyBarrier", CameraCraneName = "CameraCrane";

    /// <summary>Traffic cone height and base width; jersey barrier length (along x), height and base width.</summary>
    public const float ConeHeight = 0.45f, ConeBase = 0.34f, BarrierLength = 2.0f, BarrierHeight = 0.45f, BarrierBase = 0.34f;

    /// <summary>An orange traffic cone with two white reflective bands on a square black foot, 0.45 high. One renderer.</summary>
    public static SceneObject Cone(Engine engine, ContentMaterials mats, Transform? parent)
    {
        var set = new PropMeshSet();
        var b = set.body;
        b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(ConeBase, 0.04f, ConeBase), PropPaint.SafetyBlack);
        float h = ConeHeight - 0.04f, r0 = 0.13f, r1 = 0.025f;
        Span<float> heights = stackalloc float[] { 0f, 0.3f, 0.45f, 0.58f, 0.72f, 1f };
        Span<Vector2> profile = stackalloc Vector2[heights.Length];
        for (int i = 0; i < heights.Length; i++) profile[i] = new Vector2(heights[i] * h, r0 + (r1 - r0) * heights[i]);
        WorldShapes.AddSpire(b, new Vector3(0, 0.04f, 0), profile, 10,
            (segment, _) => segment is 1 or 3 ? PropPaint.Reflective : PropPaint.ConeOrange, PropPaint.ConeOrange, CylinderCaps.End);
        return set.Build(engine, mats, ConeName, parent, mats.lights);
    }

    /// <summary>
    /// A concrete jersey barrier 2.0 long along x, 0.45 high, 0.34 wide at its foot narrowing to 0.13 at the
    /// top, with red-and-white reflective panels on both long faces. One renderer.
    /// </summary>
    public static SceneObject JerseyBarrier(Engine engine, ContentMaterials mats, Transform? parent)
    {
        var set = new PropMeshSet();
        var b = set.body;
        float l = BarrierLength, foot = 0.07f, knee = 0.17f;
        var concrete = PropPaint.Concrete;
        var colors = new BoxColors(concrete, concrete, PropPaint.ConcreteDark, PropPaint.ConcreteDark, concrete, concrete);
        b.AddBox(new Vector3(0, foot * 0.5f, 0), new Vector3(l, foot, BarrierBase), colors);
        b.AddTaperedBox(new Vector3(0, foot, 0), new Vector2(l, BarrierBase), new Vector2(l, 0.2f), knee - foot, Vector2.Zero, colors);
        b.AddTaperedBox(new Vector3(0, knee, 0), new Vector2(l, 0.2f), new Vector2(l, 0.13f), BarrierHeight - knee, Vector2.Zero, colors);
        // Reflective panels on the steep upper faces, leaning with them.
        float slope = MathF.Atan2(0.035f, BarrierHeight - knee) * 180f / MathF.PI;
        for (int f = -1; f <= 1; f += 2)
            for (int i = 0; i < 4; i++)
            {
                var c = (i & 1) == 0 ? PropPaint.BarrierRed : PropPaint.Reflective;
                float x = -l * 0.5f + 0.3f + i * (l - 0.6f) / 3f;
                b.AddBox(Vector3.Zero, new Vector3(0.34f, 0.1f, 0.01f), c,
                    MeshBuilder.TRS(new Vector3(x, knee + 0.15f, f * 0.087f), new Vector3(-f * slope, 0, 0)));
            }
        return set.Build(engine, mats, BarrierName, parent, mats.lights);
    }

    /// <summary>
    /// The photo-finish camera: a tripod dolly on the verge with a crane boom reaching 2.9 toward the road
    /// (−x, or +x with <paramref name="onLeft"/>) and up to about 3.6, a counterweight at its back end, the
    /// camera at the tip looking down the road toward −z with a glowing red tally lamp, and a small director's
    /// screen on the dolly. Stand it beside the road at x ≈ 9 (−9 with <paramref name="onLeft"/>).
    /// </summary>
    public static SceneObject CameraCrane(Engine engine, ContentMaterials mats, Transform? parent, bool onLeft = false)
    {
        var set = new PropMeshSet();
        var b = set.body;
        float s = onLeft ? -1f : 1f;
        var dark = PropPaint.SafetyBlack;
        // Dolly: a low base with four wheels, and the tripod on it.
        b.AddBevelBox(new Vector3(0, 0.22f, 0), new Vector3(1.2f, 0.14f, 1.2f), 0.04f, PropPaint.DarkSteel);
        for (int i = 0; i < 4; i++)
        {
            float wx = (i & 1) == 0 ? -0.5f : 0.5f, wz = (i & 2) == 0 ? -0.5f : 0.5f;
            b.AddCylinder(new Vector3(wx, 0.1f, wz), 0.1f, 0.08f, 8, dark, PropPaint.Steel);
        }
        const float headY = 1.45f;
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f + 0.5f;
            var foot = new Vector3(0.5f * MathF.Cos(a), 0.29f, 0.5f * MathF.Sin(a));
            var head = new Vector3(0, headY, 0);
            AddStrut(b, foot, head, 0.05f, PropPaint.Steel);
        }
        b.AddBox(new Vector3(0, headY + 0.08f, 0), new Vector3(0.26f, 0.2f, 0.26f), dark);
        // Boom: up and out over the verge toward the road, counterweight behind.
        var pivot = new Vector3(0, headY + 0.2f, 0);
        var dir = Vector3.Normalize(new Vector3(-s, 0.62f, 0));
        var tip = pivot + dir * 3.4f;
        var tail = pivot - dir * 1.1f;
        AddStrut(b, tail, tip, 0.09f, PropPaint.SafetyYellow);
        AddStrut(b, tail + new Vector3(0, 0.14f, 0), tip + new Vector3(0, 0.06f, 0), 0.03f, dark);
        b.AddBox(tail - dir * 0.15f, new Vector3(0.34f, 0.34f, 0.34f), dark);
        // Camera at the tip, looking toward −z, with a lens hood and the tally lamp on top.
        var cam = tip + new Vector3(0, -0.2f, 0);
        b.AddBox(cam + new Vector3(0, 0.1f, 0), new Vector3(0.04f, 0.2f, 0.04f), dark);
        b.AddBevelBox(cam, new Vector3(0.3f, 0.28f, 0.5f), 0.04f, Color.FromHex(0x2C3038));
        b.AddCylinder(Vector3.Zero, 0.1f, 0.26f, 10, dark, Color.FromHex(0x5C7DA8),
            MeshBuilder.TRS(cam + new Vector3(0, 0, -0.36f), new Vector3(0, 90, 0)));
        b.AddBox(cam + new Vector3(s * 0.18f, 0.04f, 0.05f), new Vector3(0.04f, 0.16f, 0.22f), dark);
        set.lights.AddBox(cam + new Vector3(0, 0.17f, 0.12f), new Vector3(0.08f, 0.06f, 0.08f), PropPaint.Glow(0xFF2020));
        // The director's screen on a short post at the back of the dolly.
        var screen = new Vector3(s * 0.45f, 1.05f, 0.3f);
        AddStrut(b, new Vector3(s * 0.45f, 0.29f, 0.3f), screen, 0.03f, PropPaint.Steel);
        b.AddBox(screen + new Vector3(0, 0.12f, 0), new Vector3(0.36f, 0.24f, 0.04f), dark);
        set.lights.AddBox(screen + new Vector3(0, 0.12f, -0.025f), new Vector3(0.3f, 0.18f, 0.01f), PropPaint.Glow(0x5AA8FF));
        return set.Build(engine, mats, CameraCraneName, parent, mats.lights);
    }

    /// <summary>A square bar of side <paramref name="thickness"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal static void AddStrut(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-4f) return;
        // Turn +z onto d.
        var rot = MathX.LookRotation(d / length, MathF.Abs(d.Y) > 0.99f * length ? Vector3.UnitX : Vector3.UnitY);
        var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
        b.AddBox(Vector3.Zero, new Vector3(thickness, thickness, length), color, m);
    }
}
