using System.Numerics;
using NearMiss.Game.Content.Models.Buildings;
using NearMiss.Game.Content.Models.Cars;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Police;
using NearMiss.Game.Content.Models.Road;
using NearMiss.Game.Content.Models.Sky;
using NearMiss.Game.Content.Models.Traffic;
using NearMiss.Game.World;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib.Tests;

/// <summary>
/// Every kind of the car and block registries drawn in the real window under the day's light, from two sides at
/// once (left: front three-quarter, right: rear three-quarter; for a block: from the road and from above). Each half
/// must show the model, in more than a couple of colours. With NEARMISS_MODEL_SHOTS set to a folder the pictures are
/// kept there, one PNG per kind, to look at. Without an X display the tests are reported as skipped.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ModelShotTests
{
    private const int W = 960, H = 360;

    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var k in PlayerCarStyles.all) data.Add("car " + k.name);
        foreach (var k in TrafficKinds.all) data.Add("traffic " + k.name);
        foreach (var k in PoliceCars.all) data.Add("police " + k.name);
        foreach (var k in BuildingBlockKinds.all) data.Add("block " + k.name);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_shows_in_the_window_from_both_sides(string kind)
    {
        WindowSmokeTests.SkipWithoutDisplay();
        var engine = new Engine(EngineServices.Create(null, new SystemClock(), 1, logToStderr: false));
        SkyMoods.Day.ApplyTo(engine.renderSettings);
        engine.renderSettings.fogStart = 400f;
        engine.renderSettings.fogEnd = 900f;
        var mats = new ContentMaterials();
        GroundFactory.Build(engine, mats, null);
        var (family, name) = (kind[..kind.IndexOf(' ')], kind[(kind.IndexOf(' ') + 1)..]);
        Vector3 target, near, far;
        if (family == "block")
        {
            for (int i = -1; i <= 1; i++)
                RoadSectionFactory.Build(engine, mats, null).transform.position = new Vector3(0, 0, i * RoadManager.ROAD_SECTION_LENGTH - 50f);
            BuildingBlockFactory.Build(engine, mats, BuildingBlockKinds.all[name], 7, null);
            target = new Vector3(-32f, 3f, 0);
            near = new Vector3(-2f, 6f, -34f);
            far = new Vector3(-10f, 34f, 40f);
        }
        else
        {
            var car = family switch
            {
                "car" => CarModelFactory.BuildPlayerCar(engine, mats, PlayerCarStyles.all[name], null),
                "traffic" => TrafficCarFactory.Build(engine, mats, TrafficKinds.all[name], CarPaint.Red, null),
                _ => PoliceCars.all[name].build(engine, mats, null, false),
            };
            var (min, max) = ModelMeasure.Bounds(car);
            float reach = MathF.Max(max.Z - min.Z, 3f) * 0.85f + 1.5f;
            target = new Vector3(0, (max.Y - min.Y) * 0.45f, 0);
            near = new Vector3(-reach * 0.75f, reach * 0.45f, reach);
            far = new Vector3(reach * 0.75f, reach * 0.5f, -reach);
        }
        AddCamera(engine, near, target, new RectF(0, 0, 0.5f, 1));
        AddCamera(engine, far, target, new RectF(0.5f, 0, 0.5f, 1));

        var folder = Environment.GetEnvironmentVariable("NEARMISS_MODEL_SHOTS");
        var path = Path.Combine(folder ?? Path.Combine(Path.GetTempPath(), "nearmiss-model-shots", Guid.NewGuid().ToString("N")),
            family + "-" + name + ".png");
        var host = RaylibHost.Open(engine, new RaylibHostOptions { width = W, height = H, msaa = true, audio = false, title = kind });
        try
        {
            host.Run(3);
            host.SaveScreenshot(path);
        }
        finally { host.Shutdown(); }

        var image = RL.LoadImage(path);
        try
        {
            for (int half = 0; half < 2; half++)
            {
                // The sky at the top corner and the bare ground at the bottom corner of each half, as they are drawn.
                var sky = RL.GetImageColor(image, half * W / 2 + 4, 4);
                var ground = RL.GetImageColor(image, half * W / 2 + 4, H - 4);
                int shown = 0, samples = 0;
                var colours = new HashSet<int>();
                for (int y = 0; y < H; y += 3)
                    for (int x = half * W / 2; x < (half + 1) * W / 2; x += 3)
                    {
                        var c = RL.GetImageColor(image, x, y);
                        samples++;
                        // The model: what is neither sky nor the plain ground around it.
                        if (Near(c, sky) || Near(c, ground)) continue;
                        shown++;
                        colours.Add(c.R / 48 * 100 + c.G / 48 * 10 + c.B / 48);
                    }
                Assert.True(shown > samples / 12, $"{kind}: only {shown} of {samples} samples show the model in half {half}");
                Assert.True(colours.Count >= 6, $"{kind}: only {colours.Count} colours in half {half}");
            }
        }
        finally { RL.UnloadImage(image); }
        if (folder == null) File.Delete(path);
    }

    private static bool Near(Raylib_cs.Color c, Raylib_cs.Color want) =>
        Math.Abs(c.R - want.R) < 16 && Math.Abs(c.G - want.G) < 16 && Math.Abs(c.B - want.B) < 16;

    private static void AddCamera(Engine engine, Vector3 eye, Vector3 target, RectF rect)
    {
        var o = engine.CreateObject("camera");
        o.transform.position = eye;
        o.transform.rotation = MathX.LookRotation(target - eye, Vector3.UnitY);
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 1000f;
        cam.rect = rect;
    }
}
