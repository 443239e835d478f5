/*
 * Adds the geometry of one small traffic car to a CarMeshSet that the caller supplies, in metres
 * with the nose toward +z. Two lofts, the body and the cabin, give the shape, and the wheels,
 * lamps and trim are placed against them with fixed numbers. Each Part call opens the named part
 * that the geometry after it belongs to, so the order of calls matters.
 */
using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Traffic;

/// <summary>The traffic hatchback: short nose, tall cabin running to a steep tailgate with a small roof spoiler.</summary>
internal static class TrafficHatchbackModel
{
    /// <summary>
    /// Length spans the end stations at ±1.95 and Width is twice the widest half width, 0.86. The
    /// bumpers reach z ±2.0, outside Length. TrafficKinds passes these as the kind's size, so
    /// change them together with the stations.
    /// </summary>
    public const float Length = 3.9f, Width = 1.72f, Height = 1.5f;

    public static void Build(CarMeshSet car, Color paint)
    {
        var b = car.body;
        const float wheelR = 0.3f, wheelW = 0.21f, frontZ = 1.2f, rearZ = -1.22f;

        Span<LoftStation> body = stackalloc LoftStation[]
        {
            new(1.95f, 0.28f, 0.64f, 0.76f, 0.78f, 0.68f),
            new(1.84f, 0.25f, 0.74f, 0.82f, 0.84f, 0.74f),
            new(0.9f, 0.25f, 0.84f, 0.84f, 0.86f, 0.76f),
            new(-1.72f, 0.25f, 0.9f, 0.84f, 0.86f, 0.76f),
            new(-1.95f, 0.3f, 0.88f, 0.8f, 0.82f, 0.72f),
        };
        // The side splits are fractions of the side's height, so the trim-coloured SideLow band
        // covers its lowest quarter.
        var bodyProfile = new LoftProfile { shoulder = 0.06f, sideSplitLow = 0.25f, sideSplitHigh = 0.7f, crown = 0.02f };
        car.Part("BodyShell");
        BodyLoft.Add(b, body, bodyProfile, (seg, part) => part switch
        {
            LoftBand.Bottom or LoftBand.LowerChamfer or LoftBand.SideLow => CarPaint.Trim,
            _ => paint,
        });

        // The cabin starts at 0.84, below the body's top further back (up to 0.9), which leaves no
        // gap. The stations at -0.5 and -0.58 enclose a short segment for the B pillar.
        Span<LoftStation> cabin = stackalloc LoftStation[]
        {
            new(0.92f, 0.84f, 0.9f, 0.8f, 0.8f, 0.76f),
            new(0.12f, 0.84f, Height - 0.02f, 0.78f, 0.74f, 0.62f),
            new(-0.5f, 0.84f, Height - 0.02f, 0.78f, 0.74f, 0.62f),
            new(-0.58f, 0.84f, Height - 0.02f, 0.78f, 0.74f, 0.62f),
            new(-1.6f, 0.84f, Height - 0.04f, 0.78f, 0.74f, 0.62f),
            new(-1.9f, 0.84f, 0.94f, 0.8f, 0.8f, 0.74f),
        };
        var cabinProfile = new LoftProfile { shoulder = 0.07f, bottomChamfer = 0f, sideSplitLow = 0f, sideSplitHigh = 0f, crown = 0.02f };
        car.Part("Cabin");
        BodyLoft.Add(b, cabin, cabinProfile, CabinGlass.WithBPillar.Shell(paint));
        CabinGlass.WithBPillar.AddWindows(car, cabin, cabinProfile);

        float front = TrafficParts.AddWheels(car, "Front", BodyLoft.SideAt(body, bodyProfile, frontZ), frontZ, wheelR, wheelW, CarPaint.Rim);
        float rear = TrafficParts.AddWheels(car, "Rear", BodyLoft.SideAt(body, bodyProfile, rearZ), rearZ, wheelR, wheelW, CarPaint.Rim);
        car.SetWheelContacts(front, frontZ, rear, rearZ);

        // Nose.
        car.Part("Grille");
        b.AddBox(new Vector3(0, 0.5f, 1.945f), new Vector3(0.7f, 0.12f, 0.03f), CarPaint.Grille);
        car.Part("Headlamps");
        TrafficParts.AddLamps(car, new Vector3(0.54f, 0.6f, 1.93f), new Vector3(0.28f, 0.11f, 0.04f), CarPaint.Headlight);
        car.Part("FrontBumper");
        b.AddBox(new Vector3(0, 0.36f, 1.94f), new Vector3(1.6f, 0.16f, 0.12f), CarPaint.Trim);
        // Tail: tall lamps beside the tailgate, bumper, plate, spoiler over the glass.
        car.Part("TailLamps");
        TrafficParts.AddLamps(car, new Vector3(0.66f, 0.74f, -1.955f), new Vector3(0.18f, 0.2f, 0.04f), CarPaint.Taillight);
        car.Part("RearBumper");
        b.AddBox(new Vector3(0, 0.4f, -1.94f), new Vector3(1.6f, 0.18f, 0.12f), CarPaint.Trim);
        car.Part("NumberPlate");
        TrafficParts.AddPlate(b, new Vector3(0, 0.6f, -1.96f));
        car.Part("RoofSpoiler");
        // Spans z -1.57 to -1.79, overlapping the roof's end at -1.6 and overhanging the tailgate.
        b.AddBox(new Vector3(0, Height - 0.02f, -1.68f), new Vector3(1.1f, 0.05f, 0.22f), paint);
        car.Part("Mirrors");
        TrafficParts.AddMirrors(b, 0.86f, 0.98f, 0.74f, paint);
    }
}
