using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Props;

public static partial class CheckpointPropsFactory
{
    public const string JumpRampName = "JumpRamp", CoinAnchorName = "CoinAnchor", CoinName = "Coin";

    /// <summary>The jump ramp's footprint (x ±<see cref="RampHalfWidth"/>, z ±<see cref="RampHalfLength"/>) and its top height.</summary>
    public const float RampHalfWidth = 1.2f, RampHalfLength = 2.5f, RampHeight = 0.9f;
    /// <summary>Where the coin hangs over the ramp's far end.</summary>
    public static readonly Vector3 CoinAnchorPosition = new(0, 2.2f, RampHalfLength);
    /// <summary>The coin's diameter and thickness.</summary>
    public const float CoinDiameter = 1.0f, CoinThickness = 0.16f;

    /// <summary>
    /// A jump ramp centred on its origin: 2.4 wide, 5 long, its deck rising from the ground at z −2.5 to 0.9 high
    /// at z +2.5 (a vertical face there), yellow with black chevrons pointing forward, steel sides with a yellow
    /// edge, red reflectors at the lip. An empty child "CoinAnchor" hangs 2.2 above the far end.
    /// </summary>
    public static SceneObject JumpRamp(Engine engine, ContentMaterials mats, Transform? parent)
    {
        var set = new PropMeshSet();
        var b = set.body;
        float w = RampHalfWidth, l = RampHalfLength, h = RampHeight;
        // Deck in pieces, then the sides, the back face and a steel lip.
        const int pieces = 5;
        for (int i = 0; i < pieces; i++)
        {
            float z0 = -l + 2f * l * i / pieces, z1 = -l + 2f * l * (i + 1) / pieces;
            CarParts.Facing(b, new Vector3(-w, DeckY(z0), z0), new Vector3(-w, DeckY(z1), z1), new Vector3(w, DeckY(z1), z1),
                new Vector3(w, DeckY(z0), z0), Vector3.Normalize(new Vector3(0, 2f * l, -h)), PropPaint.SafetyYellow);
        }
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * w;
            b.EmitTriangleOutward(new Vector3(x, 0, -l), new Vector3(x, h, l), new Vector3(x, 0, l), new Vector3(0, h * 0.3f, l * 0.3f),
                PropPaint.DarkSteel);
            // A yellow edge along the top of each side.
            var n = new Vector3(s, 0, 0);
            float xo = x + s * 0.01f;
            CarParts.Facing(b, new Vector3(xo, 0f, -l + 0.1f), new Vector3(xo, DeckY(-l + 0.1f), -l + 0.1f),
                new Vector3(xo, h, l), new Vector3(xo, h - 0.12f, l), n, PropPaint.SafetyYellow);
            // Side struts.
            for (int k = 1; k <= 2; k++)
            {
                float z = -l + 2f * l * k / 3f;
                CarParts.Facing(b, new Vector3(xo, 0, z - 0.06f), new Vector3(xo, DeckY(z) - 0.1f, z - 0.06f),
                    new Vector3(xo, DeckY(z) - 0.1f, z + 0.06f), new Vector3(xo, 0, z + 0.06f), n, PropPaint.Steel);
            }
        }
        CarParts.Facing(b, new Vector3(-w, 0, l), new Vector3(-w, h, l), new Vector3(w, h, l), new Vector3(w, 0, l), Vector3.UnitZ,
            PropPaint.DarkSteel);
        b.AddBox(new Vector3(0, h - 0.04f, l - 0.05f), new Vector3(2f * w + 0.04f, 0.1f, 0.14f), PropPaint.Steel);
        b.AddBox(new Vector3(0, 0.012f, -l + 0.07f), new Vector3(2f * w, 0.024f, 0.14f), PropPaint.Steel);

        // Black chevrons pointing +z, lying on the deck.
        const int chevrons = 4;
        for (int i = 0; i < chevrons; i++)
        {
            float z = -l + 0.55f + i * 1.15f;
            AddChevron(b, z, w - 0.15f, 0.62f, 0.3f);
        }
        // Reflectors at the lip and a pair of amber lamps on the side tops.
        for (int s = -1; s <= 1; s += 2)
        {
            set.lights.AddBox(new Vector3(s * (w - 0.2f), h + 0.02f, l - 0.05f), new Vector3(0.2f, 0.05f, 0.12f), PropPaint.Glow(0xFF3A2A));
            set.lights.AddBox(new Vector3(s * (w + 0.02f), h - 0.25f, l - 0.1f), new Vector3(0.03f, 0.1f, 0.12f), PropPaint.Glow(0xFF9A1F));
        }

        var root = set.Build(engine, mats, JumpRampName, parent, mats.lights);
        var anchor = engine.CreateObject(CoinAnchorName, root.transform);
        anchor.transform.localPosition = CoinAnchorPosition;
        return root;
    }

    /// <summary>Height of the ramp deck at z.</summary>
    public static float DeckY(float z) => RampHeight * Math.Clamp((z + RampHalfLength) / (2f * RampHalfLength), 0f, 1f);

    /// <summary>A black V on the deck with its point at (0, <paramref name="z"/> + reach), arms out to ±halfWidth.</summary>
    private static void AddChevron(MeshBuilder b, float z, float halfWidth, float reach, float thickness)
    {
        var up = Vector3.Normalize(new Vector3(0, 2f * RampHalfLength, -RampHeight));
        const float lift = 0.012f;
        Vector3 P(float x, float zz) => new Vector3(x, DeckY(zz), zz) + up * lift;
        for (int s = -1; s <= 1; s += 2)
        {
            // Arm from the outer edge (x = s·halfWidth, z) to the tip (0, z + reach), thickness measured along z.
            var a = P(s * halfWidth, z);
            var bb = P(s * halfWidth, z + thickness);
            var c = P(0, z + reach + thickness);
            var d = P(0, z + reach);
            CarParts.Facing(b, a, bb, c, d, up, PropPaint.SafetyBlack);
        }
    }

    /// <summary>
    /// A gold coin standing upright, centred on its origin, its faces toward −z and +z: 1.0 across and 0.16
    /// thick, a glowing rim and a glowing star on each face. Its own object, so the game can spin it.
    /// </summary>
    public static SceneObject Coin(Engine engine, ContentMaterials mats, Transform? parent)
    {
        var set = new PropMeshSet();
        const int sides = 20;
        float r = CoinDiameter * 0.5f, t = CoinThickness * 0.5f, inner = r * 0.72f, face = t * 0.62f;
        // Built along x, then turned so +x faces −z.
        var turn = MeshBuilder.TRS(Vector3.Zero, new Vector3(0, 90, 0));
        Span<Vector2> back = stackalloc Vector2[] { new(-face, inner * 0.94f), new(-t, inner) };
        Span<Vector2> front = stackalloc Vector2[] { new(t, inner), new(face, inner * 0.94f) };
        Span<Vector2> rim = stackalloc Vector2[] { new(-t, inner), new(-t, r), new(t, r), new(t, inner) };
        set.body.AddLathe(Vector3.Zero, back, sides, (_, _) => PropPaint.GoldDeep, PropPaint.Gold, turn, CylinderCaps.Start);
        set.body.AddLathe(Vector3.Zero, front, sides, (_, _) => PropPaint.GoldDeep, PropPaint.Gold, turn, CylinderCaps.End);
        set.lights.AddLathe(Vector3.Zero, rim, sides, (segment, sector) => segment == 1
            ? (sector % 2 == 0 ? PropPaint.Glow(0xFFD24A) : PropPaint.Glow(0xFFC02A))
            : PropPaint.Glow(0xFFB81E), Color.white, turn, CylinderCaps.None);
        // A five-pointed star on each face (the faces lie at z = ∓face after the turn).
        for (int f = -1; f <= 1; f += 2)
            AddStar(set.lights, f * (face + 0.006f), inner * 0.78f, inner * 0.33f, PropPaint.Glow(0xFFF2A0));
        return set.Build(engine, mats, CoinName, parent, mats.lights);
    }

    /// <summary>A flat five-pointed star on the plane z, facing away from the coin's middle, one point up.</summary>
    private static void AddStar(MeshBuilder b, float z, float outer, float inner, Color color)
    {
        Span<Vector3> tips = stackalloc Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * 0.5f + i * MathF.PI / 5f;
            float rr = (i & 1) == 0 ? outer : inner;
            tips[i] = new Vector3(rr * MathF.Cos(a), rr * MathF.Sin(a), z);
        }
        var behind = Vector3.Zero;
        // The inner pentagon, then a triangle for every point.
        Span<Vector3> pentagon = stackalloc Vector3[5];
        for (int i = 0; i < 5; i++) pentagon[i] = tips[i * 2 + 1];
        b.AddPolygon(pentagon, behind, color);
        for (int i = 0; i < 5; i++)
            b.EmitTriangleOutward(tips[(i * 2 + 9) % 10], tips[i * 2], tips[i * 2 + 1], behind, color);
    }
}
