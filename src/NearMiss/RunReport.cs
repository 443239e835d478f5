/*
 * Collects the state of a finished or stopped session from the game, its engine and its host into
 * one tree of dictionaries, and writes it to a path as indented JSON. Write reads the plain values
 * itself and calls a private helper for each nested part. The autopilot and replay helpers return
 * null when that feature was not in play, which keeps the key and gives it a JSON null. The
 * helpers share no state and call none of each other, so a part can be changed by itself. The
 * dictionary keys are the names that appear in the JSON.
 */
using System.Numerics;
using System.Text.Json;
using NearMiss.Game;
using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Game.Pool;
using NearMiss.Game.Runs;
using NearMiss.Platform;

namespace NearMiss;

/// <summary>The JSON report written at exit: how far the run got and how the frames went.</summary>
public static class RunReport
{
    /// <summary>
    /// The values are those at the moment of the call, so the session and host must still be
    /// usable. Nothing is caught here: a failure while gathering, serializing or writing reaches
    /// the caller.
    /// </summary>
    public static void Write(string path, GameSession session, GameHost host)
    {
        var e = session.engine;
        var p = session.player;
        var data = p.gameData;
        // Values are held as object, and the serializer writes each by its runtime type, so nested
        // dictionaries and arrays come out as JSON objects and arrays. Enums are turned to text
        // first, as they would otherwise be written as numbers. A 0 can also mean that the source
        // was absent: score and hp without game data, fps without a counter, the ad counts when
        // the ads are not simulated. Times arrive in seconds and are scaled to the unit in the
        // key: a median frame of 0.016 s is 16 in frameMsMedian.
        var report = new Dictionary<string, object?>
        {
            ["frames"] = host.stats.frames,
            ["gameTime"] = e.time.time,
            ["realTime"] = e.time.realtimeSinceStartup,
            ["gameState"] = p.gameState.ToString(),
            ["car"] = Vec(p.transform.position),
            ["police"] = Vec(p.policeCar.position),
            ["currentCar"] = p.currentCar,
            ["score"] = data?.score ?? 0,
            ["hp1"] = data?.hp1 ?? 0,
            ["hp2"] = data?.hp2 ?? 0,
            ["fps"] = session.fps?.fps ?? 0,
            ["allocatedBytesPerFrame"] = host.stats.allocatedBytesPerFrame,
            // Stopwatch measurements over the last frames the stats keep (600).
            ["frameMsMedian"] = host.stats.FrameSeconds(50) * 1000.0,
            ["frameMsP99"] = host.stats.FrameSeconds(99) * 1000.0,
            ["logicUs"] = host.stats.LogicSeconds(50) * 1e6,
            ["drawCalls"] = host.stats.averageDrawCalls,
            ["triangles"] = host.stats.averageTriangles,
            ["batches"] = session.context.meshBatching.batchesMade,
            ["logInfo"] = e.log.infoCount,
            ["logError"] = e.log.errorCount,
            ["scriptErrors"] = host.script?.failedClicks ?? new List<string>(),
            ["sections"] = session.roadManager.roadList.Select(t => t.position.Z).ToArray(),
            ["shader"] = new Dictionary<string, float>
            {
                [ShaderNames.QStart] = e.shaderGlobals.GetGlobalFloat(ShaderNames.QStart),
                [ShaderNames.QEnd] = e.shaderGlobals.GetGlobalFloat(ShaderNames.QEnd),
                [ShaderNames.QRadius] = e.shaderGlobals.GetGlobalFloat(ShaderNames.QRadius),
                [ShaderNames.QDir] = e.shaderGlobals.GetGlobalFloat(ShaderNames.QDir),
            },
            ["spawned"] = new Dictionary<string, int>
            {
                ["traffic"] = session.roadManager.spawnedNpcs,
                ["checkpoints"] = session.roadManager.spawnedCheckPoints,
                ["buildings"] = session.roadManager.spawnedBuildings,
            },
            ["crashes"] = p.counters.crashes,
            ["nearMisses"] = p.counters.nearMisses,
            ["jumps"] = p.counters.jumps,
            ["coins"] = p.counters.coins,
            ["destructions"] = p.counters.destructions,
            ["combo"] = p.counters.longestCombo,
            ["gameOvers"] = p.counters.gameOvers,
            ["rumbleMetres"] = p.counters.rumbleMetres,
            ["rankText"] = session.uimgr.retryView.rankText,
            ["interstitials"] = (e.ads as SimulatedAdvertising)?.interstitialsShown ?? 0,
            ["rewardedVideos"] = (e.ads as SimulatedAdvertising)?.rewardedVideosShown ?? 0,
            ["reviveOffers"] = p.counters.reviveOffers,
            ["revives"] = p.counters.revives,
            ["autopilot"] = Autopilot(session),
            ["pool"] = Pool(session.context.objCache),
            ["weather"] = Weather(session),
            ["screen"] = ScreenName.Topmost(e),
            ["prefs"] = Prefs(e.prefs),
            // Whether the run stands paused at exit.
            ["paused"] = e.paused,
            ["settings"] = Settings(session),
            ["replay"] = ReplayPlayed(host),
            ["daily"] = Daily(session),
        };
        // The whole text is made before the output is opened, so a value the serializer rejects,
        // such as a NaN or infinite float, throws without touching an existing report.
        var json = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
        // A regular file is replaced atomically; a device or pipe (/dev/stdout, /dev/null) is written straight to.
        OutputFile.WriteAllText(path, json + "\n");
    }

    /// <summary>How a --replay playback went, or null when none was played.</summary>
    private static Dictionary<string, object>? ReplayPlayed(GameHost host)
    {
        // The type test also covers a host with no playback at all, since null matches no type.
        if (host.playback is not ReplayPlayer p) return null;
        var o = p.outcome;
        return new Dictionary<string, object>
        {
            ["framesPlayed"] = p.framesPlayed,
            ["divergedAt"] = p.divergedAt,
            ["score"] = o.score,
            ["distance"] = o.distance,
            ["crashes"] = o.crashes,
            ["nearMisses"] = o.nearMisses,
        };
    }

    /// <summary>How the built-in driver fared, or null when it was not driving.</summary>
    /// <summary>The run's mode and, for a daily run, its day, seed, the day's best, the ghost and the gap to it.</summary>
    private static Dictionary<string, object?> Daily(GameSession session)
    {
        var mode = session.player.runMode;
        var d = session.daily;
        var report = new Dictionary<string, object?> { ["mode"] = mode.kind.ToString() };
        // Outside a daily run the object holds the mode alone, so a reader must look at mode
        // before expecting date, seed or gap.
        if (!mode.isDaily) return report;
        // The invariant culture keeps the Gregorian year and the same text on every machine; a
        // locale with another calendar could otherwise write a different year.
        report["date"] = mode.date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        report["seed"] = DailySeed.For(mode.date);
        // Null when the store has no best for that day, which keeps it apart from a best score of
        // 0.
        report["best"] = d.store.Best(mode.date)?.score;
        report["ghost"] = d.ghost != null;
        report["ghostVisible"] = d.ghostVisible;
        // Without a ghost there is nothing to measure against, so the gap is null and not 0, which
        // would read as level with it. With one it is rounded to two decimals: 12.346 becomes
        // 12.35.
        report["gap"] = d.ghost != null ? MathF.Round(d.gap, 2) : null;
        report["recordedMetres"] = d.recording.distance;
        return report;
    }

    private static Dictionary<string, object>? Autopilot(GameSession session)
    {
        var a = session.autopilot;
        if (a == null) return null;
        // The run under way at exit may be the longest, so the larger of the two times is taken: a
        // longest of 40 s with 55 s in the current run reports 55.
        return new Dictionary<string, object>
        {
            ["runsStarted"] = a.runsStarted,
            ["revives"] = a.revives,
            ["longestRunSeconds"] = Math.Max(a.longestRunSeconds, a.runSeconds),
        };
    }

    private static Dictionary<string, object> Pool(ObjCache pool)
    {
        var idle = new Dictionary<string, int>();
        var clones = new Dictionary<string, int>();
        // The pool fills both dictionaries passed to it; they must be handed over before the
        // result is put together.
        pool.GetStats(idle, clones);
        return new Dictionary<string, object> { ["clonesMade"] = clones, ["idle"] = idle, ["totalClones"] = pool.totalClones };
    }

    private static Dictionary<string, object> Weather(GameSession session)
    {
        var road = session.roadManager;
        // Falls back to the default colour when the road has no ground or the ground no shared
        // material, so the report can still be written.
        var c = road.ground?.sharedMaterial?.color ?? default;
        return new Dictionary<string, object>
        {
            ["groundColor"] = new[] { c.r, c.g, c.b, c.a },
            ["skyOffset"] = road.skyOffset,
        };
    }

    /// <summary>Every stored key with its value, integers and texts together, in key order.</summary>
    private static SortedDictionary<string, object> Prefs(Preferences prefs)
    {
        // Ordinal order compares character codes, so the keys come out in the same order under
        // every locale and two reports can be compared line by line.
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var kv in prefs.storedInts) all[kv.Key] = kv.Value;
        // Texts are added after integers, so if a key is in both, the text is the one reported.
        foreach (var kv in prefs.storedTexts) all[kv.Key] = kv.Value;
        return all;
    }

    /// <summary>The player's settings as kept, and what the engine and window made of them.</summary>
    private static Dictionary<string, object?> Settings(GameSession session)
    {
        var store = session.settings;
        var s = store.settings;
        var e = session.engine;
        var display = e.display;
        // The outer values are what the store keeps; those under "applied" are read back from the
        // engine, audio and display. Comparing the two shows whether a setting took effect, for
        // example a kept fullscreen beside the display's own fullscreen.
        return new Dictionary<string, object?>
        {
            ["file"] = store.path,
            ["problems"] = store.problems,
            ["saves"] = store.saveCount,
            ["readOnly"] = store.readOnly,
            ["masterVolume"] = s.masterVolume,
            ["musicVolume"] = s.musicVolume,
            ["effectsVolume"] = s.effectsVolume,
            ["fullscreen"] = s.fullscreen,
            ["windowWidth"] = s.windowSize.width,
            ["windowHeight"] = s.windowSize.height,
            ["frameCap"] = s.frameCap,
            ["vsync"] = s.vsync,
            ["reducedMotion"] = s.reducedMotion,
            ["showFps"] = s.showFps,
            ["steeringSensitivity"] = s.steeringSensitivity,
            ["ghosts"] = s.ghosts,
            ["applied"] = new Dictionary<string, object>
            {
                ["targetFrameRate"] = e.time.targetFrameRate,
                ["masterVolume"] = e.audio.masterVolume,
                ["musicBus"] = e.audio.GetBusVolume(AudioBus.Music),
                ["effectsBus"] = e.audio.GetBusVolume(AudioBus.Effects),
                ["fullscreen"] = display.fullscreen,
                ["window"] = display.windowSize.ToString(),
                ["vsync"] = display.vsync,
                ["shakesStarted"] = session.player.mainCamera?.GetComponent<ShakeCamera>()?.shakesStarted ?? 0,
            },
        };
    }

    /// <summary>
    /// Vector3 keeps X, Y and Z in fields, which the serializer skips by default, so the vector
    /// itself would be written as an empty object. Copying them into a dictionary makes them
    /// appear.
    /// </summary>
    private static Dictionary<string, float> Vec(Vector3 v) => new() { ["x"] = v.X, ["y"] = v.Y, ["z"] = v.Z };
}
