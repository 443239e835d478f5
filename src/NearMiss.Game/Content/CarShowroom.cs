using System.Numerics;
using NearMiss.Game.Content.Models.Cars;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.UI;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// The car selection's display stand: a small studio far behind the start line (out of the road camera's
/// view, and behind where the world bend begins) with a turning platform carrying one display model per car,
/// lit accent strips, and a camera of its own that fills the window while the screen is open. The studio is
/// inactive otherwise, so it costs nothing during play.
/// </summary>
public static class CarShowroom
{
    /// <summary>Where the studio stands: well behind the start line and below the road.</summary>
    public static readonly Vector3 Position = new(0, -60f, -420f);
    /// <summary>The display models' scale (the cars are built at real size).</summary>
    public const float ModelScale = 0.9f;
    /// <summary>
    /// The camera looks a little left of the platform, so the car sits in the open space right of the tab
    /// column rather than behind it.
    /// </summary>
    public const float AimOffsetX = -1.05f;

    private static readonly Color Floor = new(0.09f, 0.1f, 0.13f);
    private static readonly Color FloorRing = new(0.13f, 0.14f, 0.18f);
    private static readonly Color Wall = new(0.07f, 0.075f, 0.1f);
    private static readonly Color Plinth = new(0.2f, 0.21f, 0.25f);
    private static readonly Color PlinthTop = new(0.3f, 0.31f, 0.36f);

    public static void Build(Engine engine, ContentMaterials mats, UICarView view, int carCount)
    {
        var root = engine.CreateObject("CarShowroom");
        root.transform.position = Position;

        var room = new MeshBuilder();
        // Floor: a wide disc with a lighter ring under the platform.
        room.AddLathe(Vector3.Zero, stackalloc Vector2[] { new(0f, 16f), new(0.05f, 0f) }, 48, (_, _) => Floor, Floor,
            MeshBuilder.TRS(Vector3.Zero, new Vector3(0, 0, 90)), CylinderCaps.None);
        room.AddCylinder(Vector3.Zero, 3.6f, 0.02f, 48, FloorRing, FloorRing, MeshBuilder.TRS(new Vector3(0, 0.01f, 0), new Vector3(0, 0, 90)));
        // Walls: the inside of a tall cylinder, so no sky shows behind the car.
        room.AddLathe(Vector3.Zero, stackalloc Vector2[] { new(9f, 16f), new(-0.1f, 16f) }, 48, (_, _) => Wall, Wall,
            MeshBuilder.TRS(Vector3.Zero, new Vector3(0, 0, 90)), CylinderCaps.None);
        ModelObjects.AddMeshChild(engine, root.transform, "Room", room, mats.body);

        var glow = new MeshBuilder();
        // A thin lit ring round the platform's foot, and a cove light where the floor meets the wall.
        glow.AddCylinder(Vector3.Zero, 3.04f, 0.05f, 48, UiKit.Accent, UiKit.Accent, MeshBuilder.TRS(new Vector3(0, 0.03f, 0), new Vector3(0, 0, 90)), CylinderCaps.None);
        var cove = new Color(0.2f, 0.23f, 0.32f);
        glow.AddLathe(Vector3.Zero, stackalloc Vector2[] { new(0.12f, 15.9f), new(0f, 15.9f) }, 64, (_, _) => cove, cove,
            MeshBuilder.TRS(Vector3.Zero, new Vector3(0, 0, 90)), CylinderCaps.None);
        ModelObjects.AddMeshChild(engine, root.transform, "Glow", glow, mats.lights);

        var platform = engine.CreateObject("Turntable", root.transform);
        var top = new MeshBuilder();
        top.AddCylinder(Vector3.Zero, 3f, 0.22f, 40, Plinth, PlinthTop, MeshBuilder.TRS(new Vector3(0, 0.11f, 0), new Vector3(0, 0, 90)));
        // Spokes on the platform's top make its turning visible.
        for (int i = 0; i < 6; i++)
        {
            var m = MeshBuilder.TRS(new Vector3(0, 0.225f, 0), new Vector3(0, i * 30f, 0));
            top.AddBox(Vector3.Zero, new Vector3(0.05f, 0.01f, 5.6f), Plinth, m);
        }
        ModelObjects.AddMeshChild(engine, platform.transform, "Platform", top, mats.body);
        platform.AddComponent<CarTurntable>();

        var models = new Transform[carCount];
        for (int i = 0; i < carCount; i++)
        {
            var model = CarModelFactory.BuildPlayerCar(engine, mats, PlayerCarStyles.ForCar(i), platform.transform);
            model.name = "DisplayCar" + i;
            model.transform.localPosition = new Vector3(0, 0.23f, 0);
            model.transform.localScale = new Vector3(ModelScale);
            model.SetActive(false);
            models[i] = model.transform;
        }

        var camObj = engine.CreateObject("ShowroomCamera", root.transform);
        var eye = new Vector3(AimOffsetX - 1.6f, 2.4f, -8.2f);
        var target = new Vector3(AimOffsetX, 0.3f, 0);
        camObj.transform.localPosition = eye;
        camObj.transform.localRotation = MathX.LookRotation(target - eye, Vector3.UnitY);
        var cam = camObj.AddComponent<Camera>();
        // Across the width, like the UI's scaling up to 16:9: a narrower window keeps the whole stand in view.
        cam.fieldOfView = 57f;
        cam.fieldOfViewIsHorizontal = true;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 60f;
        cam.depth = 5f;
        cam.clearToSky = true;

        root.SetActive(false);
        view.showroom = root;
        view.carList = models;
    }
}
