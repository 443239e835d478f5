namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// Filtering for looped buffers. The buffer is treated as one period of an endless signal: the filter runs
/// over it once to settle into that periodic steady state, then a second time for real, so the output's end
/// flows into its start exactly as the middle flows on (a circular convolution, to within the filter's
/// negligible left-over decay after a whole loop).
/// </summary>
internal static class LoopFiltering
{
    /// <summary>Adds <paramref name="gain"/> × filter(<paramref name="input"/>) to <paramref name="output"/>.</summary>
    public static void AddFiltered(float[] input, float[] output, Biquad filter, double gain)
    {
        for (int i = 0; i < input.Length; i++) filter.Process(input[i]);
        for (int i = 0; i < input.Length; i++) output[i] += (float)(gain * filter.Process(input[i]));
    }

    /// <summary>Filters the looped buffer in place.</summary>
    public static void FilterInPlace(float[] buffer, Biquad filter)
    {
        for (int i = 0; i < buffer.Length; i++) filter.Process(buffer[i]);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)filter.Process(buffer[i]);
    }

    /// <summary>Index into a looped buffer of length <paramref name="n"/>, wrapping negatives too.</summary>
    public static int Wrap(int i, int n)
    {
        int r = i % n;
        return r < 0 ? r + n : r;
    }
}
