namespace NearMiss.Game.Content;

/// <summary>
/// Tyres on a rumble strip: each groove knocks the wheel, ringing the tyre/suspension (~75 Hz), the chassis
/// (~190 Hz) and a body panel (~470 Hz). Two wheels hit the same grooves slightly out of step, which makes
/// the steady buzz a little uneven. Over it runs grit: high-passed noise gated by random gravel grains and
/// pushed up by each knock. The level holds steady between a quick attack and a soft release, so playing
/// it again and again while the car stays on the strip sounds continuous.
/// </summary>
internal static class ScrapeSynth
{
    public const double Seconds = 0.4;
    private const double GrooveHz = 46;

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
                double start = t + 0.0015 * rng.NextSigned();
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

        var grit = Biquad.HighPass(1800, 0.7, sampleRate);
        var gritTop = Biquad.LowPass(6000, 0.7, sampleRate);
        for (int i = 0; i < n; i++)
        {
            double white = gritTop.Process(grit.Process(rng.NextSigned()));
            buffer[i] += (float)(1.4 * white * (0.35 * grains[i] + 0.5 * knocks[i]));
        }

        // Quick rise, steady middle, smooth tail.
        return OneShotFinish.Apply(buffer, sampleRate, 0.012, 0.12, 0.7f);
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
