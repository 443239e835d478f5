namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// Integrated loudness of a mono clip in LUFS, the broadcast way (ITU-R BS.1770): K-weighting (a high shelf
/// for the head's effect and a high-pass that discounts rumble), mean square over 400 ms blocks overlapping by
/// 75 %, blocks under −70 LUFS dropped, then blocks 10 LU under the rest. A clip shorter than a block counts as
/// one block. Loops are measured as they repeat (blocks wrap round the end).
/// </summary>
public static class Loudness
{
    public const double AbsoluteGate = -70, RelativeGate = -10;
    private const double BlockSeconds = 0.4;

    public static double Integrated(float[] samples, int sampleRate, bool loop = false)
    {
        int n = samples.Length;
        if (n == 0) return double.NegativeInfinity;
        var weighted = KWeight(samples, sampleRate, loop);
        int block = (int)(BlockSeconds * sampleRate), hop = block / 4;
        var powers = new List<double>();
        if (n <= block) powers.Add(MeanSquare(weighted, 0, n, loop));
        else
        {
            int last = loop ? n - 1 : n - block;
            for (int start = 0; start <= last; start += hop) powers.Add(MeanSquare(weighted, start, block, loop));
        }
        Gated(powers, AbsoluteGate, out double aboveAbsolute);
        double gate = Math.Max(AbsoluteGate, ToLufs(aboveAbsolute) + RelativeGate);
        Gated(powers, gate, out double result);
        return ToLufs(result);
    }

    private static void Gated(List<double> powers, double gateLufs, out double mean)
    {
        double sum = 0;
        int count = 0;
        foreach (var p in powers)
            if (ToLufs(p) > gateLufs) { sum += p; count++; }
        mean = count == 0 ? 0 : sum / count;
    }

    private static double MeanSquare(double[] x, int start, int length, bool loop)
    {
        double sum = 0;
        int n = x.Length;
        for (int i = 0; i < length; i++)
        {
            int j = start + i;
            if (j >= n) { if (!loop) break; j -= n; }
            sum += x[j] * x[j];
        }
        return sum / length;
    }

    private static double ToLufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>The two K-weighting stages, with coefficients derived for any sample rate.</summary>
    private static double[] KWeight(float[] samples, int sampleRate, bool loop)
    {
        // Stage 1: high shelf, +4 dB above ~1.7 kHz.
        double k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Stage((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        // Stage 2: high-pass at ~38 Hz.
        k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var high = new Stage(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        var y = new double[samples.Length];
        // A loop is run through once to reach its steady state, then measured.
        if (loop) foreach (var s in samples) high.Run(shelf.Run(s));
        for (int i = 0; i < samples.Length; i++) y[i] = high.Run(shelf.Run(samples[i]));
        return y;
    }

    private struct Stage(double b0, double b1, double b2, double a1, double a2)
    {
        private double _z1, _z2;

        public double Run(double x)
        {
            double y = b0 * x + _z1;
            _z1 = b1 * x - a1 * y + _z2;
            _z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
