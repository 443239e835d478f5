using System.Text;

namespace NearMiss.Platform;

/// <summary>Reads a text file only if it is no larger than a limit, never holding more than the limit in memory.</summary>
public static class BoundedText
{
    /// <summary>The text (UTF-8, a byte order mark honoured), or null when the file holds more than <paramref name="maxBytes"/>.</summary>
    public static string? Read(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        if (fs.CanSeek && fs.Length > maxBytes) return null;
        // A device or pipe has no length to trust: read until the limit is passed.
        var kept = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (kept.Length + n > maxBytes) return null;
            kept.Write(chunk, 0, n);
        }
        kept.Position = 0;
        using var reader = new StreamReader(kept, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
