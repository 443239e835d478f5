/*
 * Starts the game as a separate process, waits for a sign that it has reached the wanted point,
 * sends a signal and checks the exit code and what was left behind. CloseOn does this for an
 * ordinary run, headless or on a virtual display, and reads the log and preferences afterwards.
 * The other tests signal during start-up and in the middle of a measurement. Waiting on a file or
 * an output line instead of a fixed delay keeps the moment of the signal from depending on the
 * machine's speed.
 */
using System.Text.Json;

namespace NearMiss.Tests;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP close the game as its window's close button does: the frame loop ends, the
/// preferences are saved, the log is complete, the exit code is 0; headless and in the window.
/// </summary>
public sealed class SignalTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The name is passed along with the number because the game's closing line must contain it.
    /// </summary>
    public static TheoryData<int, string> Signals => new()
    {
        { GameProcess.SIGTERM, "SIGTERM" },
        { GameProcess.SIGINT, "SIGINT" },
        { GameProcess.SIGHUP, "SIGHUP" },
    };

    [SkippableTheory]
    [MemberData(nameof(Signals))]
    public void A_signal_closes_a_headless_run_cleanly(int signal, string name) =>
        CloseOn(signal, name, new[] { "--headless" }, null);

    [SkippableTheory]
    [MemberData(nameof(Signals))]
    public void A_signal_closes_the_window_cleanly(int signal, string name)
    {
        // Declared here so that the display outlives the game, which CloseOn disposes before it
        // returns.
        using var x = XvfbServer.StartOrSkip();
        CloseOn(signal, name, Array.Empty<string>(), new Dictionary<string, string?> { ["DISPLAY"] = x.display });
    }

    private void CloseOn(int signal, string name, string[] mode, Dictionary<string, string?>? environment)
    {
        var prefs = _dir.File("prefs");
        var script = _dir.File("sound-off.txt");
        // Turning the sound off is a preference write; it is on disk (the autosave) before the signal goes.
        File.WriteAllText(script, "5 click btnSettings\n10 click btnSoundOn\n");
        // The frame count is far beyond what the test waits for, so the run ends because of the
        // signal and not by itself.
        var args = new List<string>(mode) { "--prefs-dir", prefs, "--frames", "100000000", "--script", script };
        using var game = GameProcess.Start(args, environment);
        var prefsFile = Path.Combine(prefs, "prefs.json");
        game.WaitForFile(prefsFile);
        // A process inherits ignored signals from its parent; such a game would never react, and
        // the wait for its exit would fail for no fault of the game.
        Skip.If(game.Ignores(signal), $"the game was started with {name} ignored (a launch from a background job); nothing to test");

        game.Signal(signal);
        int code = game.WaitForExit();

        Assert.True(code == 0, $"exit {code}; stderr:\n{game.stderr}");
        Assert.Single(game.stderrLines, l => l == $"[info] closing on {name}");
        Assert.DoesNotContain("Unhandled", game.stderr);
        var log = File.ReadAllText(Path.Combine(prefs, "nearmiss.log"));
        // A final newline shows that the last log line was written whole.
        Assert.EndsWith("\n", log);
        var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int closing = Array.FindLastIndex(lines, l => l.EndsWith($"[info] closing on {name}", StringComparison.Ordinal));
        // At most two lines may follow the closing one: in a log of 40 lines its index must be 37
        // or more.
        Assert.True(closing >= lines.Length - 3, "the closing line should be among the log's last lines:\n" + string.Join("\n", lines[^5..]));
        Assert.DoesNotContain(lines[closing..], l => l.Contains("[error]"));
        using var saved = JsonDocument.Parse(File.ReadAllText(prefsFile));
        // The script switched the sound off, so 0 shows that the closing save kept the player's
        // change.
        Assert.Equal(0, saved.RootElement.GetProperty("ints").GetProperty("sound").GetInt32());
        Assert.False(File.Exists(prefsFile + ".tmp"));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void SIGTERM_while_a_start_up_step_is_blocked_ends_the_game_with_exit_code_0(bool window)
    {
        using var x = window ? XvfbServer.StartOrSkip() : null;
        var prefs = _dir.File("prefs");
        Directory.CreateDirectory(prefs);
        // A settings file that is a named pipe nobody writes to (refused now without being opened; it once blocked the start-up).
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(prefs, "settings.json"))!)
        {
            // Without this check a failed mkfifo would leave no settings file, and the test would
            // pass on an ordinary start.
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        var args = new List<string> { "--prefs-dir", prefs, "--frames", "100000000" };
        if (!window) args.Insert(0, "--headless");
        using var game = GameProcess.Start(args, x != null ? new Dictionary<string, string?> { ["DISPLAY"] = x.display } : null);
        // The log is the sign to wait for here, because no script runs that would change a
        // preference.
        game.WaitForFile(Path.Combine(prefs, "nearmiss.log"));
        Skip.If(game.Ignores(GameProcess.SIGTERM), "the game was started with SIGTERM ignored (a launch from a background job); nothing to test");

        game.Signal(GameProcess.SIGTERM);
        int code = game.WaitForExit(60);

        Assert.True(code == 0, $"exit {code}; stderr:\n{game.stderr}");
        Assert.Contains(game.stderrLines, l => l.EndsWith("closing on SIGTERM", StringComparison.Ordinal));
    }

    // A measurement stopped by SIGTERM prints what it measured, marked cut short, with exit code 0; the wait is on
    // the line each writes when its timed part starts, so the signal always lands mid-measurement.
    [SkippableTheory]
    [InlineData("bench")]
    [InlineData("fairness")]
    public void SIGTERM_cuts_a_measurement_short_and_it_prints_what_it_measured(string kind)
    {
        var prefs = _dir.File("prefs");
        var args = kind == "bench"
            ? new List<string> { "--headless", "--bench", "600", "--seed", "3", "--prefs-dir", prefs }
            : new List<string> { "--fairness", "100000", "--seeds", "3", "--jobs", "1" };
        using var game = GameProcess.Start(args);
        var log = Path.Combine(prefs, "nearmiss.log");
        // The bench announces its start in the log, the fairness run on stderr. File.Exists comes
        // first because reading a log not yet created would throw.
        WaitUntil(game, () => kind == "bench"
            ? File.Exists(log) && File.ReadAllText(log).Contains("bench: measuring")
            : game.stderr.Contains("seed 1: driving"));
        Skip.If(game.Ignores(GameProcess.SIGTERM), "the game was started with SIGTERM ignored; nothing to test");

        game.Signal(GameProcess.SIGTERM);
        int code = game.WaitForExit(60);

        Assert.True(code == 0, $"exit {code}; stderr:\n{game.stderr}");
        var line = Assert.Single(game.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var j = JsonDocument.Parse(line).RootElement;
        Assert.True(j.GetProperty("cutShort").GetBoolean(), line);
        if (kind == "bench")
        {
            // Staying below the 600 seconds asked for proves that the bench was cut short.
            Assert.InRange(j.GetProperty("seconds").GetDouble(), 0, 599);
            Assert.True(j.GetProperty("frames").GetInt32() > 0, line);
        }
        else
        {
            // With one job the seeds are driven in turn, so a signal during seed 1 leaves one of
            // the three counted.
            Assert.Equal(1, j.GetProperty("seedsDriven").GetInt32());
            Assert.InRange(j.GetProperty("kmDriven").GetDouble(), 0, 100000);
        }
    }

    /// <summary>
    /// Polls every 50 ms for up to 120 seconds. The condition is tested before the exit check, so a
    /// game that met it and then ended still counts; one that ended without meeting it fails at
    /// once with its stderr.
    /// </summary>
    private static void WaitUntil(GameProcess game, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!done())
        {
            if (game.hasExited) Assert.Fail($"the game ended too soon; stderr:\n{game.stderr}");
            if (DateTime.UtcNow > until) Assert.Fail("the measurement never started; stderr:\n" + game.stderr);
            Thread.Sleep(50);
        }
    }
}
