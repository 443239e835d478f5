using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Traffic;

/// <summary>
/// The delivery van: short sloping nose, raked windscreen, a tall cargo box with windows only in the front
/// doors, a contrasting band along the cargo sides and twin rear doors.
/// </summary>
internal static class TrafficVanModel
{
    public const float Length = 4.9f, Width = 1.94f, Height = 2.14f;

    /// <summary>The box above the belt line: the windscreen and the front door windows; the cargo sides are blind.</summary>
    private static readonly CabinGlass BoxGlass = new(screens: [0], sideWindows: [0, 1]);

    public static void Build(CarMeshSet car, Color paint)
    {
        var b = car.body;
        const float wheelR = 0.34f, wheelW = 0.23f, frontZ = 1.62f, rearZ = -1.55f, beltY = 1.05f;

        Span<LoftStation> body = stackalloc LoftStation[]
        {
            new(2.45f, 0.32f, 0.8f, 0.86f, 0.9f, 0.8f),
            new(2.33f, 0.28f, 0.95f, 0.92f, 0.95f, 0.86f),
            new(1.62f, 0.28f, beltY, 0.95f, 0.97f, 0.92f),
            new(-2.36f, 0.28f, beltY, 0.95f, 0.97f, 0.92f),
            new(-2.45f, 0.32f, beltY, 0.93f, 0.95f, 0.9f),
        };
        var bodyProfile = new LoftProfile { shoulder = 0.04f, sideSplitLow = 0.22f, sideSplitHigh = 0.7f, crown = 0.03f };
        car.Part("BodyShell");
        BodyLoft.Add(b, body, bodyProfile, (seg, part) => part switch
        {
            LoftBand.Bottom or LoftBand.LowerChamfer or LoftBand.SideLow => CarPaint.Trim,
            _ => paint,
        });

        // The tall box above the belt line: windscreen, front door windows, then the blind cargo sides.
        Span<LoftStation> box = stackalloc LoftStation[]
        {
            new(1.66f, beltY, beltY + 0.06f, 0.95f, 0.95f, 0.92f),
            new(0.85f, beltY, Height - 0.02f, 0.95f, 0.94f, 0.84f),
            new(0.3f, beltY, Height - 0.02f, 0.95f, 0.94f, 0.84f),
            new(-2.42f, beltY, Height - 0.02f, 0.95f, 0.94f, 0.84f),
        };
        var boxProfile = new LoftProfile { shoulder = 0.12f, bottomChamfer = 0f, sideSplitLow = 0f, sideSplitHigh = 0.12f, crown = 0.02f };
        car.Part("CargoBox");
        BodyLoft.Add(b, box, boxProfile, BoxGlass.Shell(paint));
        BoxGlass.AddWindows(car, box, boxProfile);

        float front = TrafficParts.AddWheels(car, "Front", BodyLoft.SideAt(body, bodyProfile, frontZ), frontZ, wheelR, wheelW, CarPaint.Silver);
        float rear = TrafficParts.AddWheels(car, "Rear", BodyLoft.SideAt(body, bodyProfile, rearZ), rearZ, wheelR, wheelW, CarPaint.Silver);
        car.SetWheelContacts(front, frontZ, rear, rearZ);

        // A band along the cargo sides in a colour that stands off the paint.
        var band = Luma(paint) > 0.55f ? CarPaint.Navy : CarPaint.White;
        car.Part("SideBands");
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * 0.945f;
            CarParts.Facing(b, new Vector3(x, 1.25f, 0.15f), new Vector3(x, 1.45f, 0.15f), new Vector3(x, 1.45f, -2.3f),
                new Vector3(x, 1.25f, -2.3f), new Vector3(s, 0, 0), band);
            CarParts.Facing(b, new Vector3(x, 1.5f, -0.4f), new Vector3(x, 1.56f, -0.4f), new Vector3(x, 1.56f, -2.3f),
                new Vector3(x, 1.5f, -2.3f), new Vector3(s, 0, 0), band);
        }

        // Nose.
        car.Part("Grille");
        b.AddBox(new Vector3(0, 0.62f, 2.44f), new Vector3(0.9f, 0.2f, 0.03f), CarPaint.Grille);
        car.Part("Headlamps");
        TrafficParts.AddLamps(car, new Vector3(0.64f, 0.7f, 2.39f), new Vector3(0.3f, 0.14f, 0.06f), CarPaint.Headlight);
        car.Part("FrontBumper");
        b.AddBox(new Vector3(0, 0.38f, 2.44f), new Vector3(1.84f, 0.18f, 0.14f), CarPaint.Trim);
        // Tail: twin doors with a split and small windows, lamps up the corners, step bumper.
        car.Part("RearDoors");
        b.AddBox(new Vector3(0, 1.25f, -2.452f), new Vector3(0.02f, 1.6f, 0.01f), CarPaint.Trim);
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * 0.45f, 1.66f, -2.452f), new Vector3(0.72f, 0.34f, 0.01f), CarPaint.Interior);
        car.Part("TailLamps");
        TrafficParts.AddLamps(car, new Vector3(0.86f, 1.0f, -2.47f), new Vector3(0.14f, 0.34f, 0.04f), CarPaint.Taillight);
        car.Part("RearBumper");
        b.AddBox(new Vector3(0, 0.4f, -2.45f), new Vector3(1.84f, 0.18f, 0.16f), CarPaint.Trim);
        car.Part("NumberPlate");
        TrafficParts.AddPlate(b, new Vector3(0, 0.6f, -2.47f));
        car.Part("Mirrors");
        TrafficParts.AddMirrors(b, 1.02f, 1.3f, 1.5f, CarPaint.Trim);
    }

    internal static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}
