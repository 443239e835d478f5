using System.Text;

namespace NearMiss.Platform;

/// <summary>
/// A folder of things a launch would otherwise make again each time (the synthesised sounds, the rasterised
/// glyphs): each file starts with the key it was made for (the code's build and every input), and a file whose
/// key differs is not used. Written whole or not at all (<see cref="AtomicFile"/>), off the caller's thread if it
/// likes; a folder that cannot be read or written only means the thing is made again, never a failure.
/// </summary>
public sealed class ArtifactCache
{
    /// <summary>Environment variable naming the folder; "off" (or empty) turns the cache off.</summary>
    public const string FolderVariable = "NEARMISS_CACHE_DIR";

    private static readonly byte[] Magic = "NMCACHE1"u8.ToArray();

    public ArtifactCache(string folder) { this.folder = folder; }

    public string folder { get; }

    /// <summary>$NEARMISS_CACHE_DIR, else $XDG_CACHE_HOME/nearmiss, else ~/.cache/nearmiss; null when off or unknown.</summary>
    public static ArtifactCache? Default()
    {
        var given = Environment.GetEnvironmentVariable(FolderVariable);
        if (given != null) return given.Length == 0 || given == "off" ? null : new ArtifactCache(given);
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return new ArtifactCache(Path.Combine(xdg, "nearmiss"));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : new ArtifactCache(Path.Combine(home, ".cache", "nearmiss"));
    }

    private string PathOf(string name) => Path.Combine(folder, name + ".bin");

    /// <summary>The contents stored under <paramref name="name"/> for exactly this <paramref name="key"/>, or null.</summary>
    public byte[]? TryRead(string name, string key)
    {
        byte[] file;
        try { file = File.ReadAllBytes(PathOf(name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
        // The key, then the length of what follows: a file another launch is still writing is not taken.
        var header = Header(key);
        int at = header.Length;
        if (file.Length < at + 8 || !file.AsSpan(0, at).SequenceEqual(header)) return null;
        if (BitConverter.ToInt64(file, at) != file.Length - at - 8) return null;
        return file[(at + 8)..];
    }

    /// <summary>Stores <paramref name="contents"/> under <paramref name="name"/> for <paramref name="key"/>; false if it could not.</summary>
    public bool Write(string name, string key, byte[] contents)
    {
        var header = Header(key);
        var file = new byte[header.Length + 8 + contents.Length];
        header.CopyTo(file, 0);
        BitConverter.TryWriteBytes(file.AsSpan(header.Length), (long)contents.Length);
        contents.CopyTo(file, header.Length + 8);
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(PathOf(name), file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    private static byte[] Header(string key)
    {
        var k = Encoding.UTF8.GetBytes(key);
        var h = new byte[Magic.Length + 4 + k.Length];
        Magic.CopyTo(h, 0);
        BitConverter.TryWriteBytes(h.AsSpan(Magic.Length), k.Length);
        k.CopyTo(h, Magic.Length + 4);
        return h;
    }
}
