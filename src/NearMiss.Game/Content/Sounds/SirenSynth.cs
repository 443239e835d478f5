namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// A police siren loop: a wail whose pitch sweeps 650 → 1450 Hz and back twice per loop, a bright tone of a few
/// harmonics with a little rasp. The sweep is a whole number of cycles and the tone's phase is trimmed so the
/// loop holds a whole number of its periods, so the end runs into the start like any other sample step.
/// </summary>
internal static class SirenSynth
{
    public const double LoopSeconds = 2.4;
    private const int Sweeps = 2;
    private const double LowHz = 650, HighHz = 1450;
    private static readonly (int harmonic, double amp)[] Harmonics = { (1, 1.0), (2, 0.35), (3, 0.22), (4, 0.08), (5, 0.06) };

    public static float[] Render(int sampleRate)
    {
        int n = (int)Math.Round(LoopSeconds * sampleRate);
        var hz = new double[n];
        double cycles = 0;
        for (int i = 0; i < n; i++)
        {
            double u = i / (double)n * Sweeps;
            double sweep = 0.5 - 0.5 * Math.Cos(2 * Math.PI * u);
            hz[i] = LowHz + (HighHz - LowHz) * sweep;
            cycles += hz[i] / sampleRate;
        }
        // Stretch the pitch a hair so the loop holds a whole number of cycles of the tone.
        double trim = Math.Round(cycles) / cycles;
        var buffer = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double v = 0;
            foreach (var (h, amp) in Harmonics) v += amp * Math.Sin(2 * Math.PI * h * phase);
            buffer[i] = (float)v;
            phase += hz[i] * trim / sampleRate;
            phase -= Math.Floor(phase);
        }
        SignalShaping.Saturate(buffer, 1.5);
        LoopFiltering.FilterInPlace(buffer, Biquad.HighPass(200, 0.707, sampleRate));
        SignalShaping.RemoveMean(buffer);
        SignalShaping.Normalize(buffer, 0.7f);
        return buffer;
    }
}
