using NearMiss.Game.Career.Missions;
using NearMiss.Game.Replays;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Runs;

/// <summary>
/// Builds the game a replay was recorded in, again: the same seed, configuration, preferences (in memory; the
/// player's own are never touched), settings that steer play, ad fill and local date and time.
/// </summary>
public static class ReplayStart
{
    /// <summary>Why this replay cannot be played with this build and configuration file, or null when it can.</summary>
    public static string? Refusal(Replay replay, string configPath, string source)
    {
        if (replay.buildId != BuildId.current)
            return $"{source} was recorded by another build of the game (build {SafeText.Escape(replay.buildId)}, this is {BuildId.current}); it is not played";
        byte[] hash;
        try { hash = ConfigHash.Of(configPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"cannot read the configuration {configPath}: {e.Message}"; }
        if (!hash.AsSpan().SequenceEqual(replay.configHash))
            return $"{source} was recorded with another configuration (hash {ConfigHash.Short(replay.configHash)}, {configPath} has {ConfigHash.Short(hash)}); it is not played";
        return null;
    }

    /// <summary>The recorded local date and time as a hand-moved clock (a headless playback advances it by the frame times).</summary>
    public static ManualClock Clock(Replay replay) => new(new DateTime(replay.startLocalTicks, DateTimeKind.Local));

    /// <summary>Services with in-memory preferences holding the recorded values, seeded with the recorded seed.</summary>
    public static EngineServices Services(Replay replay, IClock clock, bool logToStderr)
    {
        var services = EngineServices.Create(null, clock, replay.seed, logToStderr);
        foreach (var kv in replay.prefsInts) services.prefs.SetInt(kv.Key, kv.Value);
        foreach (var kv in replay.prefsTexts) services.prefs.SetString(kv.Key, kv.Value);
        return services;
    }

    /// <summary>The engine's ads fill as recorded.</summary>
    public static void ApplyAds(Replay replay, Engine engine)
    {
        if (engine.ads is SimulatedAdvertising ads) ads.settings.Apply(replay.ads);
    }

    /// <summary>Settings in memory: the recorded ones that steer play, the rest from <paramref name="viewer"/> (or defaults).</summary>
    public static SettingsStore Settings(Replay replay, Logger log, GameSettings? viewer = null)
    {
        var store = new SettingsStore(null, log);
        if (viewer != null) store.settings.CopyFrom(viewer);
        store.settings.steeringSensitivity = replay.steeringSensitivity;
        store.settings.reducedMotion = replay.reducedMotion;
        store.settings.frameCap = replay.frameCap;
        store.settings.fairTraffic = replay.fairTraffic;
        return store;
    }

    /// <summary>What the launch set on the built game itself: fair traffic forced on.</summary>
    public static void Finish(Replay replay, GameSession session)
    {
        if (replay.fairTrafficForced) session.player.fairnessGuard.forced = true;
    }

    /// <param name="batching">
    /// merge static meshes as the recording did; a playback nobody watches leaves it out (it only prepares the
    /// draw: the game's state, and so every checksum, is the same without it)
    /// </param>
    /// <param name="drawn">the playback is watched: a headless one leaves out what only drawing needs (the sky's pixels)</param>
    public static GameOptions Options(Replay replay, string configPath, SettingsStore settings, bool batching = true, bool drawn = true,
        Content.ContentCache? content = null) => new()
    {
        configPath = configPath,
        seed = replay.seed,
        settings = settings,
        windowFromCommandLine = true,
        daily = replay.daily,
        batching = batching,
        drawn = drawn,
        content = content,
        // The missions the replay began with (none in a replay made before they were recorded: fresh ones).
        missionsStart = replay.Section(MissionBook.Key) is { } missions ? MissionBook.SectionOf(missions) : null,
    };
}
