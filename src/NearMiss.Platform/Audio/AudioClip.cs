/*
 * Keeps the caller's sample array, uncopied, with the rate that times it.
 */
namespace NearMiss.Platform;

/// <summary>Mono PCM samples in −1..1, made in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public string name { get; }
    public float[] samples { get; }
    public int sampleRate { get; }
    /// <summary>
    /// In seconds; the cast prevents integer division, so 22050 samples at 44100 give 0.5.
    /// </summary>
    public float length => samples.Length / (float)sampleRate;
    public object? nativeHandle { get; set; }
}
