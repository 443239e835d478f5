/*
 * Feeds short input scripts to Program.Main inside the test process and checks the exit code, the
 * error output and the JSON report. Run does the shared work: it writes the script, swaps
 * Console.Error for a capture, launches, puts the console back and hands over the three results.
 * Console.Error belongs to the whole process, so the class joins the console collection, whose
 * tests do not run in parallel.
 */
using System.Text.Json;

namespace NearMiss.Tests;

/// <summary>The executable, headless, played by a script with the pad only, or with a click quicker than a frame; bad pad lines.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ScriptedPadRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case meets preferences saved by
    /// another, in which the reward could already be claimed.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-pad-" + Guid.NewGuid().ToString("N"));

    public ScriptedPadRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (int code, string stderr, JsonElement? report) Run(string script, int frames = 120)
    {
        var path = Path.Combine(_dir, "s.txt");
        File.WriteAllText(path, script);
        var report = Path.Combine(_dir, "r.json");
        // File.Delete does nothing when the file is absent; after it, a report found once the
        // launch is over can only come from that launch.
        File.Delete(report);
        var saved = Console.Error;
        var capture = new StringWriter();
        Console.SetError(capture);
        int code;
        try
        {
            code = Program.Main(new[] { "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--prefs-dir", Path.Combine(_dir, "prefs"), "--seed", "5", "--script", path, "--report", report });
        }
        finally { Console.SetError(saved); }
        JsonElement? r = File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)).RootElement : null;
        return (code, capture.ToString(), r);
    }

    [Fact]
    public void A_run_played_with_the_pad_alone_claims_the_reward_drives_and_steers()
    {
        // A new day: the reward opens by itself. A claims it, B closes it, A drives, the stick steers right.
        var (code, _, r) = Run("""
            3 padconnect
            5 pad A
            7 pad B
            9 pad A
            20 padaxis LX 1
            40 padaxis LX 0
            """);
        Assert.Equal(0, code);
        var report = r!.Value;
        Assert.Equal("PLAYING", report.GetProperty("gameState").GetString());
        Assert.True(report.GetProperty("car").GetProperty("x").GetSingle() > 1f, "the stick should have steered the car right");
        Assert.Equal(1, report.GetProperty("prefs").GetProperty("reward_times").GetInt32());
        Assert.Equal(0, report.GetProperty("logError").GetInt32());
    }

    [Theory]
    [InlineData("6 down 1070 552\n6 up")]                         // on DRIVE, pressed and released in one frame
    [InlineData("6 down 1070 552\n6 up\n6 down 1070 552\n7 up")]  // and once more straight after
    public void A_click_within_one_frame_presses_drive(string click)
    {
        // The first two clicks get the reward window out of the way, so that the press at frame 6
        // reaches the drive button.
        var (code, _, r) = Run("3 click btnGet\n4 click btnClose\n" + click);
        Assert.Equal(0, code);
        Assert.Equal("PLAYING", r!.Value.GetProperty("gameState").GetString());
    }

    [Theory]
    [InlineData("3 padaxis LX 2", 1)]
    [InlineData("# steer\n\n4 padaxis LX -0.5\n5 pad Turbo", 4)]
    [InlineData("2 padconnect\n3 paddown", 2)]
    public void A_bad_pad_line_stops_the_launch_with_exit_2_naming_its_line(string script, int line)
    {
        var (code, stderr, r) = Run(script);
        Assert.Equal(Program.ExitUsage, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains($"s.txt:{line}: ", lines[0]);
        Assert.Null(r);
    }
}
