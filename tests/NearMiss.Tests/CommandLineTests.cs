/*
 * Checks how CommandLine.Parse turns arguments into settings and which ones it refuses with a
 * UsageException. Most tests call Parse directly and look at the fields or the message. The last
 * test goes through Program.Main to see that bad options and a bad script both end in exit code 2.
 */
namespace NearMiss.Tests;

[Collection(ProgramMainCollection.Name)]
public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var c = CommandLine.Parse(new[]
        {
            "--headless", "--frames", "240", "--fixed-dt", "0.02", "--seed", "-7", "--config", "c.json",
            "--prefs-dir", "p", "--dev", "--script", "s.txt", "--report", "r.json",
        });
        Assert.True(c.headless);
        Assert.Equal(240, c.frames);
        Assert.Equal(0.02f, c.fixedDt);
        // A value may start with a single dash: -7 is read as the seed, while the refused row
        // "--config --dev" below shows that another option is not swallowed as a value.
        Assert.Equal(-7, c.seed);
        Assert.Equal("c.json", c.configPath);
        Assert.Equal("p", c.prefsDir);
        Assert.True(c.dev);
        Assert.Equal("s.txt", c.scriptPath);
        Assert.Equal("r.json", c.reportPath);
    }

    [Theory]
    [InlineData("--speed", "unknown option")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--fixed-dt 0", "--fixed-dt")]
    [InlineData("--fixed-dt 0.5", "--fixed-dt")]
    [InlineData("--fixed-dt NaN", "--fixed-dt")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--config --dev", "--config needs a value")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--window 800", "--window")]
    [InlineData("--window 100x100", "--window")]
    [InlineData("--window 800x-600", "--window")]
    [InlineData("--bench 0", "--bench")]
    [InlineData("--bench-bare soon", "--bench-bare")]
    [InlineData("--bench-km 20-10", "--bench-km")]
    [InlineData("--bench-km 10", "--bench-km")]
    [InlineData("--bench-km -5-10", "--bench-km")]
    public void A_bad_command_line_is_refused_with_a_clear_message(string args, string expected)
    {
        // Splitting on spaces turns a row into separate arguments: "--frames" gives one, so its
        // value is missing, and "--frames 0" gives two, so the value itself is refused. Values
        // that are blank or contain spaces cannot be written this way and are in BadPaths.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Rows are option, value and a part of the expected message. They cover empty and blank
    /// values, NUL characters, report or screenshot paths that name a folder, and screenshot names
    /// whose last extension is not .png, such as "shot.png.txt".
    /// </summary>
    public static TheoryData<string, string, string> BadPaths() => new()
    {
        { "--config", "", "--config needs a path, not an empty value" },
        { "--prefs-dir", "", "--prefs-dir needs a path, not an empty value" },
        { "--script", "", "--script needs a path, not an empty value" },
        { "--report", "", "--report needs a path, not an empty value" },
        { "--screenshot", "", "--screenshot needs a path, not an empty value" },
        { "--config", "   ", "--config needs a path, not \"   \"" },
        { "--prefs-dir", " \t ", "--prefs-dir needs a path" },
        { "--script", "\n", "--script needs a path" },
        { "--report", "  ", "--report needs a path" },
        { "--screenshot", " ", "--screenshot needs a path" },
        { "--prefs-dir", "p\0q", "without NUL" },
        { "--report", "r\0.json", "without NUL" },
        { "--report", "out/", "--report needs a file name, not the folder \"out/\"" },
        { "--report", ".", "--report needs a file name" },
        { "--report", "a/..", "--report needs a file name" },
        { "--screenshot", "shots/", "--screenshot needs a file name" },
        { "--screenshot", "shot", "--screenshot needs a file name ending in .png" },
        { "--screenshot", "shot.jpg", "ending in .png" },
        { "--screenshot", "shot.bmp", "ending in .png" },
        { "--screenshot", "shot.png.txt", "ending in .png" },
        { "--screenshot", ".png.", "ending in .png" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_blank_or_unusable_path_is_refused_while_reading_the_command_line(string option, string value, string expected)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { option, value }));
        Assert.Contains(expected, e.Message);
        // The message has to stay on one line even when the refused value is itself a newline, as
        // in the --script row.
        Assert.DoesNotContain("\n", e.Message);
    }

    [Theory]
    [InlineData("shot.png")]
    [InlineData("SHOT.PNG")]
    [InlineData("out/day 1/shot.Png")]
    public void A_screenshot_name_ending_in_png_in_any_case_is_taken(string name)
    {
        // The extension check ignores case, but the path is kept exactly as typed, which matters
        // on file systems that tell case apart.
        Assert.Equal(name, CommandLine.Parse(new[] { "--screenshot", name }).screenshotPath);
    }

    [Fact]
    public void The_window_size_is_read_as_width_by_height()
    {
        var c = CommandLine.Parse(new[] { "--window", "800x600" });
        Assert.Equal((800, 600), (c.windowWidth, c.windowHeight));
        // With no arguments at all Parse succeeds and leaves the default size of 1280 by 720.
        var d = CommandLine.Parse(Array.Empty<string>());
        Assert.Equal((1280, 720), (d.windowWidth, d.windowHeight));
    }

    [Fact]
    public void The_program_exits_with_code_2_on_bad_options_and_bad_scripts()
    {
        Assert.Equal(2, Program.Main(new[] { "--bogus" }));
        Assert.Equal(2, Program.Main(new[] { "--headless" })); // no frame limit
        var script = Path.Combine(Path.GetTempPath(), "nearmiss-bad-script-" + Guid.NewGuid().ToString("N") + ".txt");
        // The first line is a valid click, so the refusal has to come from the unknown action
        // "jump" on the second.
        File.WriteAllText(script, "10 click btnStart\n12 jump 3 4\n");
        try
        {
            // The options are valid this time and a frame limit is given, leaving the script as
            // the only reason for code 2.
            Assert.Equal(2, Program.Main(new[] { "--headless", "--frames", "5", "--script", script }));
        }
        finally { File.Delete(script); }
    }
}
