using System.Text;

namespace NearMiss.Platform;

/// <summary>Reads a text file only if it is no larger than a limit, never holding more than the limit in memory.</summary>
public static class BoundedText
{
    /// <summary>The text (UTF-8, a byte order mark honoured), or null when the file holds more than <paramref name="maxBytes"/>.</summary>
    public static string? Read(string path, long maxBytes)
    {
        var bytes = BoundedFile.Read(path, maxBytes);
        if (bytes == null) return null;
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
