using NearMiss.Platform;

namespace NearMiss.Game.Core;

/// <summary>
/// The random numbers of the game logic: one shared generator, a stream for how wrecks tumble, and during a daily
/// run the day's own streams, one per use. Each time the start screen is entered the shared generator and the wreck
/// stream begin again from seeds drawn from the game's seed and that entry's number
/// (<see cref="startsEntered"/>), so what follows depends on nothing the runs before it drew: a run's replay needs
/// only the number to draw the same numbers, however long the launch was before it. The first entry uses the
/// game's seed itself, so the first run of a seeded launch draws what it always drew.
/// </summary>
public sealed class GameRandom
{
    private TrackedRandom? _shared, _wrecks;
    /// <summary>The streams of the daily run being played; none in a classic run (and between runs).</summary>
    private DailyRandom? _daily;

    public GameRandom(int seed) => randomSeed = seed;

    /// <summary>The game's seed: the launch's.</summary>
    public int randomSeed { get; }

    /// <summary>How many times the start screen has been entered (0 before the first).</summary>
    public int startsEntered { get; private set; }

    /// <summary>The shared generator (for the replay's state checksum); made at its first use.</summary>
    public TrackedRandom sharedRandom => _shared ??= new TrackedRandom(SharedSeed(randomSeed, startsEntered));

    /// <summary>The spin a wreck is thrown with: apart from the shared generator, so throwing one draws nothing the road draws from.</summary>
    public TrackedRandom wrecks => _wrecks ??= new TrackedRandom(WreckSeed(randomSeed, startsEntered));

    /// <summary>The start screen is entered once more: both generators start again for it.</summary>
    public void EnterStart()
    {
        startsEntered++;
        _shared = new TrackedRandom(SharedSeed(randomSeed, startsEntered));
        _wrecks = new TrackedRandom(WreckSeed(randomSeed, startsEntered));
    }

    /// <summary>
    /// A game built to play a replay that begins at start entry <paramref name="number"/>: its own first entry (the
    /// warm-up's) becomes that one. Only before the first entry.
    /// </summary>
    public void ContinueFrom(int number)
    {
        if (startsEntered != 0 || number < 1) throw new InvalidOperationException($"cannot continue from start entry {number} after {startsEntered}");
        startsEntered = number - 1;
    }

    /// <summary>The seed of the shared generator for a start entry; the first (and the time before it) the game's seed.</summary>
    public static int SharedSeed(int seed, int entry) => entry <= 1 ? seed : Mix(seed, entry, 0x51ED270B);

    /// <summary>The seed of the wreck stream for a start entry; the first, the game's seed (as the engine's random source was).</summary>
    public static int WreckSeed(int seed, int entry) => entry <= 1 ? seed : Mix(seed, entry, 0x2545F491);

    private static int Mix(int seed, int entry, uint salt) =>
        unchecked((int)DailySeed.Mix((uint)seed ^ ((uint)entry * 0x9E3779B9u) ^ salt));

    /// <summary>
    /// A uniform integer from <paramref name="min"/> to <paramref name="max"/> − 1; min equal to max gives min.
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
