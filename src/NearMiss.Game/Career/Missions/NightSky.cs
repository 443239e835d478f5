using NearMiss.Game.Core;

namespace NearMiss.Game.Career.Missions;

/// <summary>
/// Where a run reaches the night sky: the weather table's first record whose sky offset shows night governs the
/// stretch from the record before it, so the night begins at that record's distance (0 when night comes first).
/// The sky texture holds four moods a quarter apart (day, dusk, night, dawn), so an offset shows night when it is
/// nearest the third quarter.
/// </summary>
public static class NightSky
{
    /// <summary>The distance the night sky begins at; none when no record shows night.</summary>
    public static float? StartDistance(IReadOnlyList<WeatherConfig> weather)
    {
        var sorted = new List<WeatherConfig>(weather);
        sorted.Sort((a, b) => a.distance.CompareTo(b.distance));
        for (int i = 0; i < sorted.Count; i++)
            if (IsNight(sorted[i].skyOffset)) return i == 0 ? 0f : sorted[i - 1].distance;
        return null;
    }

    public static bool IsNight(float skyOffset)
    {
        float k = skyOffset * 4f;
        k -= MathF.Floor(k / 4f) * 4f;
        return (int)MathF.Round(k) % 4 == 2;
    }
}
