namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// A car flashing past a metre or two away. The other car moves past at <see cref="PassSpeed"/> relative to
/// us; its distance r(t) gives the loudness (∝ 1/r) and brightness (close air noise is brighter), and the
/// rate of change of r gives the doppler factor c / (c + dr/dt) that slides everything down as it passes.
/// The sound is wind/tyre noise through swept band-passes, a low pressure rush, and the hum of its
/// engine, all shifted by the same doppler factor.
/// </summary>
internal static class WhooshSynth
{
    public const double Seconds = 0.55;
    private const double SpeedOfSound = 343, PassSpeed = 38, PassDistance = 1.8, ClosestAt = 0.19;
    private const double HumHz = 105;

    public static float[] Render(int sampleRate)
    {
        int n = (int)Math.Round(Seconds * sampleRate);
        var buffer = new float[n];
        var rng = new SynthNoise(0x5EED_3001UL);
        var air = new StateVariableFilter();
        var airSteep = new StateVariableFilter();
        var tone = new StateVariableFilter();
        var rush = new StateVariableFilter();
        double humPhase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)sampleRate;
            double x = PassSpeed * (t - ClosestAt);
            double r = Math.Sqrt(x * x + PassDistance * PassDistance);
            double doppler = SpeedOfSound / (SpeedOfSound + PassSpeed * x / r);
            double near = PassDistance / r; // 1 at the closest point
            // Once past, the car turns its back and recedes: it darkens faster than it fades.
            double bright = x < 0 ? near : near * near;

            double white = rng.NextSigned();
            // Two band-passes in series: steep skirts, so the band's slide is heard rather than a flat hiss.
            double airHz = doppler * (550 + 1600 * bright);
            air.Process(white, airHz, 1.0, sampleRate);
            airSteep.Process(air.band, airHz, 1.0, sampleRate);
            tone.Process(white, doppler * (280 + 450 * bright), 4.0, sampleRate);
            rush.Process(white, doppler * (200 + 300 * near), 0.7, sampleRate);

            humPhase += 2 * Math.PI * HumHz * doppler / sampleRate;
            double hum = Math.Sin(humPhase) + 0.5 * Math.Sin(2 * humPhase) + 0.3 * Math.Sin(3 * humPhase) + 0.15 * Math.Sin(4 * humPhase);

            double s = near * (1.5 * airSteep.band + 1.6 * tone.band + 0.05 * hum) + near * near * 1.0 * rush.low;
            buffer[i] = (float)s;
        }
        return OneShotFinish.Apply(buffer, sampleRate, 0.05, 0.14, 0.8f);
    }
}
