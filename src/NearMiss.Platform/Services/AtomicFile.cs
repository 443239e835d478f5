namespace NearMiss.Platform;

/// <summary>
/// Writes a file so that a crash leaves either the old or the new content, never half of it: the text goes to
/// "NAME.tmp" beside the file, then is renamed over it. A symbolic link is followed first, so the temporary file
/// sits in the target's folder, the target gets the new content and the link stays a link. A target that exists
/// and is not a regular file (a folder, a device, a pipe) is never replaced: that is an <see cref="IOException"/>.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string content) => Write(path, fs =>
    {
        using var w = new StreamWriter(fs, leaveOpen: true);
        w.Write(content);
        w.Flush();
    });

    /// <summary>The same for bytes (a binary file such as a ghost track).</summary>
    public static void WriteAllBytes(string path, byte[] content) => Write(path, fs => fs.Write(content, 0, content.Length));

    /// <summary>The first <paramref name="length"/> bytes of <paramref name="content"/>, replaced the same way.</summary>
    public static void WriteAllBytes(string path, byte[] content, int length) => Write(path, fs => fs.Write(content, 0, length));

    private static void Write(string path, Action<FileStream> write)
    {
        var target = ResolveLinks(Path.GetFullPath(path));
        var kind = FileKinds.Of(target);
        if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.Unknown))
            throw new IOException($"{path} is {FileKinds.Describe(kind)}, not a regular file; it was left as it is");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var tmp = target + ".tmp";
        bool made = false;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                made = true;
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            if (kind == FileKind.Regular) KeepMode(target, tmp);
            File.Move(tmp, target, overwrite: true);
        }
        catch when (made)
        {
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The path a chain of symbolic links ends at (that path may not exist yet); the path itself when it is no link.</summary>
    public static string ResolveLinks(string fullPath)
    {
        var info = new FileInfo(fullPath);
        if (info.LinkTarget == null) return fullPath;
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        return final?.FullName ?? fullPath;
    }

    /// <summary>The new file gets the permissions the old one had (a private file stays private).</summary>
    private static void KeepMode(string from, string to)
    {
        if (OperatingSystem.IsWindows()) return;
        try { File.SetUnixFileMode(to, File.GetUnixFileMode(from)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
