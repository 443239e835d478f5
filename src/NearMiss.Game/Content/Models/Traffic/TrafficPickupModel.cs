using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Traffic;

/// <summary>
/// The pickup truck: a tall square nose with a chrome-framed grille, an extended cab with a B-pillar and a
/// near-upright back, an open load bed with a dark liner, a tailgate and a roll bar behind the cab, big wheels
/// under black arch flares, running boards and towing mirrors.
/// </summary>
internal static class TrafficPickupModel
{
    public const float Length = 5.3f, Width = 1.92f, Height = 1.88f;

    private static readonly Color BedLiner = Color.FromHex(0x2E3034);
    private const float BeltY = 1.1f, BedFloor = 0.94f, BedTop = 1.22f, Roof = 1.84f;
    private const float Nose = 2.62f, Tail = -2.62f, CabBack = -1.06f, BedFront = -1.12f;

    public static void Build(CarMeshSet car, Color paint)
    {
        var b = car.body;
        const float wheelR = 0.4f, wheelW = 0.27f, frontZ = 1.72f, rearZ = -1.7f;

        // Lower body over the whole length: bonnet, cab, then a step down to the floor of the bed.
        Span<LoftStation> body = stackalloc LoftStation[]
        {
            new(Nose, 0.42f, 0.92f, 0.86f, 0.9f, 0.82f),
            new(2.5f, 0.38f, 1.04f, 0.92f, 0.95f, 0.88f),
            new(1.0f, 0.38f, BeltY, 0.93f, 0.96f, 0.9f),
            new(CabBack, 0.38f, BeltY, 0.93f, 0.96f, 0.9f),
            new(BedFront, 0.38f, BedFloor, 0.93f, 0.96f, 0.9f),
            new(Tail, 0.4f, BedFloor, 0.92f, 0.95f, 0.89f),
        };
        var bodyProfile = new LoftProfile { shoulder = 0.05f, sideSplitLow = 0.25f, sideSplitHigh = 0.72f, crown = 0.01f };
        car.Part("BodyShell");
        BodyLoft.Add(b, body, bodyProfile, (seg, band) => band switch
        {
            LoftBand.Bottom or LoftBand.LowerChamfer or LoftBand.SideLow => CarPaint.Trim,
            LoftBand.TopOuter or LoftBand.Stripe or LoftBand.TopCentre when seg >= 3 => BedLiner,
            _ => paint,
        });

        // Extended cab above the belt line: windscreen, door windows, B-pillar, rear quarter windows, back window.
        Span<LoftStation> cab = stackalloc LoftStation[]
        {
            new(1.0f, BeltY, BeltY + 0.04f, 0.92f, 0.92f, 0.9f),
            new(0.3f, BeltY, Roof, 0.9f, 0.86f, 0.74f),
            new(-0.42f, BeltY, Roof, 0.9f, 0.86f, 0.74f),
            new(-0.5f, BeltY, Roof, 0.9f, 0.86f, 0.74f),
            new(-0.98f, BeltY, Roof - 0.01f, 0.9f, 0.86f, 0.74f),
            new(CabBack, BeltY, BeltY + 0.06f, 0.92f, 0.92f, 0.88f),
        };
        var cabProfile = new LoftProfile { shoulder = 0.08f, bottomChamfer = 0f, sideSplitLow = 0f, sideSplitHigh = 0f, crown = 0.02f };
        car.Part("Cab");
        BodyLoft.Add(b, cab, cabProfile, CabinGlass.WithBPillar.Shell(paint));
        CabinGlass.WithBPillar.AddWindows(car, cab, cabProfile);

        AddBed(car, paint);

        float front = TrafficParts.AddWheels(car, "Front", BodyLoft.SideAt(body, bodyProfile, frontZ), frontZ, wheelR, wheelW, CarPaint.Silver);
        float rear = TrafficParts.AddWheels(car, "Rear", BodyLoft.SideAt(body, bodyProfile, rearZ), rearZ, wheelR, wheelW, CarPaint.Silver);
        car.SetWheelContacts(front, frontZ, rear, rearZ);
        // Black flares over both arches and a running board between them.
        car.Part("ArchFlares");
        foreach (float z in new[] { frontZ, rearZ })
        {
            CarParts.AddPair(b, new Vector3(0.955f, 0.86f, z), new Vector3(0.07f, 0.08f, 1.02f), CarPaint.Trim);
            CarParts.AddPair(b, new Vector3(0.955f, 0.64f, z + 0.5f), new Vector3(0.07f, 0.36f, 0.08f), CarPaint.Trim);
            CarParts.AddPair(b, new Vector3(0.955f, 0.64f, z - 0.5f), new Vector3(0.07f, 0.36f, 0.08f), CarPaint.Trim);
        }
        car.Part("RunningBoards");
        CarParts.AddPair(b, new Vector3(0.86f, 0.36f, 0f), new Vector3(0.2f, 0.05f, 2.3f), CarPaint.Trim);

        // Nose: a tall grille in a chrome frame with two bars, square headlamps, a heavy bumper and a skid plate.
        car.Part("Grille");
        b.AddBox(new Vector3(0, 0.74f, Nose + 0.005f), new Vector3(1.2f, 0.32f, 0.03f), CarPaint.Chrome);
        b.AddBox(new Vector3(0, 0.74f, Nose + 0.02f), new Vector3(1.06f, 0.24f, 0.02f), CarPaint.Grille);
        for (int i = 0; i < 2; i++)
            b.AddBox(new Vector3(0, 0.69f + i * 0.1f, Nose + 0.032f), new Vector3(1.06f, 0.025f, 0.01f), CarPaint.Chrome);
        car.Part("Headlamps");
        TrafficParts.AddLamps(car, new Vector3(0.74f, 0.8f, Nose - 0.01f), new Vector3(0.26f, 0.16f, 0.05f), CarPaint.Headlight);
        car.Part("FrontBumper");
        b.AddBox(new Vector3(0, 0.5f, Nose), new Vector3(1.9f, 0.2f, 0.16f), CarPaint.Chrome);
        b.AddBox(new Vector3(0, 0.36f, Nose - 0.08f), new Vector3(1.0f, 0.06f, 0.24f), CarPaint.Trim);
        car.Part("CabLights");
        for (int i = -1; i <= 1; i++)
            car.lights.AddBox(new Vector3(i * 0.22f, Roof + 0.035f, 0.26f), new Vector3(0.1f, 0.04f, 0.05f), CarPaint.Indicator);

        // Tail: lamps up the bed's back corners, bumper with a step, plate on the tailgate.
        car.Part("TailLamps");
        TrafficParts.AddLamps(car, new Vector3(0.88f, 1.04f, Tail - 0.04f), new Vector3(0.12f, 0.3f, 0.04f), CarPaint.Taillight);
        car.Part("RearBumper");
        b.AddBox(new Vector3(0, 0.52f, Tail), new Vector3(1.88f, 0.18f, 0.14f), CarPaint.Chrome);
        b.AddBox(new Vector3(0, 0.44f, Tail - 0.04f), new Vector3(0.5f, 0.05f, 0.1f), CarPaint.Trim);
        car.Part("NumberPlate");
        TrafficParts.AddPlate(b, new Vector3(0, 0.74f, Tail - 0.035f));
        car.Part("Mirrors");
        TrafficParts.AddMirrors(b, 1.0f, 1.32f, 0.9f, CarPaint.Trim);
        CarParts.AddPair(b, new Vector3(1.0f, 1.2f, 0.9f), new Vector3(0.04f, 0.2f, 0.04f), CarPaint.Trim);
    }

    /// <summary>The load bed's walls (painted outside, lined inside, capped with rails), tailgate and roll bar.</summary>
    private static void AddBed(CarMeshSet car, Color paint)
    {
        var b = car.body;
        float wallH = BedTop - BedFloor + 0.02f, wallY = BedFloor - 0.02f + wallH * 0.5f;
        float wallLength = BedFront - Tail, wallZ = (BedFront + Tail) * 0.5f;
        car.Part("BedWalls");
        var sideWall = new BoxColors(CarPaint.Trim, BedLiner, BedLiner, paint, BedLiner, paint);
        for (int i = 0; i < 2; i++)
            b.AddBox(new Vector3(0.905f, wallY, wallZ), new Vector3(0.1f, wallH, wallLength), sideWall,
                i == 0 ? null : MeshBuilder.MirrorX);
        // The front wall stands against the back of the cab.
        b.AddBox(new Vector3(0, wallY, BedFront - 0.04f), new Vector3(1.71f, wallH, 0.08f),
            new BoxColors(CarPaint.Trim, BedLiner, BedLiner, BedLiner, paint, BedLiner));
        car.Part("Tailgate");
        b.AddBox(new Vector3(0, (0.66f + BedTop) * 0.5f, Tail + 0.02f), new Vector3(1.71f, BedTop - 0.66f, 0.08f),
            new BoxColors(CarPaint.Trim, BedLiner, paint, paint, BedLiner, paint));
        b.AddBox(new Vector3(0, BedTop - 0.12f, Tail - 0.05f), new Vector3(0.3f, 0.06f, 0.02f), CarPaint.Grille);
        car.Part("RollBar");
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * 0.76f, (BedFloor + 1.62f) * 0.5f, BedFront - 0.22f), new Vector3(0.07f, 1.62f - BedFloor, 0.07f),
                CarPaint.Trim);
        b.AddBox(new Vector3(0, 1.62f, BedFront - 0.22f), new Vector3(1.6f, 0.08f, 0.08f), CarPaint.Trim);
        b.AddBox(new Vector3(0, 1.46f, BedFront - 0.3f), new Vector3(1.5f, 0.05f, 0.05f), CarPaint.Trim);
    }
}
