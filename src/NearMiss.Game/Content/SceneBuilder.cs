using System.Numerics;
using NearMiss.Game.Content.Models.Cars;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Police;
using NearMiss.Game.Content.Models.Road;
using NearMiss.Game.Content.Models.Sky;
using NearMiss.Game.Content.Sounds;
using NearMiss.Game.Content.UI;
using NearMiss.Game.Core;
using NearMiss.Game.Fairness;
using NearMiss.Game.Feedback;
using NearMiss.Game.Pool;
using NearMiss.Game.Services;
using NearMiss.Game.UI;
using NearMiss.Game.World;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// Assembles the game's scene in code: the player's car with its models, camera, sound and effects, the police
/// car, the road with ground and sky, and the screens. Everything is built inside one build scope, so every
/// reference is set before any component wakes.
/// </summary>
public static class SceneBuilder
{
    /// <summary>
    /// The chase camera's place relative to the car, and its downward tilt: far and high enough back that the
    /// police car behind and the road it drives on show above the bottom ad banner, at 16:9 and at 4:3.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 4.3f, -9.6f);
    public const float CameraPitch = 16f;
    /// <summary>
    /// Cars are built at real size and shown at this scale: about a metre wide, like the car's collision box,
    /// so five lanes leave room for near misses and the police car fits 3.2 m behind.
    /// </summary>
    public const float CarScale = 0.55f;
    /// <summary>Where the police car waits behind the player's car at the start.</summary>
    public const float PoliceStartGap = 3.2f;

    public static BuiltScene Build(Engine engine, string configPath, bool dev,
        Action<Engine, TemplateRegistry, Transform>? extraTemplates = null, bool drawn = true, ContentCache? content = null,
        ArtifactCache? diskCache = null)
    {
        using var scope = engine.BeginBuild();
        // The sky's pixels and the synthesised sounds need nothing else from the build: they are made alongside it.
        // A game nobody watches gets an unpainted sky (its pixels only ever reach the screen) and takes its sound
        // bank on this thread: it hands no work to other threads, so a check runs on the one thread it was given.
        var skyTexture = drawn ? Task.Run(SkyTextureFactory.Build) : Task.FromResult(SkyTextureFactory.Unpainted());
        var soundBank = drawn ? Task.Run(() => new SoundBank(disk: diskCache)) : Task.FromResult(new SoundBank());
        var mats = new ContentMaterials();
        var templates = new TemplateRegistry();
        var templateRoot = WorldTemplates.Build(engine, mats, templates, content);
        extraTemplates?.Invoke(engine, templates, templateRoot);
        var config = ConfigLoader.Load(configPath, templates);
        WarmCheckpoints(engine, config);

        SetUpLighting(engine);

        // Road, ground and sky.
        var world = engine.CreateObject("World");
        var roadRoot = engine.CreateObject("RoadManager", world.transform);
        var road = roadRoot.AddComponent<RoadManager>();
        var section = RoadSectionFactory.Build(engine, mats, roadRoot.transform);
        section.name = "RoadSection";
        road.roadSection = section.transform;
        // A fixed stretch of road behind the start line, so the start screen shows road under the cars.
        var apron = RoadSectionFactory.Build(engine, mats, world.transform);
        apron.name = "StartApron";
        apron.transform.position = new Vector3(0, 0, -RoadManager.ROAD_SECTION_LENGTH);
        apron.AddComponent<CombineMesh>().batching = engine.game.meshBatching;
        var ground = GroundFactory.Build(engine, mats, world.transform);
        road.ground = ground.GetComponent<MeshRenderer>();
        road.sky = SkyFactory.Build(engine, world.transform, skyTexture.GetAwaiter().GetResult()).GetComponent<MeshRenderer>();
        road.weatherChanged = new WeatherLighting(engine.renderSettings, mats).Apply;

        // The player's car.
        var sounds = soundBank.GetAwaiter().GetResult();
        var car = engine.CreateObject("PlayerCar");
        var box = car.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 0.4f, 0);
        box.size = new Vector3(0.98f, 0.8f, 2.3f);
        var engineSource = car.AddComponent<AudioSource>();
        var eventSource = car.AddComponent<AudioSource>();
        var sound = car.AddComponent<GameSound>();
        sound.sourceEngine = engineSource;
        sound.sourceEvent = eventSource;
        sound.evtSounds = new[] { sounds.whoosh, sounds.scrape, sounds.thud, sounds.crash };
        var pickup = car.AddComponent<PickupSound>();
        pickup.source = car.AddComponent<AudioSource>();
        pickup.soundPlayer = sound;
        pickup.coinClip = sounds.chime;
        pickup.jumpClip = sounds.launch;
        var siren = car.AddComponent<PoliceSiren>();
        siren.source = car.AddComponent<AudioSource>();
        siren.source.clip = sounds.siren;
        siren.soundPlayer = sound;
        var music = car.AddComponent<MusicDirector>();
        music.layers = new AudioSource[sounds.music.Count];
        for (int i = 0; i < music.layers.Length; i++)
        {
            music.layers[i] = car.AddComponent<AudioSource>();
            music.layers[i].clip = sounds.music[i];
        }
        music.sting = car.AddComponent<AudioSource>();
        music.sting.clip = sounds.sting;
        music.soundPlayer = sound;
        music.siren = siren;

        var skidMarks = SkidMarksFactory.Build(engine, world.transform);
        var stripDust = EffectsFactory.Particles(engine, world.transform, "StripDust", ShaderKind.Transparent, -0.5f);

        var pivot = engine.CreateObject("Pivot", car.transform);
        var pivotUpDown = engine.CreateObject("PivotUpDown", pivot.transform);
        var models = new Transform[config.car.Length];
        for (int i = 0; i < models.Length; i++)
        {
            var style = PlayerCarStyles.ForCar(i);
            var model = CarModelFactory.BuildPlayerCar(engine, mats, style, pivotUpDown.transform);
            model.name = "CarModel" + i;
            model.transform.localScale = new Vector3(CarScale);
            model.AddComponent<EngineSound>().engClipSound = sounds.Engine(style.timbre);
            AddSkidPoints(engine, model.transform, skidMarks, stripDust);
            models[i] = model.transform;
        }

        var camObj = engine.CreateObject("MainCamera", car.transform);
        camObj.transform.localPosition = CameraOffset;
        camObj.transform.localRotation = MathX.Euler(CameraPitch, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 90f;
        cam.fieldOfViewIsHorizontal = true;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 900f;
        camObj.AddComponent<PostProcessLayer>();
        camObj.AddComponent<ShakeCamera>();

        var airFlow = EffectsFactory.AirFlow(engine, pivotUpDown.transform);
        var shield = EffectsFactory.Shield(engine, pivotUpDown.transform);
        var fires = new List<SceneObject>
        {
            EffectsFactory.Fire(engine, pivotUpDown.transform, new Vector3(-0.25f, 0.2f, -1.2f), 0),
            EffectsFactory.Fire(engine, pivotUpDown.transform, new Vector3(0.25f, 0.2f, -1.2f), 1),
        };

        // The police car, close behind.
        var police = PoliceCarFactory.Build(engine, mats, null);
        police.name = "PoliceCar";
        police.transform.localScale = new Vector3(CarScale);
        police.transform.position = new Vector3(0, 0, -PoliceStartGap);

        var uimgr = UiBuilder.Build(engine, config, dev, content);
        CarShowroom.Build(engine, mats, uimgr.carView, config.car.Length);

        var player = car.AddComponent<PlayerController>();
        player.roadManager = road;
        player.fairnessGuard = new FairnessGuard();
        player.gameConfig = config;
        player.policeCar = police.transform;
        player.carModelList = models;
        player.effectAirFlow = airFlow;
        player.effectShield = shield;
        player.effectFires = fires;
        player.Pivot = pivot.transform;
        player.PivotUpDown = pivotUpDown.transform;

        // Sparks and debris of a crash, each a pool of particles laid in world space (so under the world, not the car).
        var impact = car.AddComponent<CrashImpact>();
        impact.sparks = EffectsFactory.Particles(engine, world.transform, "CrashSparks", ShaderKind.Additive, 0f);
        impact.debris = EffectsFactory.Particles(engine, world.transform, "CrashDebris", ShaderKind.Unlit, 12f);

        // The screens, the sound and the camera follow the run through its events; the rules ask the screens
        // only what the screen state port answers.
        engine.game.screens = uimgr;
        _ = new ScreenFlow(uimgr, engine.game.events);
        _ = new CarFeedback(player, engine.game.events);
        var director = car.GetComponent<MusicDirector>()!;
        director.player = player;
        director.Listen(engine.game.events);
        car.GetComponent<PoliceSiren>()!.player = player;
        // What watches the car: the frame-rate line and the social SDK's activation.
        car.AddComponent<ShowFPS>();
        car.AddComponent<FacebookBehaviour>();

        return new BuiltScene(engine, player, config, uimgr, road, templates);
    }

    /// <summary>
    /// Both rear wheels lay marks into the one shared builder and kick the strip's dust into one shared pool. A wheel marker sits at the tyre's contact point;
    /// the mark-laying point sits a tenth of a metre above it, because a mark is laid that far below its point.
    /// </summary>
    private static void AddSkidPoints(Engine engine, Transform model, SkidMarks builder, ParticlePool dust)
    {
        foreach (var wheel in RearWheels)
        {
            var marker = model.Find(wheel);
            if (marker == null) continue;
            var point = engine.CreateObject("SkidPoint", marker);
            float scale = model.localScale.Y > 0 ? model.localScale.Y : 1f;
            point.transform.localPosition = new Vector3(0, 0.1f / scale, 0);
            var skid = point.AddComponent<SkidController>();
            skid.markBuilder = builder;
            skid.dust = dust;
        }
    }

    private static readonly string[] RearWheels = { ModelObjects.WheelRL, ModelObjects.WheelRR };

    /// <summary>
    /// Clones one instance of every checkpoint layout into the pool now, deactivated, so no layout is first
    /// cloned in the middle of a run. (Traffic and buildings are warmed by the configuration's preload list.)
    /// </summary>
    private static void WarmCheckpoints(Engine engine, GameConfig config)
    {
        var seen = new HashSet<Transform>();
        foreach (var stage in config.stage)
        {
            if (stage.checkPoint == null || !seen.Add(stage.checkPoint)) continue;
            var o = engine.game.objCache.getObj(stage.checkPoint.sceneObject, false);
            o.SetActive(false);
            engine.game.objCache.backObj(o);
        }
    }

    /// <summary>Fog range and the day mood to begin with; the weather moves the mood along as the road goes on.</summary>
    private static void SetUpLighting(Engine engine)
    {
        var rs = engine.renderSettings;
        SkyMoods.Day.ApplyTo(rs);
        rs.fogStart = 140f;
        rs.fogEnd = 560f;
    }
}
