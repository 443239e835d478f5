using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Objects;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Police;

/// <summary>
/// The police car: a black-and-white sedan with white doors lettered POLICE, a blue side stripe, a push bar and a
/// roof light bar whose red and blue halves are meshes of their own, flashed by a <see cref="PoliceLightBar"/>.
/// Five renderers: body, glass, lights, red lens, blue lens; or, for the pooled police cars that the pool's
/// batching merges back, one child per part plus the two lenses, which keep their own materials either way.
/// </summary>
public static class PoliceCarFactory
{
    public const string RootName = "PoliceCarModel", RedLensName = PoliceTelegraph.RedLensName, BlueLensName = PoliceTelegraph.BlueLensName;
    /// <summary>Over the push bar and the light bar; the width is the body's, without the door mirrors.</summary>
    public const float Length = 4.85f, Width = 1.92f, Height = 1.59f;

    public static SceneObject Build(Engine engine, ContentMaterials mats, Transform? parent, bool inParts = false)
    {
        var car = new CarMeshSet();
        BuildBody(car);
        var root = ModelObjects.BuildCar(engine, mats, car, RootName, parent, inParts);

        // The light bar's lenses, each with its own lamp material so the two halves flash independently.
        var red = mats.CreateLamp("PoliceLampRed", new Color(1f, 0.1f, 0.08f));
        var blue = mats.CreateLamp("PoliceLampBlue", new Color(0.12f, 0.35f, 1f));
        AddLens(engine, root.transform, RedLensName, -1f, red, inParts);
        AddLens(engine, root.transform, BlueLensName, 1f, blue, inParts);
        var bar = root.AddComponent<PoliceLightBar>();
        bar.redLamp = red;
        bar.blueLamp = blue;
        bar.redOn = red.color;
        bar.blueOn = blue.color;
        bar.Apply();
        root.AddComponent<PoliceTelegraph>();
        return root;
    }

    private const float RoofY = 1.4f, BarZ = -0.32f;

    /// <summary>A lens of the light bar; as a part of a pooled car it stands at its own centre, like every part.</summary>
    private static void AddLens(Engine engine, Transform parent, string name, float side, Material material, bool inParts)
    {
        var b = new MeshBuilder();
        var centre = new Vector3(side * 0.33f, RoofY + 0.125f, BarZ);
        b.AddBevelBox(centre, new Vector3(0.6f, 0.12f, 0.26f), 0.03f, Color.white);
        if (!inParts)
        {
            ModelObjects.AddMeshChild(engine, parent, name, b, material);
            return;
        }
        var lens = engine.CreateObject(name, parent);
        lens.transform.localPosition = centre;
        ModelObjects.AttachMesh(lens, b.ToMesh(parent.name + "." + name, default, b.mark, centre), material);
    }

    private static void BuildBody(CarMeshSet car)
    {
        var b = car.body;
        var black = CarPaint.Black;
        var white = CarPaint.White;
        var stripe = Color.FromHex(0x1F4FB0);
        const float wheelR = 0.34f, wheelW = 0.25f, frontZ = 1.4f, rearZ = -1.38f;

        // Stations at the door shuts, so the doors are whole segments: bumper, front wing, doors, rear quarter, tail.
        Span<LoftStation> body = stackalloc LoftStation[]
        {
            new(2.28f, 0.25f, 0.7f, 0.88f, 0.9f, 0.8f),
            new(2.15f, 0.23f, 0.78f, 0.93f, 0.95f, 0.85f),
            new(0.95f, 0.23f, 0.87f, 0.94f, 0.96f, 0.86f),
            new(-1.15f, 0.23f, 0.9f, 0.94f, 0.96f, 0.86f),
            new(-2.15f, 0.25f, 0.9f, 0.92f, 0.94f, 0.84f),
            new(-2.28f, 0.29f, 0.86f, 0.88f, 0.9f, 0.8f),
        };
        var bodyProfile = new LoftProfile
        {
            shoulder = 0.07f, bottomChamfer = 0.05f, sideSplitLow = 0.3f, sideSplitHigh = 0.4f, crown = 0.02f,
        };
        car.Part("BodyShell");
        BodyLoft.Add(b, body, bodyProfile, (seg, band) => band switch
        {
            LoftBand.Bottom or LoftBand.LowerChamfer => CarPaint.Trim,
            LoftBand.SideMid => stripe,
            LoftBand.SideHigh or LoftBand.Shoulder when seg == 2 => white,
            _ => black,
        });

        // Sedan cabin with a B-pillar and a notchback rear window.
        Span<LoftStation> cabin = stackalloc LoftStation[]
        {
            new(0.95f, 0.84f, 0.91f, 0.88f, 0.88f, 0.84f),
            new(0.15f, 0.84f, RoofY, 0.86f, 0.82f, 0.68f),
            new(-0.48f, 0.84f, RoofY, 0.86f, 0.82f, 0.68f),
            new(-0.56f, 0.84f, RoofY, 0.86f, 0.82f, 0.68f),
            new(-1.08f, 0.84f, RoofY - 0.01f, 0.86f, 0.82f, 0.68f),
            new(-1.66f, 0.84f, 0.95f, 0.88f, 0.88f, 0.82f),
        };
        var cabinProfile = new LoftProfile { shoulder = 0.07f, bottomChamfer = 0f, sideSplitLow = 0f, sideSplitHigh = 0f, crown = 0.02f };
        var glass = CabinGlass.WithBPillar;
        car.Part("Cabin");
        BodyLoft.Add(b, cabin, cabinProfile, (seg, band) =>
            glass.IsWindow(seg, band) ? CarPaint.Interior : glass.IsRoof(seg, band) ? white : black);
        glass.AddWindows(car, cabin, cabinProfile);

        // Steel wheels.
        var wheels = new WheelLook(CarPaint.Tyre, CarPaint.TyreWall, CarPaint.Silver, CarPaint.RimDark, CarPaint.Chrome, 5);
        float front = CarParts.AddWheels(car, "Front", BodyLoft.SideAt(body, bodyProfile, frontZ), frontZ, wheelR, wheelW, wheels);
        float rear = CarParts.AddWheels(car, "Rear", BodyLoft.SideAt(body, bodyProfile, rearZ), rearZ, wheelR, wheelW, wheels);
        car.SetWheelContacts(front, frontZ, rear, rearZ);

        // POLICE on both front doors.
        car.Part("DoorLettering");
        BlockText.AddOnSide(b, "POLICE", 0.968f, 0.62f, -0.1f, 0.034f, black);
        BlockText.AddOnSide(b, "POLICE", -0.968f, 0.62f, -0.1f, 0.034f, black);

        // Light bar base on the roof (the lenses are separate meshes).
        car.Part("LightBarBase");
        b.AddBevelBox(new Vector3(0, RoofY + 0.045f, BarZ), new Vector3(1.38f, 0.05f, 0.32f), 0.015f, CarPaint.Trim);
        b.AddBox(new Vector3(0, RoofY + 0.125f, BarZ), new Vector3(0.06f, 0.11f, 0.24f), CarPaint.Trim);

        // Nose: grille, headlamps, bumper and the push bar.
        car.Part("Grille");
        b.AddBox(new Vector3(0, 0.56f, 2.28f), new Vector3(0.9f, 0.16f, 0.03f), CarPaint.Grille);
        car.Part("Headlamps");
        CarParts.AddLampPair(car, new Vector3(0.64f, 0.6f, 2.27f), new Vector3(0.32f, 0.1f, 0.04f), CarPaint.Headlight);
        car.Part("FrontBumper");
        b.AddBevelBox(new Vector3(0, 0.34f, 2.26f), new Vector3(1.86f, 0.15f, 0.14f), 0.03f, CarPaint.Trim);
        car.Part("PushBar");
        CarParts.AddPair(b, new Vector3(0.32f, 0.5f, 2.44f), new Vector3(0.07f, 0.5f, 0.07f), CarPaint.Trim, 0.015f);
        b.AddBevelBox(new Vector3(0, 0.42f, 2.46f), new Vector3(0.86f, 0.07f, 0.07f), 0.015f, CarPaint.Trim);
        b.AddBevelBox(new Vector3(0, 0.66f, 2.44f), new Vector3(0.78f, 0.06f, 0.06f), 0.015f, CarPaint.Trim);
        b.AddBox(new Vector3(0, 0.42f, 2.5f), new Vector3(0.8f, 0.05f, 0.02f), CarPaint.Grille);
        CarParts.AddPair(b, new Vector3(0.32f, 0.3f, 2.36f), new Vector3(0.06f, 0.06f, 0.2f), CarPaint.Trim);

        // Tail: lamps, bumper, plate, exhaust, aerial.
        car.Part("TailLamps");
        CarParts.AddLampPair(car, new Vector3(0.66f, 0.72f, -2.285f), new Vector3(0.36f, 0.12f, 0.03f), CarPaint.Taillight);
        car.Part("RearBumper");
        b.AddBevelBox(new Vector3(0, 0.37f, -2.26f), new Vector3(1.86f, 0.15f, 0.14f), 0.03f, CarPaint.Trim);
        car.Part("NumberPlate");
        CarParts.AddPlate(b, new Vector3(0, 0.57f, -2.29f));
        car.Part("Exhaust");
        CarParts.AddExhaust(b, new Vector3(-0.55f, 0.26f, -2.34f), 0.045f);
        car.Part("Aerial");
        b.AddBox(new Vector3(0.5f, 1.1f, -1.9f), new Vector3(0.015f, 0.4f, 0.015f), CarPaint.Trim);

        // Door mirrors and the pillar spotlight.
        car.Part("Mirrors");
        CarParts.AddMirrors(b, 0.97f, 0.98f, 0.82f, black);
        car.Part("Spotlight");
        b.AddCylinder(Vector3.Zero, 0.05f, 0.12f, 8, CarPaint.Chrome, CarPaint.Headlight,
            MeshBuilder.TRS(new Vector3(-0.9f, 1.0f, 0.78f), new Vector3(0, 90, 0)));
    }
}
