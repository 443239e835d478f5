using NearMiss.Platform;

namespace NearMiss.Game.Tests.Settings;

/// <summary>
/// The game's stores beside the preferences (the settings and the daily bests) keep their files the platform's
/// way: a file that cannot be used is set aside under the engine's clock, as the preferences' own is.
/// </summary>
public sealed class StoresBesidePreferencesTests : IDisposable
{
    private static readonly DateTime Stamp = new(2026, 3, 14, 9, 5, 7, DateTimeKind.Local);

    private readonly TempDir _dir = new();
    private readonly ManualClock _clock = new(Stamp);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Each_store_beside_the_preferences_sets_its_file_aside_by_the_engines_clock()
    {
        var files = new[] { "prefs.json", NearMiss.Game.Settings.SettingsStore.FileName, NearMiss.Game.Daily.DailyBestStore.FileName };
        foreach (var name in files) File.WriteAllText(_dir.File(name), "not json: " + name);

        var services = EngineServices.Create(_dir.path, _clock, seed: 1, logToStderr: false);
        try
        {
            var settings = NearMiss.Game.Settings.SettingsStore.BesidePreferences(services.prefs, services.log);
            var daily = NearMiss.Game.Daily.DailyBestStore.BesidePreferences(services.prefs, services.log);

            var aside = new[] { services.prefs.setAsidePath, settings.setAsidePath, daily.setAsidePath };
            Assert.Equal(files.Select(n => _dir.File(n + ".corrupt-20260314-090507")), aside);
            for (int i = 0; i < files.Length; i++) Assert.Equal("not json: " + files[i], File.ReadAllText(aside[i]!));
            Assert.Equal(3, services.log.errorCount);
        }
        finally { services.log.Dispose(); }
    }
}
