/*
 * Runs the game executable on a private 1280x720 X server with a given --window, then compares the
 * size in its JSON report and the line in its log. Preferences, log and report live in a temporary
 * folder that is disposed after each case.
 */
using System.Text.Json;

namespace NearMiss.Tests;

/// <summary>--window on a screen smaller than the size asked: fitted to the screen, as a kept size is, and the log says so.</summary>
public sealed class WindowOptionTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Width and height are limited separately, without keeping the aspect ratio: 2000x600 loses
    /// only width and opens at 1280x600.
    /// </summary>
    [SkippableTheory]
    [InlineData("16384x16384", "1280x720", true)]
    [InlineData("2000x600", "1280x600", true)]
    [InlineData("800x600", "800x600", false)]
    public void A_window_larger_than_the_screen_opens_fitted_to_it(string asked, string opened, bool fitted)
    {
        using var x = XvfbServer.StartOrSkip();   // a 1280x720 screen
        var report = _dir.File("report.json");
        var r = ExeProcess.Run(new[] { "--prefs-dir", _dir.File("prefs"), "--frames", "5", "--window", asked, "--report", report },
            env: new Dictionary<string, string?> { ["DISPLAY"] = x.display });

        Assert.True(r.code == 0, $"exit {r.code}; stderr:\n{r.stderr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(opened, doc.RootElement.GetProperty("settings").GetProperty("applied").GetProperty("window").GetString());
        var log = File.ReadAllText(Path.Combine(_dir.File("prefs"), "nearmiss.log"));
        // The log writes sizes with ×, not the option's x; for a size that fits, the line must be
        // absent.
        Assert.Equal(fitted, log.Contains($"window: {asked.Replace('x', '×')} is larger than the screen (1280×720); opened at {opened.Replace('x', '×')}"));
    }
}
