namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// Brings a clip to one integrated loudness (<see cref="TargetLufs"/>) without letting its loudest sample pass
/// <see cref="PeakCeiling"/>: the clip is scaled to the target and, where a short crack would then overshoot,
/// its peaks are softly limited and the whole is measured and scaled again.
/// </summary>
public static class LoudnessMatch
{
    /// <summary>Every clip and every music layer is made this loud before the game's own mix gains.</summary>
    public const double TargetLufs = -18;
    public const float PeakCeiling = 0.95f;

    /// <summary>A copy of <paramref name="samples"/> at the target loudness.</summary>
    public static float[] Apply(float[] samples, int sampleRate, bool loop)
    {
        var y = (float[])samples.Clone();
        for (int pass = 0; pass < 4; pass++)
        {
            double lufs = Loudness.Integrated(y, sampleRate, loop);
            if (double.IsNegativeInfinity(lufs)) return y;
            float gain = (float)Math.Pow(10, (TargetLufs - lufs) / 20);
            if (Math.Abs(gain - 1f) < 0.003f && SignalShaping.Peak(y) <= PeakCeiling) break;
            for (int i = 0; i < y.Length; i++) y[i] *= gain;
            if (SignalShaping.Peak(y) > PeakCeiling) SoftLimit(y);
        }
        return y;
    }

    /// <summary>Leaves samples under half the ceiling alone and bends the rest smoothly under it.</summary>
    private static void SoftLimit(float[] y)
    {
        const float knee = PeakCeiling * 0.5f, room = PeakCeiling - knee;
        for (int i = 0; i < y.Length; i++)
        {
            float a = Math.Abs(y[i]);
            if (a <= knee) continue;
            float bent = knee + room * MathF.Tanh((a - knee) / room);
            y[i] = MathF.CopySign(bent, y[i]);
        }
    }
}
