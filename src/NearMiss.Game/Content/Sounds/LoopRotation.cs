namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// Turns a looped buffer so it begins at its gentlest zero crossing. Rotating a seamless loop keeps it
/// seamless, and starting on ~0 with a shallow slope means the very first play (from silence) does not click.
/// </summary>
internal static class LoopRotation
{
    public static void StartAtQuietZeroCrossing(float[] loop)
    {
        int n = loop.Length;
        int best = 0;
        double bestScore = double.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            float before = loop[LoopFiltering.Wrap(i - 1, n)], at = loop[i];
            if ((before < 0) == (at < 0)) continue;
            double score = Math.Abs(at) + Math.Abs(at - before);
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best == 0) return;
        var copy = (float[])loop.Clone();
        Array.Copy(copy, best, loop, 0, n - best);
        Array.Copy(copy, 0, loop, n - best, best);
    }
}
