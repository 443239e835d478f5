namespace NearMiss.Tests;

/// <summary>
/// A named pipe where the game keeps a file of its own (the settings, the preferences) is refused without being
/// opened — opening a pipe nobody writes to would wait for ever — with one line; the game plays on with defaults.
/// </summary>
public sealed class PrefsFolderPipeTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableTheory]
    [InlineData("settings.json")]
    [InlineData("prefs.json")]
    public void A_pipe_in_place_of_a_file_of_the_game_is_refused_and_the_game_plays_on(string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes as on Linux");
        var prefs = _dir.File("prefs");
        Directory.CreateDirectory(prefs);
        Fifo.Make(Path.Combine(prefs, name));
        using var game = GameProcess.Run(new[] { "--headless", "--frames", "120", "--prefs-dir", prefs }, seconds: 60);
        Assert.True(game.exitCode == 0, $"exit {game.exitCode}; stderr:\n{game.stderr}");
        Assert.Contains(game.stderrLines, l => l.Contains(name) && l.Contains("it is a pipe, not a file"));
    }
}
