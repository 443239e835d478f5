using NearMiss.Game.Pool;
using NearMiss.Platform;

namespace NearMiss.Game.Core;

/// <summary>
/// Everything one game owns beyond its scene: the player hub, the random streams, the pointer sampler, the
/// distance tables, the object pool and the mesh batching with its merged meshes. It hangs off the game's
/// <see cref="Engine"/>, so every component reaches it through the engine it already holds, and two games in one
/// process (on two threads, say) share nothing.
/// </summary>
public sealed class GameContext
{
    /// <param name="engine">The engine the game is built on.</param>
    /// <param name="seed">The seed of the shared random generator (the run's seed).</param>
    /// <param name="batching">Whether pooled clones and road sections merge their static meshes.</param>
    public GameContext(Engine engine, int seed = 0, bool batching = true)
    {
        this.engine = engine;
        random = new GameRandom(seed);
        pointer = new PointerSampler(this);
        tables = new DistanceTables(this);
        meshBatching = new MeshBatching { batching = batching };
        objCache = new ObjCache(meshBatching);
    }

    /// <summary>What the rules tell the screens, the sound and the daily road as the run goes.</summary>
    public RunEvents events { get; } = new();
    /// <summary>What the rules may ask of the screens; none until the screens are built.</summary>
    public IScreenState screens { get; set; } = new NoScreens();

    public Engine engine { get; }
    /// <summary>The player's car and the hub of the run, once it has woken.</summary>
    public PlayerController? player { get; internal set; }
    /// <summary>The loaded configuration the distance tables are read from; none until the game is built.</summary>
    public GameConfig? config { get; set; }
    /// <summary>The shared generator and, during a daily run, the day's streams.</summary>
    public GameRandom random { get; }
    /// <summary>Drag and steering-key sampling for the player's steering.</summary>
    public PointerSampler pointer { get; }
    /// <summary>The distance-keyed lookups (<see cref="DistanceTables.GetConfigByDistance{T}(float)"/>).</summary>
    public DistanceTables tables { get; }
    /// <summary>The pool of scene objects cloned from templates.</summary>
    public ObjCache objCache { get; }
    /// <summary>The batching switch, its count and the merged meshes it keeps.</summary>
    public MeshBatching meshBatching { get; }
}

/// <summary>Reaching a game's context from its engine.</summary>
public static class GameContextAccess
{
    extension(Engine engine)
    {
        /// <summary>
        /// The game on this engine. An engine no game was built on (a small test fixture) gets an empty context
        /// at its first use, seeded 0, as a game that was never built would be.
        /// </summary>
        public GameContext game => engine.context as GameContext ?? Attach(engine);
    }

    /// <summary>Gives the engine a fresh context, replacing any earlier one (a game built again starts clean).</summary>
    public static GameContext Attach(Engine engine, int seed = 0, bool batching = true)
    {
        var context = new GameContext(engine, seed, batching);
        engine.context = context;
        return context;
    }
}
