using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Traffic;

/// <summary>
/// The city bus: a long tall body with rounded roof edges, a dark window band along both sides divided by
/// pillars, a stripe under it, a white roof with an air-conditioning pod, a big windscreen under a lit route
/// sign, doors on the kerb side and an engine grille at the back.
/// </summary>
internal static class TrafficBusModel
{
    /// <summary>Overall size with bumpers and mirrors; the body itself is 11 long.</summary>
    public const float Length = 11.2f, Width = 2.5f, Height = 3.33f;

    public static void Build(CarMeshSet car, Color paint)
    {
        var b = car.body;
        const float wheelR = 0.5f, wheelW = 0.3f, frontZ = 3.75f, rearZ = -2.9f, half = 5.5f, roof = 3.05f;

        Span<LoftStation> body = stackalloc LoftStation[]
        {
            new(half, 0.36f, roof - 0.05f, 1.2f, 1.22f, 1.12f),
            new(half - 0.12f, 0.3f, roof, 1.24f, 1.25f, 1.15f),
            new(-half + 0.12f, 0.3f, roof, 1.24f, 1.25f, 1.15f),
            new(-half, 0.36f, roof - 0.05f, 1.2f, 1.22f, 1.12f),
        };
        var profile = new LoftProfile { shoulder = 0.22f, bottomChamfer = 0.06f, sideSplitLow = 0.33f, sideSplitHigh = 0.4f, crown = 0.04f };
        var stripe = TrafficVanModel.Luma(paint) > 0.6f ? CarPaint.Navy : CarPaint.White;
        car.Part("BodyShell");
        BodyLoft.Add(b, body, profile, (seg, part) => part switch
        {
            LoftBand.Bottom or LoftBand.LowerChamfer => CarPaint.Trim,
            LoftBand.SideMid => stripe,
            LoftBand.SideHigh when seg == 1 => CarPaint.Interior,
            LoftBand.Shoulder or LoftBand.TopOuter or LoftBand.Stripe or LoftBand.TopCentre => CarPaint.White,
            _ => paint,
        });
        car.Part("SideWindows");
        BodyLoft.Add(car.glass, body, profile, (seg, part) => part == LoftBand.SideHigh && seg == 1 ? Color.white : null,
            outset: 0.01f);

        // Window pillars over the band, from the sill of the band to the shoulder.
        var side = BodyLoft.SideAt(body, profile, 0f);
        float h = side.top - side.sill, bandBottom = side.sill + h * 0.4f;
        car.Part("WindowPillars");
        for (int i = 0; i < 9; i++)
        {
            float z = half - 1.1f - i * 1.2f;
            CarParts.AddPair(b, new Vector3(side.x + 0.01f, (bandBottom + side.top) * 0.5f, z),
                new Vector3(0.04f, side.top - bandBottom, 0.12f), paint);
        }
        // Doors on the kerb side (+x): dark glass panels reaching down to the step.
        car.Part("Doors");
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? half - 0.75f : 0.2f;
            b.AddBox(new Vector3(side.x + 0.025f, (0.45f + side.top) * 0.5f, z), new Vector3(0.03f, side.top - 0.45f, 1.05f),
                CarPaint.Interior);
            b.AddBox(new Vector3(side.x + 0.045f, (0.45f + side.top) * 0.5f, z), new Vector3(0.02f, side.top - 0.45f, 0.04f),
                CarPaint.Trim);
        }

        float front = TrafficParts.AddWheels(car, "Front", BodyLoft.SideAt(body, profile, frontZ), frontZ, wheelR, wheelW, CarPaint.Silver);
        float rear = TrafficParts.AddWheels(car, "Rear", BodyLoft.SideAt(body, profile, rearZ), rearZ, wheelR, wheelW, CarPaint.Silver);
        car.SetWheelContacts(front, frontZ, rear, rearZ);

        // Front: windscreen in two panes, route sign above it, headlamps, bumper, mirrors on arms.
        float nose = half + 0.005f;
        car.Part("Windscreen");
        b.AddBox(new Vector3(0, 1.95f, nose), new Vector3(2.2f, 1.5f, 0.02f), CarPaint.Interior);
        car.glass.AddBox(new Vector3(0, 1.95f, nose + 0.015f), new Vector3(2.16f, 1.46f, 0.01f), Color.white);
        b.AddBox(new Vector3(0, 1.95f, nose + 0.02f), new Vector3(0.06f, 1.5f, 0.02f), CarPaint.Trim);
        car.Part("RouteSign");
        b.AddBox(new Vector3(0, 2.86f, nose), new Vector3(1.9f, 0.3f, 0.03f), CarPaint.Grille);
        car.lights.AddBox(new Vector3(0, 2.86f, nose + 0.012f), new Vector3(1.8f, 0.22f, 0.01f), Color.FromHex(0x7A4A05));
        BlockFont.Write(car.lights, "24 CITY", new Vector3(0, 2.86f, nose + 0.02f), -Vector3.UnitX, Vector3.UnitY, 0.026f,
            Color.FromHex(0xFFB020));
        car.Part("Headlamps");
        TrafficParts.AddLamps(car, new Vector3(0.92f, 0.62f, nose), new Vector3(0.34f, 0.14f, 0.05f), CarPaint.Headlight);
        car.Part("FrontBumper");
        b.AddBox(new Vector3(0, 0.42f, nose), new Vector3(2.44f, 0.22f, 0.16f), CarPaint.Trim);
        car.Part("Mirrors");
        CarParts.AddPair(b, new Vector3(1.35f, 2.3f, half + 0.04f), new Vector3(0.05f, 0.42f, 0.12f), CarPaint.Trim);

        // Back: rear window, engine grille, lamps, bumper, plate.
        float tail = -half - 0.005f;
        car.Part("RearWindow");
        b.AddBox(new Vector3(0, 2.45f, tail), new Vector3(1.7f, 0.7f, 0.02f), CarPaint.Interior);
        car.Part("EngineGrille");
        b.AddBox(new Vector3(0, 1.2f, tail), new Vector3(1.6f, 0.5f, 0.02f), CarPaint.Grille);
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(0, 1.02f + i * 0.12f, tail - 0.01f), new Vector3(1.6f, 0.03f, 0.02f), CarPaint.Trim);
        car.Part("TailLamps");
        TrafficParts.AddLamps(car, new Vector3(1.0f, 0.9f, tail), new Vector3(0.18f, 0.42f, 0.05f), CarPaint.Taillight);
        car.Part("RearBumper");
        b.AddBox(new Vector3(0, 0.45f, tail), new Vector3(2.44f, 0.22f, 0.16f), CarPaint.Trim);
        car.Part("NumberPlate");
        TrafficParts.AddPlate(b, new Vector3(0, 0.7f, tail - 0.01f));

        // Roof pod.
        car.Part("RoofPod");
        b.AddBevelBox(new Vector3(0, roof + 0.15f, -1.2f), new Vector3(1.5f, 0.26f, 2.6f), 0.06f, Color.FromHex(0xD9DCDF));
    }
}
