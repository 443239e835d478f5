namespace NearMiss.Game.Core;

/// <summary>
/// The random streams of a daily run, all seeded from the day's seed: one per use, so the traffic a player meets
/// does not depend on how many buildings were placed first, on the frame rate that decides which spawn check of a
/// frame runs first, or on the player's own near misses (the exhaust flame's pick). Every player draws the same.
/// </summary>
public sealed class DailyRandom
{
    private readonly Random[] _streams = new Random[(int)RandomUse.Count];

    public DailyRandom(int daySeed)
    {
        seed = daySeed;
        for (int i = 0; i < _streams.Length; i++) _streams[i] = new Random(DailySeed.ForStream(daySeed, i));
    }

    public int seed { get; }

    /// <summary>A uniform integer from min to max − 1 of the stream for this use; min equal to max gives min.</summary>
    public int Next(RandomUse use, int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), $"GetRandom({min}, {max}): max is below min");
        return min == max ? min : _streams[(int)use].Next(min, max);
    }
}
