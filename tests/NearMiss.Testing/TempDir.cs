namespace NearMiss.Testing;

/// <summary>A folder under the system temp folder, removed with everything in it when disposed.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        path = Path.Combine(Path.GetTempPath(), "nearmiss-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    public string path { get; }
    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            // A test may have left a folder read-only.
            if (!OperatingSystem.IsWindows()) MakeWritable();
            Directory.Delete(path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private void MakeWritable()
    {
        const UnixFileMode rwx = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        System.IO.File.SetUnixFileMode(path, rwx);
        foreach (var d in Directory.EnumerateDirectories(path, "*", SearchOption.AllDirectories))
            System.IO.File.SetUnixFileMode(d, rwx);
    }
}
