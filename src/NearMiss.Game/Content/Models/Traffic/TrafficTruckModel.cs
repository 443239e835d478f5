/*
 * Builds the box truck's mesh into the caller's CarMeshSet from two stacked cab lofts, a bevelled
 * cargo box and plain boxes for the rest. Control runs straight through Build, and each car.Part
 * call names the part that receives the geometry after it. The cab's height and depth constants
 * and the box's ends are shared by the later details, so lamps, doors, grille and visor move with
 * them. The wheels come after the bodywork and use a side written out by hand, because most of the
 * truck's length has no loft to sample.
 */
using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Traffic;

/// <summary>
/// The box truck: a painted cab with a big windscreen and grille, a tall pale cargo box with a band in the
/// cab's colour, chassis rails, a fuel tank, tandem rear axles and a rear underrun bar with the lamps.
/// </summary>
internal static class TrafficTruckModel
{
    /// <summary>
    /// These size the cargo box directly: it ends at -Length / 2 and its top is at Height. The side
    /// bands and rear doors have fixed heights, so changing Height means moving those too. The
    /// mirrors reach beyond Width.
    /// </summary>
    public const float Length = 7.4f, Width = 2.3f, Height = 3.4f;

    /// <summary>The cab above its belt line: the windscreen, then the door windows behind the windscreen pillars.</summary>
    private static readonly CabinGlass CabGlass = new(screens: [0], sideWindows: [1]);

    public static void Build(CarMeshSet car, Color paint)
    {
        var b = car.body;
        const float wheelR = 0.48f, wheelW = 0.32f, frontZ = 2.75f, rear1 = -1.85f, rear2 = -2.95f;
        const float cabFront = 3.7f, cabBack = 1.95f, cabBelt = 1.45f, cabTop = 2.7f;

        Span<LoftStation> cab = stackalloc LoftStation[]
        {
            new(cabFront, 0.6f, 1.3f, 1.02f, 1.06f, 0.98f),
            new(cabFront - 0.1f, 0.55f, cabBelt, 1.06f, 1.1f, 1.02f),
            new(cabBack, 0.55f, cabBelt, 1.06f, 1.1f, 1.02f),
        };
        var cabProfile = new LoftProfile { shoulder = 0.05f, sideSplitLow = 0.2f, sideSplitHigh = 0.75f };
        car.Part("Cab");
        BodyLoft.Add(b, cab, cabProfile, (seg, part) => part switch
        {
            LoftBand.Bottom or LoftBand.LowerChamfer or LoftBand.SideLow => CarPaint.Trim,
            _ => paint,
        });
        // Segment 0, from z = 3.58 to 3.25, rises from 1.5 to 2.7 and is the raked windscreen;
        // segment 1, back to 2.55, holds the door windows, and segment 2 stays blind. CabGlass
        // picks them by these indices, so adding or reordering stations means changing it as well.
        Span<LoftStation> upper = stackalloc LoftStation[]
        {
            new(cabFront - 0.12f, cabBelt, cabBelt + 0.05f, 1.08f, 1.08f, 1.05f),
            new(cabFront - 0.45f, cabBelt, cabTop, 1.08f, 1.06f, 0.98f),
            new(2.55f, cabBelt, cabTop, 1.08f, 1.06f, 0.98f),
            new(cabBack, cabBelt, cabTop, 1.08f, 1.06f, 0.98f),
        };
        var upperProfile = new LoftProfile { shoulder = 0.1f, bottomChamfer = 0f, sideSplitLow = 0f, sideSplitHigh = 0.08f };
        car.Part("CabRoof");
        BodyLoft.Add(b, upper, upperProfile, CabGlass.Shell(paint));
        CabGlass.AddWindows(car, upper, upperProfile);

        // The cargo box, pale whatever the cab, with a band of the cab's colour.
        var boxColor = TrafficVanModel.Luma(paint) > 0.75f ? CarPaint.Silver : Color.FromHex(0xECEBE4);
        // The box starts 0.1 behind the cab's back, leaving a visible gap between them.
        const float boxFront = 1.85f, boxBack = -Length * 0.5f, boxBottom = 1.0f;
        car.Part("CargoBox");
        // The luma weights add up to 1, so a grey paint of 0.8 gives 0.8, passes the 0.75 limit
        // and gets a silver box that stands off the cab; a grey of 0.5 keeps the pale one.
        b.AddBevelBox(new Vector3(0, (boxBottom + Height) * 0.5f, (boxFront + boxBack) * 0.5f),
            new Vector3(Width, Height - boxBottom, boxFront - boxBack), 0.05f, boxColor);
        for (int s = -1; s <= 1; s += 2)
        {
            // The bands sit 0.003 outside the box wall, because faces in the same plane would
            // flicker against each other.
            float x = s * (Width * 0.5f + 0.003f);
            CarParts.Facing(b, new Vector3(x, 1.35f, boxFront - 0.2f), new Vector3(x, 1.65f, boxFront - 0.2f),
                new Vector3(x, 1.65f, boxBack + 0.2f), new Vector3(x, 1.35f, boxBack + 0.2f), new Vector3(s, 0, 0), paint);
            CarParts.Facing(b, new Vector3(x, 3.1f, boxFront - 0.2f), new Vector3(x, 3.2f, boxFront - 0.2f),
                new Vector3(x, 3.2f, boxBack + 0.2f), new Vector3(x, 3.1f, boxBack + 0.2f), new Vector3(s, 0, 0), paint);
        }
        // Rear doors: split, hinges bars, handles.
        car.Part("RearDoors");
        // Half the split's 0.012 depth, so that strip rests exactly on the box's back face.
        float back = boxBack - 0.006f;
        b.AddBox(new Vector3(0, 2.2f, back), new Vector3(0.03f, 2.3f, 0.012f), CarPaint.Trim);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * 0.32f, 2.2f, back), new Vector3(0.05f, 2.2f, 0.02f), CarPaint.Chrome);
            b.AddBox(new Vector3(s * 0.15f, 1.7f, back - 0.01f), new Vector3(0.1f, 0.05f, 0.03f), CarPaint.Trim);
        }

        // Chassis, side skirts, fuel tank, underrun bar with the lamps.
        car.Part("Chassis");
        b.AddBox(new Vector3(0, 0.78f, -0.4f), new Vector3(1.5f, 0.3f, 6.4f), CarPaint.Trim);
        CarParts.AddPair(b, new Vector3(1.0f, 0.78f, -0.2f), new Vector3(0.06f, 0.3f, 1.6f), CarPaint.Trim);
        car.Part("FuelTank");
        // The tank is made at the origin, given a quarter turn about the vertical axis and then
        // moved to the left side only.
        b.AddCylinder(Vector3.Zero, 0.24f, 0.9f, 8, CarPaint.Chrome, CarPaint.Silver,
            MeshBuilder.TRS(new Vector3(-0.85f, 0.72f, 0.9f), new Vector3(0, 90, 0)));
        car.Part("RearBumper");
        b.AddBox(new Vector3(0, 0.55f, boxBack + 0.1f), new Vector3(Width - 0.1f, 0.14f, 0.1f), CarPaint.Trim);
        car.Part("TailLamps");
        TrafficParts.AddLamps(car, new Vector3(0.85f, 0.74f, boxBack - 0.02f), new Vector3(0.3f, 0.14f, 0.04f), CarPaint.Taillight);
        car.Part("NumberPlate");
        TrafficParts.AddPlate(b, new Vector3(0, 0.74f, boxBack - 0.02f));

        // Axles: single front, tandem rear.
        var side = new LoftSide(1.1f, 0.55f, 1.4f);
        float front = TrafficParts.AddWheels(car, "Front", side, frontZ, wheelR, wheelW, CarPaint.Silver);
        // Same sum as in AddWheels, so both rear axles line up with the front wheels. They use
        // AddAxle directly and get no arches: they stand in the open under the box, their tops at
        // about 0.91 against its floor at 1.0.
        float rear = side.x + CarParts.RimProud + CarParts.RimRecess - wheelW * 0.5f;
        TrafficParts.AddAxle(car, "Middle", rear, rear1, wheelR, wheelW, CarPaint.Silver);
        TrafficParts.AddAxle(car, "Rear", rear, rear2, wheelR, wheelW, CarPaint.Silver);
        // Only two axles are passed here, and the rearmost one stands for the tandem pair.
        car.SetWheelContacts(front, frontZ, rear, rear2);

        // Nose: tall grille, headlamps, bumper, big mirrors on arms, sun visor.
        car.Part("Grille");
        b.AddBox(new Vector3(0, 1.0f, cabFront + 0.005f), new Vector3(1.2f, 0.5f, 0.03f), CarPaint.Grille);
        // Bars at 0.82, 0.94, 1.06 and 1.18 fit within the grille's 0.75 to 1.25 and stand 0.01
        // proud of it.
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(0, 0.82f + i * 0.12f, cabFront + 0.02f), new Vector3(1.2f, 0.03f, 0.02f), CarPaint.Chrome);
        car.Part("Headlamps");
        TrafficParts.AddLamps(car, new Vector3(0.82f, 0.82f, cabFront - 0.01f), new Vector3(0.28f, 0.16f, 0.06f), CarPaint.Headlight);
        car.Part("FrontBumper");
        b.AddBox(new Vector3(0, 0.55f, cabFront), new Vector3(2.16f, 0.24f, 0.16f), CarPaint.Trim);
        car.Part("SunVisor");
        b.AddBox(new Vector3(0, cabTop - 0.05f, cabFront - 0.42f), new Vector3(1.9f, 0.06f, 0.22f), paint);
        car.Part("Mirrors");
        CarParts.AddPair(b, new Vector3(1.22f, 2.05f, 3.15f), new Vector3(0.05f, 0.45f, 0.14f), CarPaint.Trim);
        // The arm spans x = 1.08 to 1.24, from the upper cab's side to the mirror head.
        CarParts.AddPair(b, new Vector3(1.16f, 2.2f, 3.2f), new Vector3(0.16f, 0.04f, 0.04f), CarPaint.Trim);
    }
}
