namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// Second-order IIR filter (the usual cookbook low-pass, high-pass and band-pass shapes), transposed direct
/// form II in double precision. A mutable value type: pass it by <c>ref</c> so its state carries over.
/// </summary>
internal struct Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
        _z1 = 0; _z2 = 0;
    }

    public static Biquad LowPass(double hz, double q, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out double cos, out double alpha);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double hz, double q, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out double cos, out double alpha);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with unity gain at the centre frequency.</summary>
    public static Biquad BandPass(double hz, double q, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out double cos, out double alpha);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static void Prepare(double hz, double q, int sampleRate, out double cos, out double alpha)
    {
        // Keep the corner safely below Nyquist so low sample rates still give a stable filter.
        double f = Math.Clamp(hz, 1.0, sampleRate * 0.45);
        double w = 2 * Math.PI * f / sampleRate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}
