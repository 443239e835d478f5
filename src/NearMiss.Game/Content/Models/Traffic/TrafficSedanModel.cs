/*
 * Builds the sedan's mesh, part by part, into the caller's CarMeshSet, with a taxi variant chosen
 * by a flag. Build lofts the body first, since its stations and profile are read again through
 * BodyLoft.SideAt to place the wheels and the taxi's chequers. Cabin, axles, nose and tail details
 * follow, and AddTaxiParts runs last. Geometry lands in the part most recently started with
 * car.Part, and AddWheels starts parts of its own, so what comes after the wheels must open a new
 * part first.
 */
using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Traffic;

/// <summary>
/// The traffic saloon: bonnet, six-light cabin with a B-pillar, notchback boot. The taxi is the same car (its kind
/// wears <see cref="TaxiYellow"/>) with a chequered band along its doors and a lit TAXI sign on the roof.
/// </summary>
internal static class TrafficSedanModel
{
    /// <summary>
    /// Length and Width describe the lofted shell, ±2.25 along z and ±0.9 across; the bumpers reach
    /// about 0.05 farther at each end and the mirrors stick out sideways. TaxiHeight covers the
    /// roof sign, whose top is at 1.42 + 0.13 + 0.08 = 1.63.
    /// </summary>
    public const float Length = 4.5f, Width = 1.8f, Height = 1.44f, TaxiHeight = 1.64f;
    public static readonly Color TaxiYellow = Color.FromHex(0xF5B617);
    private const float RoofY = 1.42f;

    /// <summary>
    /// The taxi flag changes the door band, the rims and the added sign and chequers, but not the
    /// paint, so the caller has to pass TaxiYellow itself.
    /// </summary>
    public static void Build(CarMeshSet car, Color paint, bool taxi)
    {
        var b = car.body;
        const float wheelR = 0.32f, wheelW = 0.22f, frontZ = 1.38f, rearZ = -1.4f;

        Span<LoftStation> body = stackalloc LoftStation[]
        {
            new(2.25f, 0.27f, 0.66f, 0.8f, 0.82f, 0.72f),
            new(2.12f, 0.23f, 0.76f, 0.86f, 0.88f, 0.78f),
            new(1.0f, 0.23f, 0.84f, 0.88f, 0.9f, 0.8f),
            new(-1.2f, 0.23f, 0.88f, 0.88f, 0.9f, 0.8f),
            new(-2.1f, 0.25f, 0.88f, 0.86f, 0.88f, 0.78f),
            new(-2.25f, 0.31f, 0.84f, 0.82f, 0.84f, 0.74f),
        };
        // The two side splits bound the band that a taxi has in black. AddTaxiParts repeats them
        // as 0.3 and 0.62, so change them together or the chequers leave the band.
        var bodyProfile = new LoftProfile { shoulder = 0.06f, sideSplitLow = 0.3f, sideSplitHigh = 0.62f, crown = 0.02f };
        var band = taxi ? CarPaint.Black : paint;
        car.Part("BodyShell");
        // Segment 2 lies between the third and fourth stations, z 1.0 to -1.2, which is the
        // stretch along the doors. Inserting a station ahead of it shifts the number.
        BodyLoft.Add(b, body, bodyProfile, (seg, part) => part switch
        {
            LoftBand.Bottom or LoftBand.LowerChamfer => CarPaint.Trim,
            LoftBand.SideMid when seg == 2 => band,
            _ => paint,
        });

        // The cabin starts at 0.84, level with the body's top at z = 1.0 and up to 0.04 below it
        // farther back, so no gap opens between the two lofts.
        Span<LoftStation> cabin = stackalloc LoftStation[]
        {
            new(0.98f, 0.84f, 0.9f, 0.84f, 0.84f, 0.8f),
            new(0.2f, 0.84f, RoofY, 0.82f, 0.78f, 0.66f),
            new(-0.45f, 0.84f, RoofY, 0.82f, 0.78f, 0.66f),
            new(-0.53f, 0.84f, RoofY, 0.82f, 0.78f, 0.66f),
            new(-1.05f, 0.84f, RoofY - 0.02f, 0.82f, 0.78f, 0.66f),
            new(-1.62f, 0.84f, 0.92f, 0.84f, 0.84f, 0.8f),
        };
        var cabinProfile = new LoftProfile { shoulder = 0.07f, bottomChamfer = 0f, sideSplitLow = 0f, sideSplitHigh = 0f, crown = 0.02f };
        car.Part("Cabin");
        BodyLoft.Add(b, cabin, cabinProfile, CabinGlass.WithBPillar.Shell(paint));
        CabinGlass.WithBPillar.AddWindows(car, cabin, cabinProfile);

        var rim = taxi ? CarPaint.Silver : CarPaint.Rim;
        float front = TrafficParts.AddWheels(car, "Front", BodyLoft.SideAt(body, bodyProfile, frontZ), frontZ, wheelR, wheelW, rim);
        float rear = TrafficParts.AddWheels(car, "Rear", BodyLoft.SideAt(body, bodyProfile, rearZ), rearZ, wheelR, wheelW, rim);
        car.SetWheelContacts(front, frontZ, rear, rearZ);

        // Nose: grille, headlamps, bumper.
        car.Part("Grille");
        b.AddBox(new Vector3(0, 0.56f, 2.24f), new Vector3(0.86f, 0.15f, 0.03f), CarPaint.Grille);
        car.Part("Headlamps");
        TrafficParts.AddLamps(car, new Vector3(0.6f, 0.6f, 2.235f), new Vector3(0.32f, 0.1f, 0.04f), CarPaint.Headlight);
        car.Part("FrontBumper");
        b.AddBox(new Vector3(0, 0.36f, 2.24f), new Vector3(1.7f, 0.16f, 0.12f), CarPaint.Trim);
        // Tail: lamps, bumper, plate.
        car.Part("TailLamps");
        TrafficParts.AddLamps(car, new Vector3(0.6f, 0.72f, -2.255f), new Vector3(0.38f, 0.11f, 0.04f), CarPaint.Taillight);
        car.Part("RearBumper");
        b.AddBox(new Vector3(0, 0.4f, -2.24f), new Vector3(1.7f, 0.16f, 0.12f), CarPaint.Trim);
        car.Part("NumberPlate");
        TrafficParts.AddPlate(b, new Vector3(0, 0.58f, -2.26f));
        car.Part("Mirrors");
        TrafficParts.AddMirrors(b, 0.92f, 0.97f, 0.82f, paint);

        if (taxi) AddTaxiParts(car, BodyLoft.SideAt(body, bodyProfile, 0f));
    }

    /// <summary>Chequered squares along the black door band, and the lit sign on the roof.</summary>
    private static void AddTaxiParts(CarMeshSet car, LoftSide side)
    {
        var b = car.body;
        // The band runs between 30 % and 62 % of the side's height (the loft's split fractions).
        float h = side.top - side.sill, y0 = side.sill + h * 0.3f, y1 = side.sill + h * 0.62f, ym = (y0 + y1) * 0.5f;
        // Fourteen squares of 0.13 cover 1.82, from z = 0.95 to -0.87, which stays inside the
        // black stretch.
        const float sq = 0.13f;
        car.Part("TaxiChequers");
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (side.x + 0.004f);
            var normal = new Vector3(s, 0, 0);
            for (int i = 0; i < 14; i++)
            {
                float z0 = 0.95f - i * sq, z1 = z0 - sq;
                // Even squares fill the lower half of the band and odd ones the upper half; the
                // black body showing between them makes the other colour of the pattern.
                float lo = (i & 1) == 0 ? y0 : ym, hi = (i & 1) == 0 ? ym : y1;
                CarParts.Facing(b, new Vector3(x, lo, z0), new Vector3(x, hi, z0), new Vector3(x, hi, z1), new Vector3(x, lo, z1),
                    normal, CarPaint.White);
            }
        }
        // Roof sign: dark base, glowing box, TAXI in black on its front and back.
        car.Part("TaxiSign");
        b.AddBox(new Vector3(0, RoofY + 0.035f, -0.2f), new Vector3(0.5f, 0.05f, 0.2f), CarPaint.Trim);
        car.lights.AddBox(new Vector3(0, RoofY + 0.13f, -0.2f), new Vector3(0.7f, 0.16f, 0.2f), Color.FromHex(0xFFE9A0));
        const float pixel = 0.02f;
        // The sign's faces are at z = -0.3 and -0.1, so the letters float 0.005 outside them. The
        // front text runs along -x so that it reads correctly from ahead.
        BlockFont.Write(b, "TAXI", new Vector3(0, RoofY + 0.13f, -0.305f), Vector3.UnitX, Vector3.UnitY, pixel, CarPaint.Black);
        BlockFont.Write(b, "TAXI", new Vector3(0, RoofY + 0.13f, -0.095f), -Vector3.UnitX, Vector3.UnitY, pixel, CarPaint.Black);
    }
}
