namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// A coin pick-up: two quick bell strikes a fifth apart (E6 then B6), each a bright fundamental with a few
/// inharmonic bell partials that die away faster than it, ~0.6 s in all.
/// </summary>
internal static class ChimeSynth
{
    public const double Seconds = 0.6;

    /// <summary>Bell partials: ratio to the struck note, decay time, level.</summary>
    private static readonly (double ratio, double decay, double amp)[] Partials =
    {
        (1.0, 0.22, 0.7), (2.0, 0.12, 0.25), (2.76, 0.07, 0.18), (5.4, 0.03, 0.08),
    };

    public static float[] Render(int sampleRate)
    {
        var buffer = new float[(int)Math.Round(Seconds * sampleRate)];
        Strike(buffer, sampleRate, 0.0, 1318.5, 0.8);
        Strike(buffer, sampleRate, 0.075, 1975.5, 1.0);
        return OneShotFinish.Apply(buffer, sampleRate, 0.001, 0.08, 0.7f);
    }

    private static void Strike(float[] buffer, int sampleRate, double at, double hz, double level)
    {
        foreach (var (ratio, decay, amp) in Partials)
            ImpactParts.AddRing(buffer, sampleRate, at, hz * ratio, decay, amp * level, attack: 0.002);
    }
}

/// <summary>
/// Taking off from a ramp: the suspension's low "whomp" as the car leaves the lip, under a rush of air that
/// rises in pitch as the car climbs, ~0.7 s.
/// </summary>
internal static class LaunchSynth
{
    public const double Seconds = 0.7;

    public static float[] Render(int sampleRate)
    {
        int n = (int)Math.Round(Seconds * sampleRate);
        var buffer = new float[n];
        ImpactParts.AddThump(buffer, sampleRate, 0, 95, 48, 0.05, 0.09, 0.9);

        var rng = new SynthNoise(0x5EED_7007UL);
        var band = new StateVariableFilter();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            double rise = t / Seconds;
            double hz = 400 + 2600 * rise * rise;
            double env = Math.Sin(Math.PI * Math.Min(1.0, t / Seconds)) * (1 - Math.Exp(-t / 0.04));
            band.Process(rng.NextSigned(), hz, 1.4, sampleRate);
            buffer[i] += (float)(0.55 * env * band.band);
        }
        return OneShotFinish.Apply(buffer, sampleRate, 0.001, 0.12, 0.75f);
    }
}
