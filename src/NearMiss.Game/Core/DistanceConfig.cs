using NearMiss.Platform;

namespace NearMiss.Game.Core;

/// <summary>
/// A record of a distance-keyed table: it governs the stretch up to its <see cref="distance"/> (exclusive).
/// Tables are sorted by distance and linked to their neighbours at their first lookup.
/// </summary>
public class DistanceConfig : IComparable<DistanceConfig>
{
    public float distance;
    private DistanceConfig? _prev;
    private DistanceConfig? _next;

    public void SetPrevNext(DistanceConfig? prev, DistanceConfig? next)
    {
        _prev = prev;
        _next = next;
    }

    public DistanceConfig? GetPrev() => _prev;
    public DistanceConfig? GetNext() => _next;

    /// <summary>Orders by distance as 32-bit floats; a NaN distance orders before every number.</summary>
    public int CompareTo(DistanceConfig? obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return distance.CompareTo(obj.distance);
    }
}

/// <summary>Traffic: how often and how many cars, and which.</summary>
public sealed class NpcConfig : DistanceConfig
{
    /// <summary>Side jitter of a car's lane position, hundredths of a metre per lane step.</summary>
    public int NPC车左右抖动率 = 15;
    /// <summary>Try a traffic spawn every this many metres (before the per-round reduction).</summary>
    public int 每跑多少米尝试一次刷怪 = 30;
    /// <summary>Upper bound of the cars in one spawn.</summary>
    public int 每次刷几辆 = 2;
    /// <summary>Metres between successive cars of one spawn.</summary>
    public int 纵向间距 = 3;
    public List<ITrafficCar> npcList = new();
}

/// <summary>Road curvature: a bend of this radius over the last <see cref="length"/> metres of the stretch.</summary>
public sealed class RoadConfig : DistanceConfig
{
    /// <summary>Bend radius in metres; the sign gives the side.</summary>
    public float radius;
    /// <summary>Metres of bend before the record's distance, in the first round.</summary>
    public float length;
}

/// <summary>Checkpoint layout for a stretch.</summary>
public sealed class StageConfig : DistanceConfig
{
    public Transform? checkPoint;
}

/// <summary>Sky offset and ground colour for a stretch.</summary>
public sealed class WeatherConfig : DistanceConfig
{
    public float skyOffset;
    public Color groundColor;
}

/// <summary>Road-side building blocks for a stretch.</summary>
public sealed class BuildingSectionConfig : DistanceConfig
{
    public List<Transform> buildingList = new();
}
