using System.Diagnostics;

namespace NearMiss.Tests.Game;

/// <summary>
/// Runs the built executable as its own process (what a player's shell sees: exit code, standard output and
/// standard error), from the test's output folder, where the build puts it beside its content.
/// </summary>
internal static class ExeProcess
{
    /// <summary>A guard against a hang, far above any run the tests start; not a measure of speed.</summary>
    private const int HangGuardMs = 180_000;

    public static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NearMiss.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(HangGuardMs))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {HangGuardMs / 1000} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The dotnet host the tests run under (set by the SDK), else the one on the PATH.</summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
