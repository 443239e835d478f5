using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// A small seeded random sequence for building variation (heights, colours, which windows are lit): the same
/// seed always gives the same block, on every machine and runtime.
/// </summary>
public struct WorldRandom
{
    private uint _state;

    public WorldRandom(int seed)
    {
        unchecked { _state = (uint)seed * 0x9E3779B9u ^ 0x6A09E667u; }
        if (_state == 0) _state = 0x6A09E667u;
        Next();
    }

    /// <summary>The next value in [0, 1).</summary>
    public float Next()
    {
        // xorshift32
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }

    /// <summary>A value in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>An integer in [min, max] (both included).</summary>
    public int Int(int min, int max) => min + Math.Min((int)(Next() * (max - min + 1)), max - min);

    /// <summary>True with probability <paramref name="p"/>.</summary>
    public bool Chance(float p) => Next() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count - 1)];

    /// <summary><paramref name="c"/> a little lighter or darker (±<paramref name="amount"/>).</summary>
    public Color Vary(Color c, float amount = 0.06f) => c.Scaled(1f + Range(-amount, amount));
}
