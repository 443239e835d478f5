namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// Seeded white-noise and random-number source for the synthesiser (SplitMix64). A value type with its own
/// state, so every sound draws the same numbers on every build and no generator is shared between sounds.
/// </summary>
internal struct SynthNoise
{
    private ulong _state;

    public SynthNoise(ulong seed) { _state = seed; }

    private ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [−1, 1).</summary>
    public double NextSigned() => NextUnit() * 2.0 - 1.0;

    /// <summary>Uniform in [min, max).</summary>
    public double Range(double min, double max) => min + (max - min) * NextUnit();
}
