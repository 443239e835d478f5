using System.Diagnostics;

namespace NearMiss.Testing;

/// <summary>Named pipes for the tests of where output goes.</summary>
internal static class Fifo
{
    /// <summary>Makes a named pipe at <paramref name="path"/> (with mkfifo, as a shell would).</summary>
    public static void Make(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
