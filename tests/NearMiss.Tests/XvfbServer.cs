using System.Diagnostics;

namespace NearMiss.Tests;

/// <summary>
/// A private X server (Xvfb) for one test, on a display number it picks itself (so tests and other runs on
/// the machine never race for one), with the screen depth the test asks for; stopped when disposed.
/// Tests call <see cref="StartOrSkip"/>: without Xvfb installed they are reported as skipped.
/// </summary>
internal sealed class XvfbServer : IDisposable
{
    private readonly System.Diagnostics.Process _process;

    private XvfbServer(System.Diagnostics.Process process, string display)
    {
        _process = process;
        this.display = display;
    }

    /// <summary>The DISPLAY value that reaches it (":N").</summary>
    public string display { get; }

    public static XvfbServer StartOrSkip(int depth = 24)
    {
        var xvfb = FindOnPath("Xvfb");
        Skip.If(xvfb == null, "Xvfb is not installed: this test needs a private X server");
        var info = new ProcessStartInfo(xvfb!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: the server takes the first free display number and writes it on its stdout when ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"1280x720x{depth}", "-nolisten", "tcp" })
            info.ArgumentList.Add(a);
        var process = System.Diagnostics.Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(read.Result))
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
            Assert.Fail("Xvfb did not report a display within 30 s");
        }
        return new XvfbServer(process, ":" + read.Result!.Trim());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
