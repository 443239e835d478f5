namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// A light touch between cars: a short low thump (the panel flexing, pitch falling from ~120 to ~55 Hz),
/// a dull click of the contact itself, and a short metallic knock from the sheet metal's first few modes,
/// which are inharmonic and heavily damped (higher modes faster): a dented panel does not ring like a bell.
/// </summary>
internal static class ThudSynth
{
    public const double Seconds = 0.3;

    /// <summary>Panel modes: frequency ratio to the lowest, decay time and level.</summary>
    private static readonly (double ratio, double decay, double amp)[] Knock =
    {
        (1.0, 0.018, 0.4), (2.32, 0.013, 0.32), (3.74, 0.01, 0.24), (5.68, 0.007, 0.17), (7.97, 0.005, 0.12),
    };

    public static float[] Render(int sampleRate)
    {
        int n = (int)Math.Round(Seconds * sampleRate);
        var buffer = new float[n];
        var rng = new SynthNoise(0x5EED_3003UL);

        ImpactParts.AddThump(buffer, sampleRate, 0, 140, 65, 0.025, 0.06, 1.0);

        const double knockAt = 0.003, knockHz = 340;
        foreach (var (ratio, decay, amp) in Knock)
            ImpactParts.AddRing(buffer, sampleRate, knockAt, knockHz * ratio, decay, amp);

        var click = Biquad.LowPass(3000, 0.7, sampleRate);
        int clickLength = Math.Min(n, (int)(0.03 * sampleRate));
        for (int i = 0; i < clickLength; i++)
        {
            double t = i / (double)sampleRate;
            buffer[i] += (float)(0.8 * Math.Exp(-t / 0.003) * click.Process(rng.NextSigned()));
        }

        return OneShotFinish.Apply(buffer, sampleRate, 0.0015, 0.04, 0.85f);
    }
}
