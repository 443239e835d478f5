using System.Numerics;
using NearMiss.Game.Content.Models.Cars;
using NearMiss.Game.Content.Models.Ghost;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Sky;
using NearMiss.Game.Daily;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib.Tests;

/// <summary>
/// The daily ghost drawn in the real window: a ghost copy of the red coupe in the left half without its rim light,
/// the same copy with the rim in the right half, each over the plain sky. Both must turn the sky behind them
/// toward the ghost's mint, not darken it with the car's red paint (the scene shader leaves the vertex colours
/// out), and the rim must make the ghost brighter.
/// With NEARMISS_MODEL_SHOTS set to a folder the picture is kept there. Without an X display it is skipped.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GhostShotTests
{
    private const int W = 960, H = 360;

    [SkippableFact]
    public void The_ghost_shows_in_its_own_colour_and_its_rim_lights_it()
    {
        WindowSmokeTests.SkipWithoutDisplay();
        var engine = new Engine(EngineServices.Create(null, new SystemClock(), 1, logToStderr: false));
        SkyMoods.Day.ApplyTo(engine.renderSettings);
        engine.renderSettings.fogStart = 400f;
        engine.renderSettings.fogEnd = 900f;
        var mats = new ContentMaterials();
        var look = GhostLooks.Daily;
        // The two ghosts far apart, so neither camera sees the other's.
        var plain = Ghost(engine, mats, look with { rim = 0f, shimmer = 0f }, new Vector3(-300f, 0, 0));
        var rimmed = Ghost(engine, mats, look with { shimmer = 0f }, new Vector3(300f, 0, 0));
        var (min, max) = ModelMeasure.Bounds(rimmed.source.sceneObject);
        float reach = MathF.Max(max.Z - min.Z, 3f) * 0.85f + 1.5f;
        var eye = new Vector3(-reach * 0.6f, reach * 0.35f, -reach);
        var target = new Vector3(0, (max.Y - min.Y) * 0.45f, 0);
        AddCamera(engine, plain.at + eye, plain.at + target, new RectF(0, 0, 0.5f, 1));
        AddCamera(engine, rimmed.at + eye, rimmed.at + target, new RectF(0.5f, 0, 0.5f, 1));

        var folder = Environment.GetEnvironmentVariable("NEARMISS_MODEL_SHOTS");
        var path = Path.Combine(folder ?? Path.Combine(Path.GetTempPath(), "nearmiss-model-shots", Guid.NewGuid().ToString("N")), "ghost.png");
        var host = RaylibHost.Open(engine, new RaylibHostOptions { width = W, height = H, msaa = true, audio = false, title = "ghost" });
        try
        {
            host.Run(3);
            host.SaveScreenshot(path);
        }
        finally { host.Shutdown(); }

        var image = RL.LoadImage(path);
        var brightness = new float[2];
        try
        {
            for (int half = 0; half < 2; half++)
            {
                var sky = RL.GetImageColor(image, half * W / 2 + 4, 4);
                var skyLow = RL.GetImageColor(image, half * W / 2 + 4, H - 4);
                long r = 0, g = 0, b = 0, dr = 0, dg = 0, db = 0;
                int shown = 0;
                for (int y = 0; y < H; y += 2)
                    for (int x = half * W / 2; x < (half + 1) * W / 2; x += 2)
                    {
                        var c = RL.GetImageColor(image, x, y);
                        var behind = RL.GetImageColor(image, half * W / 2 + 4, y);
                        if (Near(c, sky) || Near(c, skyLow) || Near(c, behind)) continue;
                        shown++;
                        r += c.R; g += c.G; b += c.B;
                        dr += c.R - behind.R; dg += c.G - behind.G; db += c.B - behind.B;
                    }
                Assert.True(shown > 200, $"half {half}: only {shown} samples show the ghost");
                // The coupe is painted red; its ghost is mint: against the sky behind it, it adds more green than red
                // or blue (the red paint, tinted, would darken the green most).
                Assert.True(dg > dr + 20L * shown && dg > db + 10L * shown,
                    $"half {half}: the ghost is not mint against the sky (change {dr / shown}, {dg / shown}, {db / shown})");
                brightness[half] = (r + g + b) / (3f * shown);
            }
        }
        finally { RL.UnloadImage(image); }
        Assert.True(brightness[1] > brightness[0] + 6f, $"the rim light did not brighten the ghost: {brightness[0]} without, {brightness[1]} with");
        if (folder == null) File.Delete(path);
    }

    private static (Transform source, Vector3 at) Ghost(Engine engine, ContentMaterials mats, GhostLook look, Vector3 at)
    {
        // The car copied stands far off, out of both cameras' sight.
        var away = engine.CreateObject("away");
        away.transform.position = new Vector3(0, 0, 5000f);
        var car = CarModelFactory.BuildPlayerCar(engine, mats, PlayerCarStyles.all[0], away.transform);
        var parent = engine.CreateObject("ghost");
        parent.transform.position = at;
        GhostModel.Copy(engine, car.transform, parent.transform, look, new List<Material>());
        return (car.transform, at);
    }

    private static bool Near(Raylib_cs.Color c, Raylib_cs.Color want) =>
        Math.Abs(c.R - want.R) < 10 && Math.Abs(c.G - want.G) < 10 && Math.Abs(c.B - want.B) < 10;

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
