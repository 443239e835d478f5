namespace NearMiss.Game.Content.Sounds;

/// <summary>Common last steps of every one-shot: strip DC and rumble, fade both ends to silence, set the level.</summary>
internal static class OneShotFinish
{
    public static float[] Apply(float[] buffer, int sampleRate, double fadeInSeconds, double fadeOutSeconds, float peak)
    {
        SignalShaping.FilterInPlace(buffer, Biquad.HighPass(25, 0.707, sampleRate));
        SignalShaping.RemoveMean(buffer);
        SignalShaping.FadeEdges(buffer, Math.Max(2, (int)(fadeInSeconds * sampleRate)), Math.Max(2, (int)(fadeOutSeconds * sampleRate)));
        SignalShaping.Normalize(buffer, peak);
        return buffer;
    }
}
