namespace NearMiss.Tests;

/// <summary>
/// Without a sound device the window runs silent and says so once; the sound libraries' own console noise
/// (pages of ALSA lines when no sound server answers) goes to the log file, never to the terminal.
/// </summary>
public sealed class AudioNoiseTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static bool SoundDevicePresent() =>
        Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();

    [SkippableTheory]
    [InlineData("unix:/nonexistent")] // a sound server that does not answer: the sound library tries and fails
    [InlineData(null)]                // nothing at all: the game does not try
    public void The_window_without_sound_says_runs_silent_once_and_nothing_else_about_it(string? pulseServer)
    {
        Skip.If(SoundDevicePresent(), "this machine has a sound device: the game would open it");
        using var x = XvfbServer.StartOrSkip();
        var prefs = _dir.File("prefs");

        using var game = GameProcess.Run(new[] { "--frames", "10", "--prefs-dir", prefs }, new Dictionary<string, string?>
        {
            ["DISPLAY"] = x.display,
            ["PULSE_SERVER"] = pulseServer,
        });

        Assert.True(game.exitCode == 0, $"exit {game.exitCode}; stderr:\n{game.stderr}");
        Assert.Single(game.stderrLines, l => l.Contains("runs silent"));
        Assert.All(game.stderrLines, l => Assert.StartsWith("[info] ", l));
        Assert.DoesNotContain("ALSA", game.stderr);
        Assert.Equal("", game.stdout);
        var log = File.ReadAllText(Path.Combine(prefs, "nearmiss.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("runs silent"));
        // When the library did try, what it printed is kept in the log file.
        if (pulseServer != null) Assert.Contains("[detail] audio library: ", log);
    }
}
