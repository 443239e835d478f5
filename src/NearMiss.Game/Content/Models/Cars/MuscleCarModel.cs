/*
 * Builds the muscle car's geometry into the body, glass and lights builders of a CarMeshSet, in
 * metres, with the ground at y 0 and the nose toward +z. Build lofts the lower body, then the
 * cabin over it, and uses the same stations again to fit the wheels and the panes, so those follow
 * when a station changes. Lamps, bumpers, scoop and tail sit at fixed coordinates and have to be
 * moved by hand. PlayerCarStyles passes the sizes, the default paint and Build to a
 * PlayerCarStyle, through which CarModelFactory calls Build.
 */
using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Cars;

/// <summary>
/// The muscle car: long flat bonnet with a scoop, set-back cabin with a fastback, twin stripes over its length,
/// chrome bumpers, quad round headlamps, ducktail, wide rear tyres.
/// </summary>
internal static class MuscleCarModel
{
    /// <summary>Over the bumpers, roof and wing; the width is the body's, without the door mirrors.</summary>
    public const float Length = 4.78f, Width = 1.98f, Height = 1.3f;
    /// <summary>
    /// PaintedBody takes this as the factory colour and repaints body vertices that lie within
    /// 0.004 of it in r, g and b. A detail given the same yellow would be repainted along with the
    /// panels.
    /// </summary>
    public static Color defaultPaint => CarPaint.Yellow;

    public static void Build(CarMeshSet car, Color paint)
    {
        var b = car.body;
        var stripe = CarPaint.Black;
        const float frontR = 0.35f, rearR = 0.37f, frontW = 0.26f, rearW = 0.32f;
        const float frontZ = 1.45f, rearZ = -1.38f;

        // Stations run from nose to tail: z first, then the bottom and top heights, then widths
        // from the centre line. The widest value, 0.99 at z -1.2, doubled gives Width, so the two
        // have to change together.
        Span<LoftStation> body = stackalloc LoftStation[]
        {
            new(2.3f, 0.24f, 0.74f, 0.92f, 0.94f, 0.86f),
            new(2.2f, 0.21f, 0.8f, 0.95f, 0.97f, 0.89f),
            new(0.7f, 0.21f, 0.85f, 0.96f, 0.98f, 0.9f),
            new(-1.2f, 0.21f, 0.87f, 0.97f, 0.99f, 0.91f),
            new(-2.18f, 0.23f, 0.89f, 0.95f, 0.97f, 0.89f),
            new(-2.3f, 0.27f, 0.87f, 0.92f, 0.94f, 0.86f),
        };
        var bodyProfile = new LoftProfile
        {
            shoulder = 0.05f, bottomChamfer = 0.04f, sideSplitLow = 0.15f, sideSplitHigh = 0.8f,
            stripeOuter = 0.44f, stripeInner = 0.12f, crown = 0.02f,
        };
        // Colour depends on the band and not on the segment, so the stripes run the full length of
        // the body. They are black rather than paint, which is why a repaint leaves them alone.
        BodyLoft.Add(b, body, bodyProfile, (seg, band) => band switch
        {
            LoftBand.Bottom or LoftBand.LowerChamfer => CarPaint.Trim,
            LoftBand.Stripe => stripe,
            _ => paint,
        });

        // Four stations make three segments: 0 is the windscreen, 1 the roof from z -0.12 to
        // -0.92, 2 the fastback. The glass and stripe tests go by these numbers, so an added
        // station would shift them. The cabin starts at 0.8, below the body's top of about 0.85 to
        // 0.88 here, which hides the seam.
        Span<LoftStation> cabin = stackalloc LoftStation[]
        {
            new(0.62f, 0.8f, 0.87f, 0.88f, 0.88f, 0.84f),
            new(-0.12f, 0.8f, 1.28f, 0.84f, 0.8f, 0.64f),
            new(-0.92f, 0.8f, 1.27f, 0.84f, 0.8f, 0.64f),
            new(-1.7f, 0.8f, 0.91f, 0.88f, 0.88f, 0.8f),
        };
        var cabinProfile = new LoftProfile
        {
            shoulder = 0.07f, bottomChamfer = 0f, sideSplitLow = 0f, sideSplitHigh = 0f,
            stripeOuter = 0.44f, stripeInner = 0.12f, crown = 0.015f,
        };
        var glass = CabinGlass.TwoDoor;
        // The window test comes first, so a stripe cannot cover a pane; the shell behind the glass
        // gets the interior colour. Stripes are then kept to segment 1, the roof.
        BodyLoft.Add(b, cabin, cabinProfile, (seg, band) =>
            glass.IsWindow(seg, band) ? CarPaint.Interior : band == LoftBand.Stripe && seg == 1 ? stripe : paint);
        glass.AddGlass(car.glass, cabin, cabinProfile);

        var wheels = new WheelLook(CarPaint.Tyre, CarPaint.TyreWall, CarPaint.Chrome, CarPaint.Trim, CarPaint.Rim, 6);
        // SideAt reads the body's side at the axle, so the wheels follow the loft. The returned
        // value is the x of the tyre contact, which SetWheelContacts needs below.
        float front = CarParts.AddWheels(b, BodyLoft.SideAt(body, bodyProfile, frontZ), frontZ, frontR, frontW, wheels);
        float rear = CarParts.AddWheels(b, BodyLoft.SideAt(body, bodyProfile, rearZ), rearZ, rearR, rearW, wheels);
        car.SetWheelContacts(front, frontZ, rear, rearZ);

        // Nose: black grille across the front, quad round lamps in chrome bezels, chrome bumper.
        b.AddBox(new Vector3(0, 0.58f, 2.3f), new Vector3(1.62f, 0.24f, 0.03f), CarPaint.Grille);
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? 0.5f : 0.72f;
            var lamp = MeshBuilder.TRS(new Vector3(x, 0.58f, 2.315f), new Vector3(0, 90, 0));
            b.AddCylinder(Vector3.Zero, 0.095f, 0.03f, 12, CarPaint.Chrome, CarPaint.Chrome, lamp);
            // The mirror is applied after the placement, taking x 0.5 to -0.5. In the other order
            // the cylinder would be flipped about its own centre and stay on the same side.
            b.AddCylinder(Vector3.Zero, 0.095f, 0.03f, 12, CarPaint.Chrome, CarPaint.Chrome, lamp * MeshBuilder.MirrorX);
            // The lens is as thick as the bezel but sits 1 cm further forward, and its radius is 2
            // cm smaller, so a chrome ring stays visible around it.
            var lens = MeshBuilder.TRS(new Vector3(x, 0.58f, 2.325f), new Vector3(0, 90, 0));
            car.lights.AddCylinder(Vector3.Zero, 0.075f, 0.03f, 12, CarPaint.Headlight, CarPaint.Headlight, lens);
            car.lights.AddCylinder(Vector3.Zero, 0.075f, 0.03f, 12, CarPaint.Headlight, CarPaint.Headlight,
                lens * MeshBuilder.MirrorX);
        }
        b.AddBevelBox(new Vector3(0, 0.34f, 2.3f), new Vector3(1.94f, 0.12f, 0.16f), 0.035f, CarPaint.Chrome);
        CarParts.AddPair(car.lights, new Vector3(0.62f, 0.34f, 2.385f), new Vector3(0.16f, 0.05f, 0.02f), CarPaint.Indicator);

        // Bonnet scoop, black like the stripes.
        b.AddTaperedBox(new Vector3(0, 0.84f, 1.1f), new Vector2(0.6f, 0.95f), new Vector2(0.5f, 0.6f), 0.1f,
            new Vector2(0, -0.12f), stripe);
        b.AddBox(new Vector3(0, 0.9f, 1.19f), new Vector3(0.42f, 0.06f, 0.2f), CarPaint.Grille);

        // Tail: wide lamp clusters, chrome bumper, ducktail, twin exhausts, plate.
        b.AddBox(new Vector3(0, 0.68f, -2.3f), new Vector3(1.62f, 0.18f, 0.02f), CarPaint.Grille);
        // Lamp centres fall at x 0.26, 0.48 and 0.70. At 0.19 wide they leave 3 cm gaps, and the
        // last ends at 0.795, inside the dark panel's edge at 0.81.
        for (int i = 0; i < 3; i++)
            CarParts.AddPair(car.lights, new Vector3(0.26f + i * 0.22f, 0.68f, -2.308f), new Vector3(0.19f, 0.12f, 0.02f),
                CarPaint.Taillight);
        b.AddBevelBox(new Vector3(0, 0.34f, -2.3f), new Vector3(1.94f, 0.12f, 0.16f), 0.035f, CarPaint.Chrome);
        // The half turn about y reverses the wedge's slope along z. It wears the body paint, so it
        // changes colour with the panels.
        b.AddWedge(Vector3.Zero, new Vector3(1.76f, 0.09f, 0.3f), paint,
            MeshBuilder.TRS(new Vector3(0, 0.925f, -2.14f), new Vector3(0, 180, 0)));
        CarParts.AddExhaust(b, new Vector3(0.62f, 0.25f, -2.36f), 0.05f);
        CarParts.AddExhaust(b, new Vector3(-0.62f, 0.25f, -2.36f), 0.05f);
        CarParts.AddPlate(b, new Vector3(0, 0.5f, -2.31f));

        // Sides: scoops ahead of the rear wheels, chrome mirrors.
        CarParts.AddPair(b, new Vector3(0.988f, 0.56f, -0.78f), new Vector3(0.02f, 0.12f, 0.3f), CarPaint.Grille);
        CarParts.AddMirrors(b, 0.99f, 0.93f, 0.5f, CarPaint.Chrome);
    }
}
