/*
 * Runs Program.Main inside the test process on a prepared settings file, then reads the report's
 * "settings" part. The values as read sit at its top level, and what the launch made of them sits
 * under "applied".
 */
using NearMiss.Game.Settings;

namespace NearMiss.Tests;

/// <summary>The report's settings: what the settings file asked for and what the launch made of it.</summary>
[Collection(ProgramMainCollection.Name)]
public sealed class RunReportTests
{
    [Fact]
    public void The_report_carries_the_settings_and_what_was_made_of_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nearmiss-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Only showFps is bad, being a text where a boolean belongs. The rank address is no
            // setting of the game but does not count as a problem.
            File.WriteAllText(Path.Combine(dir, SettingsStore.FileName),
                "{ \"rankUrl\": \"https://r.example/\", \"frameCap\": 30, \"effectsVolume\": 40, \"showFps\": \"no\" }");
            var report = Path.Combine(dir, "r.json");
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "20", "--prefs-dir", dir, "--report", report }));
            var s = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("settings");
            Assert.Equal(30, s.GetProperty("frameCap").GetInt32());
            Assert.Equal(40, s.GetProperty("effectsVolume").GetInt32());
            // "no" is not taken as false: the setting falls back to its default, true, and adds
            // the one problem counted below.
            Assert.True(s.GetProperty("showFps").GetBoolean());
            Assert.Equal(1, s.GetProperty("problems").GetInt32());
            var applied = s.GetProperty("applied");
            Assert.Equal(30, applied.GetProperty("targetFrameRate").GetInt32());
            // The volume is a percentage and the bus a factor: 40 / 100 = 0.4.
            Assert.Equal(0.4f, applied.GetProperty("effectsBus").GetSingle(), 4);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
