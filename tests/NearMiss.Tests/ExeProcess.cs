namespace NearMiss.Tests;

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

    public static Result Run(IEnumerable<string> args, string? workingDir = null, IDictionary<string, string?>? env = null,
                             int timeoutSeconds = 120)
    {
        // No window by accident, and no test setting leaks into the game.
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["NEARMISS_EFFECTS"] = null,
            ["NEARMISS_RANK_URL"] = null,
        };
        if (env != null)
            foreach (var (k, v) in env) environment[k] = v;
        using var game = GameProcess.Start(args, environment, workingDir);
        int code = game.WaitForExit(timeoutSeconds);
        return new Result(code, game.stdout, game.stderr);
    }
}
