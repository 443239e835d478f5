/*
 * Builds the rally hatchback into the body, glass and lights builders of a CarMeshSet, nose toward
 * +z and wheels on the ground at y 0. Build lofts the body and a five-segment cabin, then adds box
 * flares that stand out past the loft; the wheels are fitted to the flares instead of the body's
 * side. The contact x returned for the wheels also places the mud flaps, so the wheels have to be
 * added before them. AddRoundel draws the door marking once for each side. PaintedBody later
 * recolours the parts built in the body paint, while white, trim and red parts keep their colours.
 */
using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Cars;

/// <summary>
/// The rally hatchback: short bonnet, tall upright cabin, steep hatch with a roof wing, box flares over raised
/// wheels, spot lamps on the bumper, roof scoop and mud flaps; blue with a white roof and stripes.
/// </summary>
internal static class RallyHatchModel
{
    /// <summary>Over the bumpers, roof and wing; the width is the body's, without the door mirrors.</summary>
    public const float Length = 4.12f, Width = 1.97f, Height = 1.48f;
    /// <summary>
    /// It has to be the colour that the panels are built in by default, since PaintedBody finds the
    /// paintable vertices by comparing them with it.
    /// </summary>
    public static Color defaultPaint => CarPaint.Blue;

    public static void Build(CarMeshSet car, Color paint)
    {
        var b = car.body;
        var white = CarPaint.White;
        const float wheelR = 0.34f, wheelW = 0.25f, frontZ = 1.24f, rearZ = -1.26f, sill = 0.3f;

        // The loft is at most 0.92 from the centre line, less than half of Width. The flares at
        // 0.985 set the width: 2 x 0.985 = 1.97.
        Span<LoftStation> body = stackalloc LoftStation[]
        {
            new(1.98f, 0.3f, 0.58f, 0.8f, 0.82f, 0.7f),
            new(1.86f, 0.27f, 0.72f, 0.87f, 0.89f, 0.77f),
            new(1.3f, 0.27f, 0.81f, 0.89f, 0.91f, 0.79f),
            new(0.75f, 0.27f, 0.86f, 0.9f, 0.92f, 0.8f),
            new(-1.3f, 0.27f, 0.9f, 0.9f, 0.92f, 0.81f),
            new(-1.86f, 0.29f, 0.9f, 0.88f, 0.9f, 0.79f),
            new(-1.98f, 0.33f, 0.86f, 0.84f, 0.86f, 0.75f),
        };
        var bodyProfile = new LoftProfile
        {
            shoulder = 0.08f, bottomChamfer = 0.05f, sideSplitLow = 0.3f, sideSplitHigh = 0.52f,
            stripeOuter = 0.42f, stripeInner = 0.22f, crown = 0.025f,
        };
        // The side is split into three: trim below, a white band between the 0.3 and 0.52 splits,
        // and paint above. The white and trim faces do not match the factory colour, so a repaint
        // passes them by.
        BodyLoft.Add(b, body, bodyProfile, (seg, band) => band switch
        {
            LoftBand.Bottom or LoftBand.LowerChamfer => CarPaint.Trim,
            LoftBand.SideLow => CarPaint.Trim,
            LoftBand.SideMid or LoftBand.Stripe => white,
            _ => paint,
        });

        // Tall cabin with a B-pillar: windscreen, front side windows, pillar, rear side windows, hatch glass.
        Span<LoftStation> cabin = stackalloc LoftStation[]
        {
            new(0.78f, 0.82f, 0.88f, 0.86f, 0.86f, 0.82f),
            new(0.02f, 0.82f, 1.4f, 0.84f, 0.8f, 0.66f),
            new(-0.62f, 0.82f, 1.41f, 0.84f, 0.8f, 0.66f),
            new(-0.7f, 0.82f, 1.41f, 0.84f, 0.8f, 0.66f),
            new(-1.56f, 0.82f, 1.42f, 0.84f, 0.8f, 0.66f),
            new(-1.9f, 0.82f, 0.93f, 0.86f, 0.86f, 0.78f),
        };
        // No stripe widths are set here; the white roof comes from the IsRoof test below, not from
        // a stripe band.
        var cabinProfile = new LoftProfile
        {
            shoulder = 0.07f, bottomChamfer = 0f, sideSplitLow = 0f, sideSplitHigh = 0f, crown = 0.02f,
        };
        // This layout goes by segment number. The six cabin stations give five segments, and the
        // third, only 8 cm long from z -0.62 to -0.70, is the pillar. Adding or removing a station
        // would move the windows onto the wrong segments.
        var glass = CabinGlass.WithBPillar;
        // What is neither window nor roof becomes trim, so the cabin shell shows no body paint and
        // looks the same after a repaint.
        BodyLoft.Add(b, cabin, cabinProfile, (seg, band) =>
            glass.IsWindow(seg, band) ? CarPaint.Interior : glass.IsRoof(seg, band) ? white : CarPaint.Trim);
        glass.AddGlass(car.glass, cabin, cabinProfile);

        // Box flares over the wheels, raised suspension, white rims.
        const float flareSide = 0.985f;
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? frontZ : rearZ;
            // The centre is set in by half the box's 0.13 width, which puts the outer face exactly
            // at flareSide and buries the inner part in the body. Height runs from 0.30 to 0.80,
            // and the 1.0 length leaves 16 cm before and behind a wheel of 0.68 diameter.
            CarParts.AddPair(b, new Vector3(flareSide - 0.065f, 0.55f, z), new Vector3(0.13f, 0.5f, 1.0f), paint, 0.04f);
            CarParts.AddPair(b, new Vector3(flareSide - 0.065f, 0.315f, z), new Vector3(0.13f, 0.03f, 1.0f), CarPaint.Trim);
        }
        var wheels = new WheelLook(CarPaint.Tyre, CarPaint.TyreWall, CarPaint.White, CarPaint.RimDark, CarPaint.Chrome, 6);
        // This stands in for BodyLoft.SideAt, which would give the narrower body behind the
        // flares. Its heights, 0.34 to 0.76, stay 4 cm inside the flare box at both ends.
        var flare = new LoftSide(flareSide, sill + 0.04f, 0.76f);
        float front = CarParts.AddWheels(b, flare, frontZ, wheelR, wheelW, wheels);
        float rear = CarParts.AddWheels(b, flare, rearZ, wheelR, wheelW, wheels);
        car.SetWheelContacts(front, frontZ, rear, rearZ);

        // Mud flaps behind every wheel.
        for (int i = 0; i < 2; i++)
        {
            // Half a metre back from the axle is the rear end of the flare box, so the flap hangs
            // there: z 0.74 in front and -1.76 behind.
            float z = (i == 0 ? frontZ : rearZ) - 0.5f;
            // The front contact x serves both axles because both use the same flare, radius and
            // width. The flap reaches from y 0.06 to 0.32, so its top overlaps the flare's bottom
            // edge at 0.30.
            CarParts.AddPair(b, new Vector3(front - 0.02f, 0.19f, z), new Vector3(0.24f, 0.26f, 0.02f), CarPaint.Red);
        }

        // Nose: grille, headlamps, bumper with four spot lamps.
        b.AddBox(new Vector3(0, 0.62f, 1.975f), new Vector3(0.8f, 0.12f, 0.03f), CarPaint.Grille);
        CarParts.AddLampPair(car, new Vector3(0.6f, 0.64f, 1.965f), new Vector3(0.3f, 0.1f, 0.03f), CarPaint.Headlight);
        b.AddBevelBox(new Vector3(0, 0.36f, 1.96f), new Vector3(1.72f, 0.14f, 0.14f), 0.03f, CarPaint.Trim);
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? 0.2f : 0.54f;
            var housing = MeshBuilder.TRS(new Vector3(x, 0.5f, 2.02f), new Vector3(0, 90, 0));
            b.AddCylinder(Vector3.Zero, 0.09f, 0.09f, 10, CarPaint.Grille, CarPaint.Grille, housing);
            b.AddCylinder(Vector3.Zero, 0.09f, 0.09f, 10, CarPaint.Grille, CarPaint.Grille, housing * MeshBuilder.MirrorX);
            // The housing ends at z 2.065 and the lens spans 2.06 to 2.08, so the lens is sunk 5
            // mm into it and no gap shows.
            var lens = MeshBuilder.TRS(new Vector3(x, 0.5f, 2.07f), new Vector3(0, 90, 0));
            car.lights.AddCylinder(Vector3.Zero, 0.07f, 0.02f, 10, CarPaint.Headlight, CarPaint.Headlight, lens);
            car.lights.AddCylinder(Vector3.Zero, 0.07f, 0.02f, 10, CarPaint.Headlight, CarPaint.Headlight,
                lens * MeshBuilder.MirrorX);
        }
        // The bar ends at x 0.475, inside the outer lamp housings, which begin at 0.45, so it
        // appears to join all four lamps.
        b.AddBox(new Vector3(0, 0.5f, 1.99f), new Vector3(0.95f, 0.04f, 0.04f), CarPaint.Trim);

        // Roof scoop and the wing over the hatch.
        b.AddTaperedBox(new Vector3(0, 1.41f, -0.25f), new Vector2(0.4f, 0.5f), new Vector2(0.34f, 0.3f), 0.07f,
            new Vector2(0, -0.08f), CarPaint.Trim);
        b.AddBox(new Vector3(0, 1.45f, -0.11f), new Vector3(0.28f, 0.04f, 0.03f), CarPaint.Grille);
        // The wing is built around the origin and then tilted and moved by the matrix, so it turns
        // about its own centre. A position given in the first argument would be swung by the tilt
        // as well.
        b.AddBevelBox(Vector3.Zero, new Vector3(1.6f, 0.05f, 0.36f), 0.02f, paint,
            MeshBuilder.TRS(new Vector3(0, 1.43f, -1.72f), new Vector3(-8f, 0, 0)));
        CarParts.AddPair(b, new Vector3(0.78f, 1.38f, -1.74f), new Vector3(0.03f, 0.16f, 0.38f), white);

        // Tail: upright lamp clusters in the corners, bumper, side exhaust, plate.
        CarParts.AddLampPair(car, new Vector3(0.68f, 0.72f, -1.985f), new Vector3(0.2f, 0.2f, 0.03f), CarPaint.Taillight);
        b.AddBevelBox(new Vector3(0, 0.38f, -1.96f), new Vector3(1.72f, 0.14f, 0.14f), 0.03f, CarPaint.Trim);
        // Called once with a positive x, so this pipe has no twin on the other side.
        CarParts.AddExhaust(b, new Vector3(0.55f, 0.28f, -2.04f), 0.055f, 0.2f);
        CarParts.AddPlate(b, new Vector3(0, 0.58f, -1.99f));

        // Door roundels and mirrors.
        for (int side = -1; side <= 1; side += 2)
            AddRoundel(b, new Vector3(side * 0.922f, 0.57f, -0.1f), side);
        CarParts.AddMirrors(b, 0.95f, 0.94f, 0.66f, paint);
    }

    /// <summary>A white competition roundel with a black number bar on the door.</summary>
    private static void AddRoundel(MeshBuilder b, Vector3 centre, int side)
    {
        const int n = 12;
        Span<Vector3> ring = stackalloc Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // Twelve points, 30 degrees apart, in the plane of the door: i = 0 points to the nose
            // and i = 3 straight up. The centre passed in lies at x 0.922, 2 mm outside the body's
            // 0.92, which keeps the disc clear of the panel.
            float t = MathF.Tau * i / n;
            ring[i] = centre + new Vector3(0, 0.13f * MathF.Sin(t), 0.13f * MathF.Cos(t));
        }
        // The ring runs the same way round on both doors, so its order alone cannot tell which
        // side faces out. The second argument is a point one metre toward the car's inside, for
        // the face to turn away from.
        b.AddPolygon(ring, centre - new Vector3(side, 0, 0), CarPaint.White);
        // The offset follows the sign of side, so it moves the bars 4 mm away from the car. Being
        // 1 cm thick, they stand 9 mm proud of the disc and reach 1 mm behind it.
        var inward = new Vector3(side * 0.004f, 0, 0);
        b.AddBox(centre + inward + new Vector3(0, 0.06f, 0), new Vector3(0.01f, 0.025f, 0.1f), CarPaint.Black);
        // The tilt changes sign with the side, so the sloping bar leans the same way to a viewer
        // at either door.
        b.AddBox(Vector3.Zero, new Vector3(0.01f, 0.15f, 0.025f), CarPaint.Black,
            MeshBuilder.TRS(centre + inward + new Vector3(0, -0.005f, 0.0f), new Vector3(side * 20f, 0, 0)));
    }
}
