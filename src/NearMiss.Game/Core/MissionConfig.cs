namespace NearMiss.Game.Core;

/// <summary>What a mission asks of one run.</summary>
public enum MissionKind
{
    /// <summary>target near misses within <see cref="MissionConfig.within"/> seconds of game time.</summary>
    nearMissBurst,
    /// <summary>target metres in one run without touching a car.</summary>
    cleanDistance,
    /// <summary>target ramps jumped in one run.</summary>
    jumps,
    /// <summary>target metres of rumble strip in one run, still driving afterwards.</summary>
    rumble,
    /// <summary>target cars smashed under one shield (from one coin).</summary>
    shieldSmash,
    /// <summary>reach the night sky: the stretch of the first weather record that shows night.</summary>
    night,
    /// <summary>finish target daily runs (a game over on the day's road).</summary>
    daily,
    /// <summary>target points in one run.</summary>
    score,
    /// <summary>target coins in one run.</summary>
    coins,
}

/// <summary>
/// One entry of the configuration's mission table: what it asks, how much, and the driver levels it is drawn at.
/// Its target grows by <see cref="perLevel"/> for each level above <see cref="minLevel"/>.
/// </summary>
public sealed class MissionConfig
{
    /// <summary>The kind's name (<see cref="MissionKind"/>).</summary>
    public string kind = "";
    public int target = 1;
    /// <summary>Seconds of game time the burst must fit in (near-miss bursts only; 0 for the others).</summary>
    public float within;
    public int minLevel = 1;
    /// <summary>The last level it is drawn at; 0: every level from <see cref="minLevel"/> on.</summary>
    public int maxLevel;
    public int perLevel;

    /// <summary>The kind named, or false when the name is none the game has.</summary>
    public bool TryKind(out MissionKind k) => Enum.TryParse(kind, ignoreCase: false, out k) && Enum.IsDefined(k) && !int.TryParse(kind, out _);

    public bool AppliesAt(int level) => level >= minLevel && (maxLevel == 0 || level <= maxLevel);

    /// <summary>The target at a driver level this entry applies at.</summary>
    public int TargetAt(int level) => (int)Math.Min(int.MaxValue, target + (long)perLevel * Math.Max(0, level - minLevel));
}
