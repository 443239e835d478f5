using NearMiss.Platform;

namespace NearMiss.Game;

public static partial class Util
{
    private static TrackedRandom? _staticRandom;

    /// <summary>The seed of the shared generator: the run's seed (set when the game is built).</summary>
    internal static int randomSeed;

    /// <summary>The shared generator (for the replay's state checksum); made at its first use.</summary>
    internal static TrackedRandom sharedRandom => _staticRandom ??= new TrackedRandom(randomSeed);

    /// <summary>
    /// A uniform integer from <paramref name="min"/> to <paramref name="max"/> − 1; min equal to max gives min.
    /// One generator serves the whole game, seeded with the run's seed at its first use.
    /// </summary>
    public static int GetRandom(int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), $"GetRandom({min}, {max}): max is below min");
        return min == max ? min : sharedRandom.Next(min, max);
    }

    /// <summary>The streams of the daily run being played; none in a classic run (and between runs).</summary>
    private static DailyRandom? _dailyRandom;

    /// <summary>A daily run draws from its own streams from now on; none goes back to the shared generator.</summary>
    internal static void UseDailyRandom(DailyRandom? streams) => _dailyRandom = streams;

    /// <summary>
    /// A draw for one use: from the daily run's stream for it, else from the shared generator exactly as
    /// <see cref="GetRandom(int, int)"/> (a classic run draws the same numbers as ever).
    /// </summary>
    public static int GetRandom(RandomUse use, int min, int max) =>
        _dailyRandom != null ? _dailyRandom.Next(use, min, max) : GetRandom(min, max);

    /// <summary>Sorts a table by distance and links its records, once: a table already linked is left alone.</summary>
    private static void SortDistanceList(DistanceConfig[] list)
    {
        if (list.Length < 2) return;
        if (list[1].GetPrev() != null) return;
        // Insertion sort in place: tables are short, and the array may be a more derived record array.
        for (int i = 1; i < list.Length; i++)
        {
            var k = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].CompareTo(k) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = k;
        }
        for (int i = 0; i < list.Length; i++)
            list[i].SetPrevNext(i > 0 ? list[i - 1] : null, i + 1 < list.Length ? list[i + 1] : null);
    }

    /// <summary>The record of kind T that governs <paramref name="distance"/> (no rounds).</summary>
    public static T? GetConfigByDistance<T>(float distance) where T : DistanceConfig =>
        GetConfigByDistance<T>(distance, false, out _, out _);

    /// <summary>
    /// The record of kind T that governs <paramref name="distance"/>: the one with the smallest distance strictly
    /// greater than it, else the last. With rounds the table repeats every L metres (its last distance):
    /// <paramref name="round"/> gets the completed repetitions and <paramref name="rounddistance"/> L.
    /// An empty table is a content error: nothing is returned, and it is logged the first time only (the callers
    /// look up every frame; the configuration check at start-up keeps loaded tables from being empty).
    /// </summary>
    public static T? GetConfigByDistance<T>(float distance, bool withRound, out int round, out float rounddistance)
        where T : DistanceConfig
    {
        round = 0;
        rounddistance = 0;
        var table = TableFor<T>();
        if (table == null || table.Length == 0)
        {
            ReportEmptyTable<T>();
            return null;
        }
        SortDistanceList(table);
        var last = table[^1];
        float L = last.distance;
        if (withRound)
        {
            round = (int)MathF.Floor(distance / L);
            distance %= L;
            rounddistance = L;
        }
        var best = last;
        for (int i = 0; i < table.Length; i++)
        {
            var rec = table[i];
            if (distance < rec.distance && rec.distance < best.distance) best = rec;
        }
        return (T)best;
    }

    /// <summary>The record kinds whose empty table has been reported in this game, one bit each.</summary>
    private static int _emptyReported;

    /// <summary>Logs an empty or missing table once per game and record kind, however often it is looked up.</summary>
    private static void ReportEmptyTable<T>() where T : DistanceConfig
    {
        var pc = PlayerController.instance;
        if (pc == null) return;
        int bit = 1 << KindOf<T>();
        if ((_emptyReported & bit) != 0) return;
        _emptyReported |= bit;
        pc.engine.log.Error($"the {typeof(T).Name} table is empty or missing (reported once; every step that needs it is skipped)");
    }

    private static void ResetTableReports() => _emptyReported = 0;

    /// <summary>0 to 4 for the five record kinds, 5 for any other.</summary>
    private static int KindOf<T>() where T : DistanceConfig =>
        typeof(T) == typeof(NpcConfig) ? 0 : typeof(T) == typeof(RoadConfig) ? 1 : typeof(T) == typeof(StageConfig) ? 2
        : typeof(T) == typeof(WeatherConfig) ? 3 : typeof(T) == typeof(BuildingSectionConfig) ? 4 : 5;

    private static DistanceConfig[]? TableFor<T>() where T : DistanceConfig
    {
        var cfg = PlayerController.instance?.gameConfig;
        if (cfg == null) return null;
        if (typeof(T) == typeof(NpcConfig)) return cfg.npc;
        if (typeof(T) == typeof(RoadConfig)) return cfg.road;
        if (typeof(T) == typeof(StageConfig)) return cfg.stage;
        if (typeof(T) == typeof(WeatherConfig)) return cfg.weather;
        if (typeof(T) == typeof(BuildingSectionConfig)) return cfg.building;
        return null;
    }
}
