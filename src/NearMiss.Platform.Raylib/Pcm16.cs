using System.Buffers.Binary;

namespace NearMiss.Platform.Raylib;

/// <summary>Float samples to 16-bit PCM, plain or wrapped in a mono WAV file image (for raylib's memory loaders).</summary>
internal static class Pcm16
{
    public const int WavHeaderSize = 44;

    public static short ToSample(float v)
    {
        if (float.IsNaN(v)) return 0;
        float s = MathF.Round(v * 32767f);
        return (short)(s <= -32768f ? -32768 : s >= 32767f ? 32767 : (int)s);
    }

    public static void Convert(ReadOnlySpan<float> samples, Span<short> dest)
    {
        for (int i = 0; i < samples.Length; i++) dest[i] = ToSample(samples[i]);
    }

    public static int WavSize(int frames) => WavHeaderSize + frames * 2;

    /// <summary>Writes a mono 16-bit WAV of the samples into <paramref name="dest"/> (at least <see cref="WavSize"/> bytes).</summary>
    public static void WriteWav(ReadOnlySpan<float> samples, int sampleRate, Span<byte> dest)
    {
        int dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(dest);
        BinaryPrimitives.WriteInt32LittleEndian(dest[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(dest[8..]);
        "fmt "u8.CopyTo(dest[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(dest[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(dest[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(dest[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(dest[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(dest[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(dest[32..], 2);          // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(dest[34..], 16);         // bits per sample
        "data"u8.CopyTo(dest[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(dest[40..], dataBytes);
        var pcm = dest.Slice(WavHeaderSize, dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], ToSample(samples[i]));
    }
}
