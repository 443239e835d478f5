namespace NearMiss.Game.Core;

/// <summary>
/// The distance-keyed tables of one game's configuration (traffic, road, stages, weather, buildings) and the
/// lookup that finds the record governing a distance.
/// </summary>
public sealed class DistanceTables
{
    private readonly GameContext _context;
    /// <summary>The record kinds whose empty table has been reported in this game, one bit each.</summary>
    private int _emptyReported;

    public DistanceTables(GameContext context) => _context = context;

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
    public T? GetConfigByDistance<T>(float distance) where T : DistanceConfig =>
        GetConfigByDistance<T>(distance, false, out _, out _);

    /// <summary>
    /// The record of kind T that governs <paramref name="distance"/>: the one with the smallest distance strictly
    /// greater than it, else the last. With rounds the table repeats every L metres (its last distance):
    /// <paramref name="round"/> gets the completed repetitions and <paramref name="rounddistance"/> L.
    /// An empty table is a content error: nothing is returned, and it is logged the first time only (the callers
    /// look up every frame; the configuration check at start-up keeps loaded tables from being empty).
    /// </summary>
    public T? GetConfigByDistance<T>(float distance, bool withRound, out int round, out float rounddistance)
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

    /// <summary>Logs an empty or missing table once per game and record kind, however often it is looked up; before a configuration is loaded nothing is logged.</summary>
    private void ReportEmptyTable<T>() where T : DistanceConfig
    {
        if (_context.config == null) return;
        int bit = 1 << KindOf<T>();
        if ((_emptyReported & bit) != 0) return;
        _emptyReported |= bit;
        _context.engine.log.Error($"the {typeof(T).Name} table is empty or missing (reported once; every step that needs it is skipped)");
    }

    /// <summary>0 to 4 for the five record kinds, 5 for any other.</summary>
    private static int KindOf<T>() where T : DistanceConfig =>
        typeof(T) == typeof(NpcConfig) ? 0 : typeof(T) == typeof(RoadConfig) ? 1 : typeof(T) == typeof(StageConfig) ? 2
        : typeof(T) == typeof(WeatherConfig) ? 3 : typeof(T) == typeof(BuildingSectionConfig) ? 4 : 5;

    private DistanceConfig[]? TableFor<T>() where T : DistanceConfig
    {
        var cfg = _context.config;
        if (cfg == null) return null;
        if (typeof(T) == typeof(NpcConfig)) return cfg.npc;
        if (typeof(T) == typeof(RoadConfig)) return cfg.road;
        if (typeof(T) == typeof(StageConfig)) return cfg.stage;
        if (typeof(T) == typeof(WeatherConfig)) return cfg.weather;
        if (typeof(T) == typeof(BuildingSectionConfig)) return cfg.building;
        return null;
    }
}
