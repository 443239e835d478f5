/*
 * Stores float samples as 16-bit PCM behind a fixed 44-byte header and loads them back. Both
 * public writers go through the private one and differ only in the channel count. Read takes its
 * fields from fixed offsets, so it must change together with the header.
 */
namespace NearMiss.Game.Tests.Content.Sounds;

/// <summary>Minimal 16-bit PCM WAV writer and (mono) reader, for looking at the sounds outside the game.</summary>
internal static class WavFile
{
    public static void Write(string path, float[] samples, int sampleRate) => Write(path, samples, sampleRate, 1);

    /// <summary>Interleaved left/right samples as a stereo file.</summary>
    public static void WriteStereo(string path, float[] interleaved, int sampleRate) => Write(path, interleaved, sampleRate, 2);

    private static void Write(string path, float[] samples, int sampleRate, short channels)
    {
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = samples.Length * 2;
        // The u8 literals go out as raw bytes; a string would gain a length prefix and shift the
        // header.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write(channels);
        w.Write(sampleRate); w.Write(sampleRate * 2 * channels); w.Write((short)(2 * channels)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (float x in samples) w.Write((short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767));
    }

    public static (float[] samples, int sampleRate) Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // Skips to the sample rate at byte 24, passing over the channel count, so a stereo file
        // comes back interleaved.
        r.ReadBytes(24);
        int sampleRate = r.ReadInt32();
        r.ReadBytes(12);
        int count = r.ReadInt32() / 2;
        var samples = new float[count];
        for (int i = 0; i < count; i++) samples[i] = r.ReadInt16() / 32767f;
        return (samples, sampleRate);
    }
}
