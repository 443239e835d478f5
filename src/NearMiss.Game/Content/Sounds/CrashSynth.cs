namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// A full crash, built in layers: a deep impact boom; a crunch of crumpling metal (broadband noise whose
/// top end darkens as the energy dies, broken into grains); several metal clangs as panels and debris hit
/// at staggered moments, each with a set of inharmonic plate modes damped fast (bent, loaded panels do not
/// ring on); debris knocking and skittering as the wreck settles; and breaking glass, a bright spray
/// followed by shards tinkling down less and less often. Saturation keeps the whole thing loud.
/// </summary>
internal static class CrashSynth
{
    public const double Seconds = 1.8;

    /// <summary>Clang times and strengths: the hit itself, then the car and debris settling.</summary>
    private static readonly (double at, double amp)[] Clangs =
    {
        (0.0, 1.0), (0.055, 0.7), (0.19, 0.5), (0.42, 0.35), (0.7, 0.22), (1.05, 0.12),
    };

    /// <summary>Mode frequency ratios of a struck plate (inharmonic: what makes metal sound like metal).</summary>
    private static readonly double[] PlateRatios = { 1.0, 1.59, 2.32, 3.91, 5.35, 7.13 };

    private const int GlassShards = 60;
    private const int DebrisKnocks = 28;

    public static float[] Render(int sampleRate)
    {
        int n = (int)Math.Round(Seconds * sampleRate);
        var buffer = new float[n];
        var rng = new SynthNoise(0x5EED_3004UL);

        ImpactParts.AddThump(buffer, sampleRate, 0, 95, 38, 0.06, 0.16, 1.0, 0.002);
        AddCrunch(buffer, sampleRate, ref rng);
        AddClangs(buffer, sampleRate, ref rng);
        AddGlass(buffer, sampleRate, ref rng);
        AddDebris(buffer, sampleRate, ref rng);

        SignalShaping.FilterInPlace(buffer, Biquad.HighPass(25, 0.707, sampleRate));
        SignalShaping.Saturate(buffer, 1.8);
        return OneShotFinish.Apply(buffer, sampleRate, 0.002, 0.15, 0.95f);
    }

    private static void AddCrunch(float[] buffer, int sampleRate, ref SynthNoise rng)
    {
        int n = buffer.Length;
        var grains = new float[n];
        for (int g = 0; g < 160; g++)
        {
            double u = rng.NextUnit();
            double start = 0.7 * u * u; // denser early
            double length = rng.Range(0.003, 0.015);
            double amp = rng.Range(0.3, 1.0);
            int first = (int)(start * sampleRate), last = Math.Min(n, first + (int)(length * sampleRate));
            for (int i = first; i < last; i++) grains[i] = (float)Math.Max(grains[i], amp);
        }

        var dark = new StateVariableFilter();
        var smooth = Biquad.LowPass(150, 0.7, sampleRate); // rounds the grain edges
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            double cutoff = 500 + 6500 * Math.Exp(-t / 0.18);
            double env = Math.Exp(-t / 0.22);
            if (t > 0.07) env += 0.7 * Math.Exp(-(t - 0.07) / 0.12); // second crunch as the body folds
            dark.Process(rng.NextSigned(), cutoff, 0.7, sampleRate);
            double grain = smooth.Process(grains[i]);
            buffer[i] += (float)(0.9 * env * (0.45 + 0.55 * grain) * dark.low);
        }
    }

    private static void AddClangs(float[] buffer, int sampleRate, ref SynthNoise rng)
    {
        foreach (var (at, amp) in Clangs)
        {
            double baseHz = rng.Range(220, 620);
            foreach (double ratio in PlateRatios)
            {
                // Each panel is bent differently: its modes scatter, so no two clangs share a pitch.
                double hz = baseHz * ratio * (1 + 0.06 * rng.NextSigned());
                double decay = 0.14 / Math.Sqrt(ratio) * rng.Range(0.7, 1.3);
                ImpactParts.AddRing(buffer, sampleRate, at, hz, decay, amp * 0.3 / Math.Sqrt(ratio));
            }
        }
    }

    private static void AddGlass(float[] buffer, int sampleRate, ref SynthNoise rng)
    {
        // The pane bursting: a bright spray of noise.
        const double burstAt = 0.012;
        var bright = Biquad.HighPass(3500, 0.7, sampleRate);
        int first = (int)(burstAt * sampleRate);
        for (int i = first; i < buffer.Length; i++)
        {
            double t = i / (double)sampleRate - burstAt;
            if (t > 0.4) break;
            double env = (1 - Math.Exp(-t / 0.001)) * Math.Exp(-t / 0.05);
            buffer[i] += (float)(0.5 * env * bright.Process(rng.NextSigned()));
        }

        // Shards falling: short, high, slightly inharmonic pings, rarer and quieter as time goes on.
        for (int s = 0; s < GlassShards; s++)
        {
            double u = rng.NextUnit();
            double at = 0.015 + 1.45 * u * u;
            double amp = 0.22 * Math.Exp(-at / 0.5) * rng.Range(0.5, 1.0);
            double hz = rng.Range(2600, 7200);
            double decay = rng.Range(0.012, 0.04);
            ImpactParts.AddRing(buffer, sampleRate, at, hz, decay, amp, 0.0002);
            ImpactParts.AddRing(buffer, sampleRate, at, hz * 1.53, decay * 0.7, amp * 0.5, 0.0002);
        }
    }

    /// <summary>
    /// Bits of trim and metal dropping and skittering: short bursts of band-passed noise with a quick ring,
    /// spread over the whole sound, getting quieter as the wreck comes to rest.
    /// </summary>
    private static void AddDebris(float[] buffer, int sampleRate, ref SynthNoise rng)
    {
        for (int d = 0; d < DebrisKnocks; d++)
        {
            double u = rng.NextUnit();
            double at = 0.08 + 1.5 * u;
            double amp = 0.18 * Math.Exp(-at / 0.6) * rng.Range(0.4, 1.0);
            double hz = rng.Range(700, 2600);
            ImpactParts.AddRing(buffer, sampleRate, at, hz, rng.Range(0.006, 0.02), amp, 0.0003);
            ImpactParts.AddRing(buffer, sampleRate, at, hz * rng.Range(1.4, 2.9), 0.006, 0.6 * amp, 0.0003);
            var band = Biquad.BandPass(hz * 1.5, 1.2, sampleRate);
            int first = (int)(at * sampleRate), last = Math.Min(buffer.Length, first + (int)(0.012 * sampleRate));
            for (int i = first; i < last; i++)
            {
                double t = (i - first) / (double)sampleRate;
                buffer[i] += (float)(amp * 1.2 * Math.Exp(-t / 0.003) * band.Process(rng.NextSigned()));
            }
        }
    }
}
