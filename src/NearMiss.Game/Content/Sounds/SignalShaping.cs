namespace NearMiss.Game.Content.Sounds;

/// <summary>Finishing steps shared by the sounds: filtering a one-shot, edge fades, DC removal, loudness.</summary>
internal static class SignalShaping
{
    /// <summary>Runs a filter over a one-shot from silence.</summary>
    public static void FilterInPlace(float[] buffer, Biquad filter)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)filter.Process(buffer[i]);
    }

    /// <summary>Raised-cosine fade-in and fade-out so a one-shot starts and ends on exact silence.</summary>
    public static void FadeEdges(float[] buffer, int fadeInSamples, int fadeOutSamples)
    {
        int n = buffer.Length;
        for (int i = 0; i < fadeInSamples && i < n; i++)
            buffer[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeInSamples));
        for (int i = 0; i < fadeOutSamples && i < n; i++)
            buffer[n - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOutSamples));
    }

    public static void RemoveMean(float[] buffer)
    {
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++) sum += buffer[i];
        float mean = (float)(sum / Math.Max(1, buffer.Length));
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    public static float Peak(float[] buffer)
    {
        float peak = 0;
        for (int i = 0; i < buffer.Length; i++) peak = Math.Max(peak, Math.Abs(buffer[i]));
        return peak;
    }

    /// <summary>Scales the buffer so its largest magnitude is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float current = Peak(buffer);
        if (current <= 0) return;
        float scale = peak / current;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    /// <summary>
    /// Scales the buffer to the given RMS loudness, or less if that would lift its largest magnitude above
    /// <paramref name="peakLimit"/>.
    /// </summary>
    public static void NormalizeRms(float[] buffer, float rms, float peakLimit)
    {
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++) sum += buffer[i] * (double)buffer[i];
        double current = Math.Sqrt(sum / Math.Max(1, buffer.Length));
        float peak = Peak(buffer);
        if (current <= 0 || peak <= 0) return;
        float scale = (float)Math.Min(rms / current, peakLimit / peak);
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    /// <summary>
    /// Soft tanh saturation after scaling to unit peak: rounds off the loudest peaks so the body of the sound
    /// sits louder, and (driven harder) adds the odd harmonics that make an exhaust buzz.
    /// </summary>
    public static void Saturate(float[] buffer, double drive)
    {
        Normalize(buffer, 1f);
        double norm = 1.0 / Math.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)(Math.Tanh(drive * buffer[i]) * norm);
    }
}
