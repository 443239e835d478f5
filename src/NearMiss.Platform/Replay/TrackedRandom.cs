namespace NearMiss.Platform;

/// <summary>
/// The game's seeded random source: the same numbers as <see cref="Random"/> with that seed, and a fingerprint of
/// its state (how many numbers were drawn and a running hash of them), so a replay can check that the
/// re-played run drew exactly what the recorded one drew.
/// </summary>
public sealed class TrackedRandom : Random
{
    public TrackedRandom(int seed) : base(seed) { this.seed = seed; }

    public int seed { get; }
    public long draws { get; private set; }
    public ulong hash { get; private set; } = 14695981039346656037UL;

    private void Note(ulong v)
    {
        draws++;
        hash = (hash ^ v) * 1099511628211UL;
    }

    public override int Next()
    {
        int v = base.Next();
        Note((ulong)v);
        return v;
    }

    public override int Next(int maxValue)
    {
        int v = base.Next(maxValue);
        Note((ulong)v);
        return v;
    }

    public override int Next(int minValue, int maxValue)
    {
        int v = base.Next(minValue, maxValue);
        Note((uint)v);
        return v;
    }

    public override double NextDouble()
    {
        double v = base.NextDouble();
        Note(BitConverter.DoubleToUInt64Bits(v));
        return v;
    }

    public override float NextSingle()
    {
        float v = base.NextSingle();
        Note(BitConverter.SingleToUInt32Bits(v));
        return v;
    }

    public override long NextInt64()
    {
        long v = base.NextInt64();
        Note((ulong)v);
        return v;
    }

    public override long NextInt64(long maxValue)
    {
        long v = base.NextInt64(maxValue);
        Note((ulong)v);
        return v;
    }

    public override long NextInt64(long minValue, long maxValue)
    {
        long v = base.NextInt64(minValue, maxValue);
        Note((ulong)v);
        return v;
    }

    public override void NextBytes(byte[] buffer)
    {
        base.NextBytes(buffer);
        foreach (var b in buffer) Note(b);
    }

    public override void NextBytes(Span<byte> buffer)
    {
        base.NextBytes(buffer);
        foreach (var b in buffer) Note(b);
    }
}
