namespace NearMiss.Platform;

/// <summary>What the mixer keeps of one source between blocks: the clip it plays, where it is in it and the gains it last used.</summary>
internal sealed class MixVoice
{
    public AudioClip? clip;
    public double position;
    public bool playing;
    public int lastPlay, lastStop;
    /// <summary>Left and right gains at the end of the last block; the next block ramps from them, so changes never click.</summary>
    public float gainL, gainR;
    /// <summary>The voice was (re)started this block: it starts at its gains instead of ramping up from the last ones.</summary>
    public bool fresh;
}
