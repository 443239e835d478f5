namespace NearMiss.Platform;

/// <summary>
/// Seeded frame-time jitter for the headless host (--jitter-dt SEED): each frame lasts the base frame time
/// stretched by 0 to <see cref="Spread"/> of itself, now and then (one frame in <see cref="HitchEvery"/>) a hitch
/// of up to four base frames, rounded to whole ticks (0.1 ms) as the window's are. Frames are never shorter than
/// the base, as in a window paced to its frame rate.
/// </summary>
public sealed class FrameTimeJitter
{
    public const double Spread = 0.35;
    public const int HitchEvery = 97;
    private readonly Random _random;
    private readonly double _base;

    public FrameTimeJitter(int seed, float baseSeconds)
    {
        this.seed = seed;
        _random = new Random(seed);
        _base = baseSeconds;
    }

    public int seed { get; }

    public float Next()
    {
        double stretch = _random.Next(HitchEvery) == 0 ? 1.0 + 3.0 * _random.NextDouble() : Spread * _random.NextDouble();
        return FrameTimeQuantum.Round(_base * (1.0 + stretch));
    }
}
