namespace NearMiss.Tests;

/// <summary>
/// A window that cannot be had ends the launch with exit code 3 and one line saying why (with what the display
/// offers instead of OpenGL 3.3) — never a crash, whatever the display is like.
/// </summary>
public sealed class DisplayFailureTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string, int, string?, string> Cases => new()
    {
        // display ("own" = a private Xvfb), its depth, MESA_GL_VERSION_OVERRIDE, what the line says
        { ":bogus", 0, null, "cannot open the X display \":bogus\"" },
        { "", 0, null, "DISPLAY is not set" },
        { "own", 8, null, "needs OpenGL 3.3 (core profile), but the X display" },
        { "own", 24, "2.1", "needs OpenGL 3.3 (core profile), but found OpenGL 2.1" },
        { "own", 24, "3.2", "needs OpenGL 3.3 (core profile), but found OpenGL 3.2" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void No_usable_window_is_exit_3_and_one_line(string display, int depth, string? glOverride, string says)
    {
        using var x = display == "own" ? XvfbServer.StartOrSkip(depth) : null;
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = x?.display ?? display,
            ["WAYLAND_DISPLAY"] = null,
            ["MESA_GL_VERSION_OVERRIDE"] = glOverride,
        };

        using var game = GameProcess.Run(new[] { "--frames", "5", "--prefs-dir", _dir.File("prefs") }, environment);

        Assert.True(game.exitCode == 3, $"exit {game.exitCode}; stderr:\n{game.stderr}");
        // Besides the log's own info lines, one line: the reason.
        var said = Assert.Single(game.stderrLines, l => !l.StartsWith("[info] ", StringComparison.Ordinal));
        Assert.StartsWith("nearmiss: ", said);
        Assert.Contains(says, said);
        Assert.Equal("", game.stdout);
    }
}
