namespace NearMiss.Platform;

/// <summary>
/// One game per preferences folder: the file "nearmiss.lock" in the folder, held open without sharing for as
/// long as the game runs (an advisory lock the system drops when the process ends, however it ends). The file
/// itself stays; only the lock on it matters.
/// <code>
/// var attempt = InstanceLock.TryAcquire(dir);
/// if (attempt.heldElsewhere) { /* another launch runs on this folder */ }
/// using var held = attempt.lockFile;   // null when the folder allows no lock (the game goes on without one)
/// </code>
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "nearmiss.lock";

    // What an open without sharing meets when another process holds the file: on Unix the lock call's
    // "would block" (EWOULDBLOCK: 11 on Linux, 35 on macOS), on Windows a sharing violation.
    private static bool HeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    private FileStream? _file;

    private InstanceLock(FileStream file, string path)
    {
        _file = file;
        this.path = path;
    }

    public string path { get; }

    /// <summary>What an attempt found: the lock, or that another launch holds it, or why no lock could be made.</summary>
    public readonly record struct Attempt(InstanceLock? lockFile, bool heldElsewhere, string? problem);

    /// <summary>Takes the folder's lock (making the folder if needed).</summary>
    public static Attempt TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new Attempt(new InstanceLock(file, path), false, null);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return new Attempt(null, true, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Attempt(null, false, $"cannot make the lock file {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
