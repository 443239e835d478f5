namespace NearMiss.Game.Content.Sounds;

/// <summary>Struck-object building blocks for the one-shots: ringing modes and falling-pitch thumps.</summary>
internal static class ImpactParts
{
    /// <summary>
    /// Adds a struck mode: a sine starting at phase 0 that rises over <paramref name="attack"/> seconds and
    /// decays exponentially with time constant <paramref name="decay"/>. Modes above Nyquist are skipped.
    /// </summary>
    public static void AddRing(float[] buffer, int sampleRate, double start, double hz, double decay, double amp,
        double attack = 0.0005)
    {
        if (hz >= sampleRate * 0.45) return;
        int first = Math.Max(0, (int)Math.Ceiling(start * sampleRate));
        int last = Math.Min(buffer.Length, first + (int)Math.Ceiling(decay * 7 * sampleRate));
        if (first >= last) return;
        // A rotating, shrinking phasor gives e^(−t/decay)·sin(ωt) with one complex multiply per sample.
        double t0 = first / (double)sampleRate - start;
        double w = 2 * Math.PI * hz;
        double env = Math.Exp(-t0 / decay), rise = Math.Exp(-t0 / attack);
        double re = env * Math.Cos(w * t0), im = env * Math.Sin(w * t0);
        double shrink = Math.Exp(-1.0 / (decay * sampleRate));
        double stepRe = shrink * Math.Cos(w / sampleRate), stepIm = shrink * Math.Sin(w / sampleRate);
        double riseStep = Math.Exp(-1.0 / (attack * sampleRate));
        for (int i = first; i < last; i++)
        {
            buffer[i] += (float)(amp * (1 - rise) * im);
            double nextRe = re * stepRe - im * stepIm;
            im = re * stepIm + im * stepRe;
            re = nextRe;
            rise *= riseStep;
        }
    }

    /// <summary>
    /// Adds a body thump: a sine whose pitch falls exponentially from <paramref name="fromHz"/> toward
    /// <paramref name="toHz"/> (the struck panel relaxing), decaying with <paramref name="decay"/>.
    /// </summary>
    public static void AddThump(float[] buffer, int sampleRate, double start, double fromHz, double toHz,
        double sweep, double decay, double amp, double attack = 0.0015)
    {
        int first = Math.Max(0, (int)Math.Ceiling(start * sampleRate));
        int last = Math.Min(buffer.Length, first + (int)Math.Ceiling(decay * 7 * sampleRate));
        double phase = 0;
        for (int i = first; i < last; i++)
        {
            double t = i / (double)sampleRate - start;
            double hz = toHz + (fromHz - toHz) * Math.Exp(-t / sweep);
            buffer[i] += (float)(amp * (1 - Math.Exp(-t / attack)) * Math.Exp(-t / decay) * Math.Sin(phase));
            phase += 2 * Math.PI * hz / sampleRate;
        }
    }
}
