using NearMiss.Game.Career;
using NearMiss.Game.Content;
using NearMiss.Game.Core;
using NearMiss.Game.Daily;
using NearMiss.Game.Feedback;
using NearMiss.Game.Pilot;
using NearMiss.Game.Services;
using NearMiss.Game.Settings;
using NearMiss.Game.UI;
using NearMiss.Game.World;
using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>What the command line decides about the game itself.</summary>
public sealed class GameOptions
{
    /// <summary>The configuration file; none: content/config.json beside the program.</summary>
    public string? configPath { get; init; }
    /// <summary>Show the developer test panel.</summary>
    public bool dev { get; init; }
    /// <summary>Seed of the game's shared random source; none: the seed of the engine's random source.</summary>
    public int? seed { get; init; }
    /// <summary>Adds templates of its own before the configuration is read (tests use it for small fixtures).</summary>
    public Action<Engine, TemplateRegistry, Transform>? extraTemplates { get; init; }
    /// <summary>Merge the static meshes of pooled clones and road sections (off only to compare draw calls).</summary>
    public bool batching { get; init; } = true;
    /// <summary>
    /// The game will be drawn. A game nobody watches (a headless playback, the fairness sweep) leaves out what only
    /// drawing needs — the sky's painted pixels — and so builds faster and smaller; nothing the rules read changes.
    /// </summary>
    public bool drawn { get; init; } = true;
    /// <summary>Content shared with other games of this process (built once, never changed); none: the game builds all its own.</summary>
    public ContentCache? content { get; init; }
    /// <summary>Where a launch keeps what it synthesised for the next one (the sounds), or none: made every time.</summary>
    public ArtifactCache? diskCache { get; init; }
    /// <summary>Let the built-in driver play through the same drag input a player uses.</summary>
    public bool autopilot { get; init; }
    /// <summary>The online rank service's base address; none: the result screen asks for no rank, and daily runs, their board and the online ghost stay off.</summary>
    public string? rankUrl { get; init; }
    /// <summary>The player's settings, read before the window opened; none: read from settings.json beside the preferences.</summary>
    public SettingsStore? settings { get; init; }
    /// <summary>The command line fixed the window (--window): its size and mode are left as they are at start-up.</summary>
    public bool windowFromCommandLine { get; init; }
    /// <summary>--daily: the launch's daily road is this day's, and its first run starts on it at once.</summary>
    public DateOnly? daily { get; init; }
    /// <summary>The daily bests; none: daily.json beside the preferences.</summary>
    public DailyBestStore? dailyBests { get; init; }
    /// <summary>The player's career (stats, achievements, missions, paints); none: career.json beside the preferences.</summary>
    public CareerStore? career { get; init; }
    /// <summary>The missions a replay began with (its "missions" section); none: the career's own.</summary>
    public System.Text.Json.Nodes.JsonObject? missionsStart { get; init; }
}

/// <summary>A built game: the scene and the handles a host, a report or a test needs.</summary>
public sealed class GameSession
{
    public required Engine engine { get; init; }
    public required PlayerController player { get; init; }
    public required GameConfig config { get; init; }
    public required UIMgr uimgr { get; init; }
    public required RoadManager roadManager { get; init; }
    public required TemplateRegistry templates { get; init; }
    /// <summary>Everything the game owns beyond its scene: pools, random streams, tables, the player hub.</summary>
    public GameContext context { get; private set; } = null!;

    public ShowFPS? fps => player.GetComponent<ShowFPS>();
    /// <summary>The player's settings and their file.</summary>
    public SettingsStore settings { get; private set; } = null!;
    /// <summary>How the settings take effect (the settings screen goes through it too).</summary>
    public SettingsEffects settingsEffects { get; private set; } = null!;
    /// <summary>The built-in driver when the options asked for it (a host plays it as its input driver), else none.</summary>
    public Autopilot? autopilot { get; private set; }
    /// <summary>The seed of the game's random choices.</summary>
    public int seed { get; private set; }
    /// <summary>The configuration file the game was built from.</summary>
    public string configPath { get; private set; } = "";
    /// <summary>The daily road: its button, bests, ghost and gap.</summary>
    public DailyRoad daily { get; private set; } = null!;
    /// <summary>The player's career, kept apart from the preferences; written at each run's end and at exit.</summary>
    public CareerStore career { get; private set; } = null!;
    /// <summary>The driver's missions and level (the career's "missions" part) and what judges them in a run.</summary>
    public Career.Missions.MissionTracker missions { get; private set; } = null!;
    /// <summary>The career's stats, achievements and paints (and the slots the missions part fills).</summary>
    public PlayerCareer careerParts { get; private set; } = null!;

    /// <summary>The default configuration file, content/config.json beside the program.</summary>
    public static string DefaultConfigPath => GameConfig.DefaultPath;

    /// <summary>
    /// Builds the whole game into the engine: gives it a fresh context, loads the configuration and assembles
    /// the scene. A configuration that cannot be used throws <see cref="ContentException"/> before anything runs.
    /// </summary>
    public static GameSession Build(Engine engine, GameOptions options) => Finish(BuildScene(engine, options), options);

    /// <summary>
    /// The first half of <see cref="Build"/>: gives the engine a fresh game context, loads the configuration and assembles the
    /// scene. It uses the engine's scene and services but not its display or host, so it may run on another
    /// thread while a window opens, as long as nothing else uses the engine meanwhile; <see cref="Finish"/> then
    /// completes the game on the host's thread.
    /// </summary>
    public static GameSession BuildScene(Engine engine, GameOptions options)
    {
        // One seed for the run: the command line's, else the one the engine's random source was made with.
        int seed = options.seed ?? (engine.random as TrackedRandom)?.seed ?? EngineServices.SeedFrom(engine.clock);
        // A fresh context: a game built again on the same engine starts with nothing of the last one.
        var context = GameContextAccess.Attach(engine, seed, options.batching);
        SimulatedSdkContent.Apply(engine);
        var scene = SceneBuilder.Build(engine, options.configPath ?? DefaultConfigPath, options.dev, options.extraTemplates, options.drawn, options.content, options.diskCache);
        var session = new GameSession
        {
            engine = scene.engine, player = scene.player, config = scene.config, uimgr = scene.uimgr,
            roadManager = scene.roadManager, templates = scene.templates,
        };
        session.uimgr.retryView.rankBaseUrl = options.rankUrl;
        // The simulation that throws crashed cars, made here rather than in the first frame (the warm-up asks
        // again and finds it made): a scene built beside an opening window has time to spare.
        engine.physics.PrepareRigidBodies();
        session.seed = seed;
        session.context = context;
        session.configPath = options.configPath ?? DefaultConfigPath;
        return session;
    }

    /// <summary>The second half of <see cref="Build"/>: the player's settings take effect (on the display too), the autopilot if asked.</summary>
    public static GameSession Finish(GameSession session, GameOptions options)
    {
        var engine = session.engine;
        session.settings = options.settings ?? SettingsStore.BesidePreferences(engine.prefs, engine.log);
        session.player.settings = session.settings.settings;
        session.settingsEffects = new SettingsEffects(engine, session.player, session.uimgr, options.windowFromCommandLine);
        session.uimgr.settingsView.Bind(session.settings, session.settingsEffects);
        session.settingsEffects.ApplyAll();
        session.daily = DailyRoadSetup.Attach(session.player, session.uimgr, options.dailyBests ?? DailyBestStore.BesidePreferences(engine.prefs, engine.log), options.daily, options.rankUrl);
        session.career = options.career ?? CareerStore.BesidePreferences(engine.prefs, engine.log);
        var career = session.career;
        // Ahead of the save at the run's end, so what the last frame finished is written.
        session.missions = MissionSetup.Attach(session.player, session.uimgr, career, session.seed, options.missionsStart);
        // The career's parts count the run before the career is written at its end.
        session.careerParts = CareerSetup.Attach(session.player, session.uimgr, career, session.daily);
        // Paints unlock by the missions' driver level; the career screen's missions tab lists them.
        session.careerParts.levelSlot.source = session.missions.book;
        session.careerParts.missionsTab = new Career.Missions.MissionsTab(session.missions.book);
        session.context.events.runOver += _ => career.SaveIfChanged(engine.clock.realSeconds);
        if (options.autopilot) session.autopilot = new Autopilot(session.player, session.uimgr);
        return session;
    }
}
