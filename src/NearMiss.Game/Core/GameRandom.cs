using NearMiss.Platform;

namespace NearMiss.Game.Core;

/// <summary>
/// The random integers of the game logic: one shared generator seeded with the run's seed, and during a daily run
/// the day's own streams, one per use.
/// </summary>
public sealed class GameRandom
{
    private TrackedRandom? _shared;
    /// <summary>The streams of the daily run being played; none in a classic run (and between runs).</summary>
    private DailyRandom? _daily;

    public GameRandom(int seed) => randomSeed = seed;

    /// <summary>The seed of the shared generator: the run's seed.</summary>
    public int randomSeed { get; }

    /// <summary>The shared generator (for the replay's state checksum); made at its first use.</summary>
    public TrackedRandom sharedRandom => _shared ??= new TrackedRandom(randomSeed);

    /// <summary>
    /// A uniform integer from <paramref name="min"/> to <paramref name="max"/> − 1; min equal to max gives min.
    /// One generator serves the whole game, seeded with the run's seed at its first use.
    /// </summary>
    public int GetRandom(int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), $"GetRandom({min}, {max}): max is below min");
        return min == max ? min : sharedRandom.Next(min, max);
    }

    /// <summary>A daily run draws from its own streams from now on; none goes back to the shared generator.</summary>
    public void UseDailyRandom(DailyRandom? streams) => _daily = streams;

    /// <summary>
    /// A draw for one use: from the daily run's stream for it, else from the shared generator exactly as
    /// <see cref="GetRandom(int, int)"/> (a classic run draws the same numbers as ever).
    /// </summary>
    public int GetRandom(RandomUse use, int min, int max) =>
        _daily != null ? _daily.Next(use, min, max) : GetRandom(min, max);
}
