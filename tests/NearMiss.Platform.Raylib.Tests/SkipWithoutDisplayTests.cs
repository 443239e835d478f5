/*
 * Runs WindowSmokeTests.SkipWithoutDisplay with DISPLAY unset, empty and set, and checks that only
 * the first two throw a SkipException.
 */
namespace NearMiss.Platform.Raylib.Tests;

/// <summary>Window tests that cannot run are reported as skipped, never as passed.</summary>
[Collection(WindowCollection.Name)]
public sealed class SkipWithoutDisplayTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData(":0", false)]
    public void A_window_test_is_skipped_exactly_when_there_is_no_display(string? display, bool skipped)
    {
        // DISPLAY belongs to the whole process, so the finally block puts it back even when an
        // assertion fails; later window tests read it.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            var e = Record.Exception(WindowSmokeTests.SkipWithoutDisplay);
            if (skipped) Assert.Contains("DISPLAY", Assert.IsType<SkipException>(e).Message);
            else Assert.Null(e);
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", saved); }
    }
}
