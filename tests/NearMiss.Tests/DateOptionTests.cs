/*
 * Covers --date from parsing to its effect on the login reward. Bad dates must fail both in
 * CommandLine.Parse and in Program.Main, which reports them in one line on stderr. For good dates,
 * Run launches the game repeatedly over the same preferences folder, so each launch sees what the
 * previous one claimed, and returns the parsed report.
 */
using System.Text.Json;

namespace NearMiss.Tests;

/// <summary>--date: the local date a scripted run's login reward sees, and the report's screen and prefs.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class DateOptionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-date-" + Guid.NewGuid().ToString("N"));

    public DateOptionTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("2026-02-30")]
    [InlineData("2026-3-5")]
    [InlineData("05/03/2026")]
    [InlineData("2026-03-05T10:00")]
    public void A_date_that_is_not_a_calendar_day_as_yyyy_MM_dd_is_a_usage_error_of_one_line(string bad)
    {
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--date", bad }));
        // Console.Error is shared by the whole process, so it is put back in the finally block
        // even if Main throws.
        var saved = Console.Error;
        var capture = new StringWriter();
        Console.SetError(capture);
        int code;
        try { code = Program.Main(new[] { "--headless", "--frames", "2", "--prefs-dir", _dir, "--date", bad }); }
        finally { Console.SetError(saved); }
        Assert.Equal(2, code);
        var lines = capture.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--date", lines[0]);
    }

    [Fact]
    public void Two_scripted_launches_on_two_dates_claim_two_days_and_the_report_lists_screen_and_prefs()
    {
        var script = Path.Combine(_dir, "claim.txt");
        // Only the claim button is clicked, not the close button, so the reward view is still the
        // current screen when the report is written.
        File.WriteAllText(script, "10 click btnGet\n");
        var first = Run(script, "2026-03-01");
        Assert.Equal("loginRewardViewView", first.GetProperty("screen").GetString());
        var prefs = first.GetProperty("prefs");
        Assert.Equal("2026-03-01", prefs.GetProperty("last_date").GetString());
        Assert.Equal(1, prefs.GetProperty("reward_times").GetInt32());

        // Eight days later the count goes from 1 to 2: it counts claims, not the days that have
        // passed.
        var second = Run(script, "2026-03-09");
        prefs = second.GetProperty("prefs");
        Assert.Equal("2026-03-09", prefs.GetProperty("last_date").GetString());
        Assert.Equal(2, prefs.GetProperty("reward_times").GetInt32());
        Assert.Equal(1, prefs.GetProperty("unlock_car1").GetInt32());
        // The names are compared as an ordered list, so an extra preference, a missing one or a
        // changed order in the report fails the test.
        Assert.Equal(new[] { "last_date", "revive_times", "reward_times", "unlock_car1" },
            prefs.EnumerateObject().Select(p => p.Name).ToArray());

        // Same date again: nothing opens by itself and the scripted click finds no claim button.
        var third = Run(Path.Combine(_dir, "none.txt"), "2026-03-09", write: "");
        // The start screen shows that the reward view did not open, and the count staying at 2
        // shows that no second claim was made on that date.
        Assert.Equal("startView", third.GetProperty("screen").GetString());
        Assert.Equal(2, third.GetProperty("prefs").GetProperty("reward_times").GetInt32());
    }

    /// <summary>
    /// When write is null the script must already exist; any other text, even an empty one, is
    /// written to that path first. The report file is reused, so each result has to be read before
    /// the next launch, as done here.
    /// </summary>
    private JsonElement Run(string script, string date, string? write = null)
    {
        if (write != null) File.WriteAllText(script, write);
        var report = Path.Combine(_dir, "r.json");
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "30", "--prefs-dir", Path.Combine(_dir, "prefs"),
            "--date", date, "--script", script, "--report", report }));
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }
}
