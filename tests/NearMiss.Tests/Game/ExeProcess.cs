using System.Diagnostics;

namespace NearMiss.Tests.Game;

/// <summary>
/// Runs the game's executable as its own process, as a player's shell would: the exit code the system sees
/// (a crash shows as 134, not as an exception in the test) and everything written to the terminal.
/// </summary>
public static class ExeProcess
{
    public sealed record Result(int code, string stdout, string stderr)
    {
        /// <summary>The lines on stderr that are not the log's own [info] lines.</summary>
        public string[] messages => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("[info] ", StringComparison.Ordinal)).ToArray();

        /// <summary>The one line the player is told, checked to be one line of the game's own and no stack trace.</summary>
        public string OneMessage()
        {
            Assert.DoesNotContain("   at ", stderr);
            Assert.DoesNotContain("Unhandled exception", stderr);
            var line = Assert.Single(messages);
            Assert.StartsWith("nearmiss: ", line);
            return line;
        }
    }

    private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "NearMiss.dll");

    public static Result Run(IEnumerable<string> args, string? workingDir = null, IDictionary<string, string?>? env = null,
                             int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDir ?? AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No window by accident, and no test setting leaks into the game.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("NEARMISS_EFFECTS");
        psi.Environment.Remove("NEARMISS_RANK_URL");
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"NearMiss {string.Join(' ', args)} did not exit within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
