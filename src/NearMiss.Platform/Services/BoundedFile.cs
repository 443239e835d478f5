namespace NearMiss.Platform;

/// <summary>
/// Reads a file's bytes only up to a limit, through a stream: never more than the limit and one byte are read
/// or held, whatever the path names. A device such as /dev/zero or /dev/urandom reports no length (or a false
/// one) and never ends, so the length the file claims is not trusted; the bytes read are counted.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's bytes, or null when it holds more than <paramref name="maxBytes"/>. A pipe or a socket is an
    /// <see cref="IOException"/> saying so, without opening it: opening a pipe nobody writes to waits for ever.
    /// </summary>
    public static byte[]? Read(string path, long maxBytes)
    {
        var kind = FileKinds.Of(path);
        if (kind is FileKind.Pipe or FileKind.Socket) throw new IOException($"it is {FileKinds.Describe(kind)}, not a file");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        return Read(fs, maxBytes);
    }

    /// <summary>The stream's bytes to its end, or null as soon as more than <paramref name="maxBytes"/> have come.</summary>
    public static byte[]? Read(Stream stream, long maxBytes)
    {
        if (stream.CanSeek)
        {
            // A regular file says how long it is: one larger than the limit is refused without reading it.
            try
            {
                if (stream.Length > maxBytes) return null;
            }
            catch (NotSupportedException) { }
        }
        var kept = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - kept.Length))) > 0)
        {
            kept.Write(chunk, 0, n);
            if (kept.Length > maxBytes) return null;
        }
        return kept.ToArray();
    }
}
