namespace NearMiss.Platform;

/// <summary>
/// The mix bus's safety stage: a fixed headroom, then a peak limiter that never lets a sample past
/// <see cref="Ceiling"/>. The gain falls at once to whatever keeps the loudest channel under the ceiling and
/// recovers over <see cref="ReleaseSeconds"/>, so a crash under full music is turned down, not clipped.
/// </summary>
public sealed class BusLimiter
{
    /// <summary>The largest sample the bus lets out (−0.9 dBFS).</summary>
    public const float Ceiling = 0.9f;
    /// <summary>The bus gain before the limiter (−3 dB): leaves room for a few sounds at once.</summary>
    public const float Headroom = 0.708f;
    public const float ReleaseSeconds = 0.25f;

    private readonly float _release;
    private float _gain = 1f;

    public BusLimiter(int sampleRate)
    {
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The limiter's gain now (1: not limiting).</summary>
    public float gain => _gain;

    /// <summary>Limits one stereo frame in place.</summary>
    public void Process(ref float left, ref float right)
    {
        left *= Headroom;
        right *= Headroom;
        float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
        float g = _gain + (1f - _gain) * _release;
        if (peak * g > Ceiling) g = Ceiling / peak;
        _gain = g;
        left *= g;
        right *= g;
    }

    public void Reset() => _gain = 1f;
}
