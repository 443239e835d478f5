using System.Diagnostics;
using System.Text.Json;
using NearMiss.Game.Core;
using NearMiss.Game.Fairness;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Runs;

/// <summary>What <see cref="FairnessRun"/> found over all its seeds.</summary>
public sealed class FairnessFigures
{
    public float km;
    public bool guard;
    /// <summary>The day of the first seed's daily road (seed k drives the day k − 1 after it), or none: classic runs.</summary>
    public DateOnly? daily;
    /// <summary>The frame time every seed is driven with.</summary>
    public float frameTime = FairnessRun.FrameTime;
    public int firstSeed, seeds;
    public double kmDriven;
    public int forcedCrashes, crashes, revives, carsMoved, carsLeftOut, carsThatMatter;
    public float shortestWarning = float.PositiveInfinity;
    public int shortestWarningSeed;
    public double shortestWarningKm;
    /// <summary>The kilometre with the most forced crashes (seed, start), or none.</summary>
    public int worstSeed = -1, worstKm, worstCount;
    /// <summary>The most cars on the 200 m ahead at once, and where.</summary>
    public int densestCars, densestSeed;
    public double densestKm;
    public double seconds;
    /// <summary>Seeds whose drive was started (all of them unless cut short).</summary>
    public int seedsDriven;
    /// <summary>Stopped before every seed had driven its kilometres (a signal): the figures are those of the kilometres driven.</summary>
    public bool cutShort;

    public string ToJson()
    {
        double per100(int n) => kmDriven > 0 ? Math.Round(n * 100.0 / kmDriven, 3) : 0;
        var line = new Dictionary<string, object?>
        {
            ["fairness"] = km,
            ["guard"] = guard,
            ["daily"] = daily?.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
            ["seeds"] = seeds,
            ["firstSeed"] = firstSeed,
            ["frameSeconds"] = Math.Round(frameTime, 6),
            ["kmDriven"] = Math.Round(kmDriven, 3),
            ["forcedCrashes"] = forcedCrashes,
            ["forcedCrashesPer100Km"] = per100(forcedCrashes),
            ["crashes"] = crashes,
            ["crashesPer100Km"] = per100(crashes),
            ["shortestWarningSeconds"] = float.IsFinite(shortestWarning) ? Math.Round(shortestWarning, 3) : null,
            ["shortestWarningAt"] = float.IsFinite(shortestWarning)
                ? new Dictionary<string, object> { ["seed"] = shortestWarningSeed, ["km"] = Math.Round(shortestWarningKm, 3) } : null,
            ["worstStretch"] = worstSeed >= 0
                ? new Dictionary<string, object> { ["seed"] = worstSeed, ["fromKm"] = worstKm, ["toKm"] = worstKm + 1, ["forcedCrashes"] = worstCount }
                : null,
            ["densest"] = new Dictionary<string, object> { ["seed"] = densestSeed, ["km"] = Math.Round(densestKm, 3), ["cars"] = densestCars },
            ["carsThatMatter"] = carsThatMatter,
            ["carsMoved"] = carsMoved,
            ["carsLeftOut"] = carsLeftOut,
            ["revives"] = revives,
            ["seconds"] = Math.Round(seconds, 1),
            ["seedsDriven"] = seedsDriven,
            ["cutShort"] = cutShort,
        };
        return JsonSerializer.Serialize(line);
    }
}

/// <summary>
/// <c>--fairness KM</c>: builds the seeded game headless once per seed, starts a run and lets <see cref="FairDriver"/>
/// drive it KM kilometres along the solver's paths. Health is topped up every frame so the run goes on through
/// crashes; every wall the driver meets (a path one frame, none the next) is a forced crash. Each car's warning
/// is measured when it first comes into view: from then to the last moment a path round it could still start if
/// the player kept the target where it is.
/// </summary>
public static class FairnessRun
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Fog share at which a car counts as seen (the scene fogs linearly from fogStart to fogEnd).</summary>
    public const float SeenFog = 0.5f;

    /// <summary>
    /// Drives <paramref name="seeds"/> seeds from <paramref name="firstSeed"/>. With <paramref name="daily"/> each
    /// seed drives a daily road (fair traffic always on), the first seed's the given day's, the next the day after.
    /// Up to <paramref name="jobs"/> seeds are driven at once, each its own game on its own thread; the figures are
    /// gathered in seed order, so they are the same whatever the number of jobs.
    /// </summary>
    public static FairnessFigures Run(float km, int firstSeed, int seeds, bool guard, string? configPath = null, Action<string>? progress = null,
        DateOnly? daily = null, int jobs = 1, float frameTime = FrameTime, Func<bool>? stopRequested = null)
    {
        var stop = stopRequested ?? (() => false);
        var all = new FairnessFigures { km = km, guard = guard || daily != null, firstSeed = firstSeed, seeds = seeds, daily = daily, frameTime = frameTime };
        var clock = Stopwatch.StartNew();
        var parts = new FairnessFigures[seeds];
        Exception? failed = null;
        int next = -1;
        void Work()
        {
            for (int s = Interlocked.Increment(ref next); s < seeds && Volatile.Read(ref failed) == null && !stop(); s = Interlocked.Increment(ref next))
            {
                try
                {
                    var part = new FairnessFigures();
                    DriveSeed(part, firstSeed + s, km, guard, configPath, progress, daily?.AddDays(s), frameTime, stop);
                    parts[s] = part;
                }
                catch (Exception e) { Interlocked.CompareExchange(ref failed, e, null); }
            }
        }
        var threads = new Thread[Math.Clamp(jobs, 1, seeds)];
        for (int i = 0; i < threads.Length; i++)
        {
            // Each job's games run on a thread of their own with the stack room of the main thread a game runs on.
            threads[i] = new Thread(Work, 8 * 1024 * 1024) { IsBackground = true, Name = "fairness " + i };
            threads[i].Start();
        }
        foreach (var t in threads) t.Join();
        if (failed != null) throw new InvalidOperationException("a seed's drive failed: " + failed.Message, failed);
        for (int s = 0; s < seeds; s++)
        {
            if (parts[s] is not FairnessFigures part) continue;
            Merge(all, part);
            all.seedsDriven++;
            all.cutShort |= part.cutShort;
        }
        all.cutShort |= all.seedsDriven < seeds;
        all.seconds = clock.Elapsed.TotalSeconds;
        return all;
    }

    /// <summary>Adds one seed's figures to the whole, as if its seed had been driven after those before it.</summary>
    private static void Merge(FairnessFigures all, FairnessFigures part)
    {
        all.kmDriven += part.kmDriven;
        all.forcedCrashes += part.forcedCrashes;
        all.crashes += part.crashes;
        all.revives += part.revives;
        all.carsMoved += part.carsMoved;
        all.carsLeftOut += part.carsLeftOut;
        all.carsThatMatter += part.carsThatMatter;
        if (part.shortestWarning < all.shortestWarning)
        {
            all.shortestWarning = part.shortestWarning;
            all.shortestWarningSeed = part.shortestWarningSeed;
            all.shortestWarningKm = part.shortestWarningKm;
        }
        if (part.worstCount > all.worstCount)
        {
            all.worstCount = part.worstCount;
            all.worstSeed = part.worstSeed;
            all.worstKm = part.worstKm;
        }
        if (part.densestCars > all.densestCars)
        {
            all.densestCars = part.densestCars;
            all.densestSeed = part.densestSeed;
            all.densestKm = part.densestKm;
        }
    }

    private static void DriveSeed(FairnessFigures all, int seed, float km, bool guard, string? configPath, Action<string>? progress, DateOnly? day,
        float frameTime, Func<bool> stop)
    {
        var host = HeadlessHost.Create(seed, frameTime);
        var engine = host.engine;
        var settings = new SettingsStore(null, engine.log);
        settings.settings.fairTraffic = guard;
        var session = GameSession.Build(engine, new GameOptions { seed = seed, configPath = configPath, settings = settings, drawn = false });
        var pc = session.player;
        var driver = new FairDriver(engine, pc, frameTime);
        host.driver = driver;
        host.RunUntil(() => pc.gameState == GameState.START, 600);
        session.uimgr.loginRewardViewView.Show(false);
        if (day is DateOnly d) pc.StartGame(RunMode.Daily(d));
        else pc.StartGame();
        progress?.Invoke($"seed {seed}: driving");

        var walls = new Dictionary<int, int>();
        driver.wallMet = z => walls[(int)(z / 1000f)] = walls.GetValueOrDefault((int)(z / 1000f)) + 1;
        var meter = new EscapeSolver(frameTime);
        var seen = new Dictionary<int, int>();
        var reader = new TrafficReader();
        var table = new TrafficTable();
        int crashesBefore = pc.counters.crashes;
        float end = km * 1000f, prevX = pc.transform.position.X;
        long frames = 0;
        while (pc.transform.position.Z < end && !engine.quitRequested)
        {
            if (stop()) { all.cutShort = true; break; }
            host.RunFrames(1);
            frames++;
            if (pc.gameState == GameState.END)
            {
                session.uimgr.reviveView.Show(false);
                session.uimgr.retryView.Show(false);
                pc.Revive();
                all.revives++;
            }
            var data = pc.gameData!;
            data.hp1 = data.maxHp1;
            data.hp2 = data.maxHp2;
            MeasureNewCars(all, seed, pc, reader, table, meter, seen, prevX, engine.renderSettings, frameTime);
            prevX = pc.transform.position.X;
            if (progress != null && frames % 60000 == 0) progress($"seed {seed}: {pc.transform.position.Z / 1000f:0.0} km");
        }
        all.kmDriven += pc.transform.position.Z / 1000.0;
        all.forcedCrashes += driver.wallsMet;
        all.crashes += pc.counters.crashes - crashesBefore;
        all.carsMoved += FairnessGuard.Of(pc).carsMoved;
        all.carsLeftOut += FairnessGuard.Of(pc).carsLeftOut;
        foreach (var (k, n) in walls)
            if (n > all.worstCount) { all.worstCount = n; all.worstSeed = seed; all.worstKm = k; }
        host.Shutdown();
    }

    private static void MeasureNewCars(FairnessFigures all, int seed, PlayerController pc, TrafficReader reader, TrafficTable table,
        EscapeSolver meter, Dictionary<int, int> seen, float prevX, RenderSettings fog, float frameTime)
    {
        table.car = TrafficReader.Car(pc, prevX, frameTime);
        reader.ReadTraffic(pc, table);
        float z = pc.transform.position.Z;
        float sight = fog.fogStart + SeenFog * (fog.fogEnd - fog.fogStart);
        int ahead = 0;
        for (int i = 0; i < table.count; i++)
        {
            ref readonly var o = ref table.obstacles[i];
            float dz = o.position.Z - z;
            if (dz > 0 && dz < 200) ahead++;
            if (dz > sight || (seen.TryGetValue(o.tag, out int serial) && serial == o.serial)) continue;
            seen[o.tag] = o.serial;
            float w = WarningMeter.Seconds(meter, table, i);
            if (!float.IsFinite(w)) continue;
            all.carsThatMatter++;
            if (w < all.shortestWarning)
            {
                all.shortestWarning = w;
                all.shortestWarningSeed = seed;
                all.shortestWarningKm = z / 1000.0;
            }
        }
        if (ahead > all.densestCars)
        {
            all.densestCars = ahead;
            all.densestSeed = seed;
            all.densestKm = z / 1000.0;
        }
    }
}
