namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// Tyres on a rumble strip: each groove knocks the wheel, ringing the tyre/suspension (~75 Hz), the chassis
/// (~190 Hz) and a body panel (~470 Hz). Two wheels hit the same grooves slightly out of step, which makes
/// the steady buzz a little uneven. Over it runs grit: high-passed noise gated by random gravel grains and
/// pushed up by each knock, on a floor of scraping rubber. The rub sound is restarted as often as every
/// frame while the car is on the strip, cutting itself off each time, so the clip is built for that: it is
/// loud from its first millisecond and opens on a groove knock, so back-to-back restarts turn into a steady
/// frame-rate buzz of knocks and grit, while one play alone is a short burst over the strip.
/// </summary>
internal static class ScrapeSynth
{
    public const double Seconds = 0.4;
    private const double GrooveHz = 46;
    private const double FirstKnockAt = 0.0008;

    public static float[] Render(int sampleRate)
    {
        int n = (int)Math.Round(Seconds * sampleRate);
        var buffer = new float[n];
        var knocks = new float[n];
        var rng = new SynthNoise(0x5EED_3002UL);

        double interval = 1 / GrooveHz;
        for (int wheel = 0; wheel < 2; wheel++)
        {
            double offset = wheel * 0.37 * interval;
            double level = wheel == 0 ? 1.0 : 0.7;
            for (double t = offset; t < Seconds; t += interval)
            {
                // The first knock lands right at the start, whatever the scatter of the others.
                double start = t == 0 ? FirstKnockAt : t + 0.0015 * rng.NextSigned();
                double a = level * (1 + 0.12 * rng.NextSigned());
                ImpactParts.AddRing(buffer, sampleRate, start, 75, 0.009, a, 0.0008);
                ImpactParts.AddRing(buffer, sampleRate, start, 190, 0.006, 0.5 * a, 0.0005);
                ImpactParts.AddRing(buffer, sampleRate, start, 470 * (1 + 0.03 * rng.NextSigned()), 0.003, 0.3 * a, 0.0003);
                AddDecay(knocks, sampleRate, start, 0.005, a);
            }
        }

        var grains = new float[n];
        for (int g = 0; g < (int)(Seconds * 260); g++)
            AddDecay(grains, sampleRate, rng.Range(0, Seconds), rng.Range(0.0015, 0.004), rng.Range(0.2, 1.0));

        var grit = Biquad.HighPass(1500, 0.7, sampleRate);
        var gritTop = Biquad.LowPass(6500, 0.7, sampleRate);
        var rubber = Biquad.BandPass(900, 0.8, sampleRate);
        for (int i = 0; i < n; i++)
        {
            double white = rng.NextSigned();
            double g = gritTop.Process(grit.Process(white));
            buffer[i] += (float)(1.1 * g * (0.15 + 0.4 * grains[i] + 0.6 * knocks[i]) + 0.5 * rubber.Process(white) * (0.4 + 0.6 * knocks[i]));
        }

        // Near-instant rise, steady middle, smooth tail; saturation evens the knocks and grit out.
        SignalShaping.Saturate(buffer, 1.5);
        return OneShotFinish.Apply(buffer, sampleRate, 0.0012, 0.12, 0.8f);
    }

    /// <summary>Adds an instant-attack exponential decay envelope (a gate for noise).</summary>
    private static void AddDecay(float[] env, int sampleRate, double start, double decay, double amp)
    {
        int first = Math.Max(0, (int)Math.Ceiling(start * sampleRate));
        int last = Math.Min(env.Length, first + (int)Math.Ceiling(decay * 6 * sampleRate));
        for (int i = first; i < last; i++)
            env[i] += (float)(amp * Math.Exp(-(i / (double)sampleRate - start) / decay));
    }
}
