/*
 * Builds the sports coupé into the body, glass and lights builders of a CarMeshSet, around a
 * centre on the ground with the nose toward +z. Build lofts the body and the cabin, fits the
 * wheels to the body's side at each axle and records their contacts, then adds nose, tail, wing
 * and side details at fixed coordinates. Lamps go to the lights builder and stay out of the body
 * mesh, which is the one PaintedBody recolours. Details built in the paint argument follow a
 * repaint; those in trim or grille colours do not.
 */
using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Cars;

/// <summary>The low sports coupé: wedge nose, long windscreen, fastback, wing on struts, quad exhausts.</summary>
internal static class SportsCoupeModel
{
    /// <summary>Over the bumpers, roof and wing; the width is the body's, without the door mirrors.</summary>
    public const float Length = 4.38f, Width = 1.98f, Height = 1.19f;
    /// <summary>
    /// CarModelFactory uses this when no paint is asked for, and PaintedBody looks for it in the
    /// finished mesh to tell panels from trim.
    /// </summary>
    public static Color defaultPaint => CarPaint.Red;

    public static void Build(CarMeshSet car, Color paint)
    {
        var b = car.body;
        // The rear tyres are 2 cm larger in radius but share one width with the front. The rear
        // axle at -1.3 lies on the body station with the widest value, 0.99, which is half of
        // Width; moving either shifts the wheels relative to the hips.
        const float frontR = 0.33f, rearR = 0.35f, wheelW = 0.27f, frontZ = 1.32f, rearZ = -1.3f;

        // Lower body: nose, bumper, front wings, doors, wide hips, tail.
        Span<LoftStation> body = stackalloc LoftStation[]
        {
            new(2.16f, 0.22f, 0.46f, 0.78f, 0.8f, 0.62f),
            new(2.02f, 0.17f, 0.6f, 0.88f, 0.9f, 0.74f),
            new(1.6f, 0.17f, 0.72f, 0.94f, 0.96f, 0.8f),
            new(0.95f, 0.18f, 0.77f, 0.95f, 0.97f, 0.83f),
            new(-0.4f, 0.18f, 0.79f, 0.95f, 0.97f, 0.84f),
            new(-1.3f, 0.18f, 0.82f, 0.97f, 0.99f, 0.85f),
            new(-1.95f, 0.22f, 0.81f, 0.93f, 0.95f, 0.81f),
            new(-2.14f, 0.3f, 0.77f, 0.86f, 0.88f, 0.74f),
        };
        // A dished bonnet and deck between raised wings.
        var bodyProfile = new LoftProfile { shoulder = 0.07f, sideSplitLow = 0.22f, sideSplitHigh = 0.8f, crown = -0.03f };
        // There is no case for stripes, so that band falls through to the paint along with the
        // rest of the upper body.
        BodyLoft.Add(b, body, bodyProfile, (seg, band) => band switch
        {
            LoftBand.Bottom or LoftBand.LowerChamfer or LoftBand.SideLow => CarPaint.Trim,
            _ => paint,
        });

        // Cabin: windscreen, roof, fastback glass; pillars in the paint.
        Span<LoftStation> cabin = stackalloc LoftStation[]
        {
            new(0.95f, 0.7f, 0.76f, 0.84f, 0.84f, 0.8f),
            new(-0.05f, 0.7f, 1.16f, 0.8f, 0.76f, 0.6f),
            new(-0.8f, 0.7f, 1.15f, 0.8f, 0.76f, 0.6f),
            new(-1.85f, 0.7f, 0.82f, 0.84f, 0.84f, 0.74f),
        };
        // The chamfer and side splits are zero because the cabin's lower edge is hidden: it starts
        // at y 0.7, while the body's top is at 0.77 or more along its length.
        var cabinProfile = new LoftProfile { shoulder = 0.1f, bottomChamfer = 0f, sideSplitLow = 0f, sideSplitHigh = 0f, crown = 0.02f };
        var glass = CabinGlass.TwoDoor;
        // Shell supplies the colour rule from the same layout that AddGlass uses below. Both calls
        // need the same stations and profile, or the panes would not lie over the window faces.
        BodyLoft.Add(b, cabin, cabinProfile, glass.Shell(paint));
        glass.AddGlass(car.glass, cabin, cabinProfile);

        // Wheels and wheel wells.
        var wheels = WheelLook.Alloy;
        // The front axle falls between the stations at z 1.6 and 0.95, where the body is narrower
        // than at the rear axle, so each axle needs its own SideAt call and its own contact x.
        float front = CarParts.AddWheels(b, BodyLoft.SideAt(body, bodyProfile, frontZ), frontZ, frontR, wheelW, wheels);
        float rear = CarParts.AddWheels(b, BodyLoft.SideAt(body, bodyProfile, rearZ), rearZ, rearR, wheelW, wheels);
        car.SetWheelContacts(front, frontZ, rear, rearZ);

        // Nose: intake, splitter, headlamps laid on the sloping wings.
        b.AddBox(new Vector3(0, 0.31f, 2.155f), new Vector3(1.0f, 0.11f, 0.03f), CarPaint.Grille);
        b.AddBevelBox(new Vector3(0, 0.17f, 2.06f), new Vector3(1.72f, 0.035f, 0.22f), 0.01f, CarPaint.Trim);
        CarParts.AddLampPair(car, new Vector3(0.6f, 0.632f, 1.88f), new Vector3(0.36f, 0.05f, 0.12f), CarPaint.Headlight,
            0.01f, new Vector3(16f, 12f, 0f), 0.02f);
        CarParts.AddPair(car.lights, new Vector3(0.74f, 0.5f, 2.05f), new Vector3(0.14f, 0.035f, 0.05f), CarPaint.Indicator, 0f,
            new Vector3(0, 20f, 0));
        // Bonnet vents.
        CarParts.AddPair(b, new Vector3(0.22f, 0.72f, 1.28f), new Vector3(0.24f, 0.02f, 0.3f), CarPaint.Grille, 0f,
            new Vector3(4f, 0, 0));

        // Tail: light bar, diffuser with fins, quad exhausts, plate.
        b.AddBox(new Vector3(0, 0.64f, -2.146f), new Vector3(1.56f, 0.09f, 0.02f), CarPaint.Grille);
        // The tail is layered so that no two faces share a plane: the dark panel ends at z -2.156,
        // this bar at -2.162 and the corner lamps at -2.166.
        car.lights.AddBox(new Vector3(0, 0.64f, -2.152f), new Vector3(1.5f, 0.035f, 0.02f), CarPaint.Taillight);
        CarParts.AddPair(car.lights, new Vector3(0.62f, 0.645f, -2.156f), new Vector3(0.28f, 0.07f, 0.02f), CarPaint.Taillight);
        b.AddBevelBox(new Vector3(0, 0.28f, -2.1f), new Vector3(1.44f, 0.14f, 0.14f), 0.02f, CarPaint.Trim);
        // Five fins, from x -0.52 to 0.52 in steps of 0.26. They reach 4 cm further back than the
        // diffuser and 3 cm below it, so they show as separate blades.
        for (int i = -2; i <= 2; i++)
            b.AddBox(new Vector3(i * 0.26f, 0.22f, -2.16f), new Vector3(0.02f, 0.08f, 0.1f), CarPaint.Grille);
        CarParts.AddExhaust(b, new Vector3(0.2f, 0.29f, -2.2f), 0.042f);
        CarParts.AddExhaust(b, new Vector3(0.3f, 0.29f, -2.2f), 0.042f);
        CarParts.AddExhaust(b, new Vector3(-0.2f, 0.29f, -2.2f), 0.042f);
        CarParts.AddExhaust(b, new Vector3(-0.3f, 0.29f, -2.2f), 0.042f);
        CarParts.AddPlate(b, new Vector3(0, 0.45f, -2.15f));

        // Wing on two struts, with end plates.
        CarParts.AddPair(b, new Vector3(0.46f, 0.88f, -1.96f), new Vector3(0.04f, 0.18f, 0.12f), CarPaint.Trim);
        // Modelled at the origin so that the -6 degree tilt turns the wing about its own centre.
        // The struts run from y 0.79 to 0.97, ending inside the wing, whose underside is near
        // 0.96, so raising the wing means lengthening them.
        b.AddBevelBox(Vector3.Zero, new Vector3(1.72f, 0.04f, 0.32f), 0.015f, CarPaint.Trim,
            MeshBuilder.TRS(new Vector3(0, 0.98f, -1.99f), new Vector3(-6f, 0, 0)));
        // The wing's tips are at x 0.86 and the plates span 0.86 to 0.88, so they close the ends.
        // Unlike the wing and struts they wear the body paint.
        CarParts.AddPair(b, new Vector3(0.87f, 0.97f, -1.99f), new Vector3(0.02f, 0.12f, 0.34f), paint);

        // Sides: intakes ahead of the rear wheels, mirrors.
        CarParts.AddPair(b, new Vector3(0.962f, 0.46f, -0.72f), new Vector3(0.02f, 0.16f, 0.36f), CarPaint.Grille);
        // The mirrors start near the body's side and stand out past it, which is why Width leaves
        // them out.
        CarParts.AddMirrors(b, 0.98f, 0.86f, 0.7f, paint);
    }
}
