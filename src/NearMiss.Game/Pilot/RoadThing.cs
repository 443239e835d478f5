namespace NearMiss.Game.Pilot;

/// <summary>What a thing on the road means to the driver.</summary>
public enum RoadThingKind
{
    /// <summary>A live traffic car (moving, police or parked): its hit box must be missed.</summary>
    Traffic,
    /// <summary>A jump ramp: driving over it starts a jump.</summary>
    Ramp,
    /// <summary>A coin (it hangs above a ramp's far end, reachable only in the air).</summary>
    Coin,
}

/// <summary>
/// One thing on the road as the driver sees it this frame: the world-aligned box around its trigger box and how
/// it moves. Traffic also carries the width of its near-by band and the sideways room a police car may still
/// swerve into before it reaches the player.
/// </summary>
public struct RoadThing
{
    public RoadThingKind kind;
    public float xMin, xMax;
    public float yMin, yMax;
    public float zMin, zMax;
    /// <summary>Forward speed (world units per second of game time).</summary>
    public float speedZ;
    /// <summary>How much wider the near-by box is than the hit box on each side (0: no near misses to be had).</summary>
    public float nearBy;
    /// <summary>Extra room to the left and right of the box that a swerving police car may still take.</summary>
    public float driftLeft, driftRight;
    /// <summary>For a coin: the index of its ramp among this frame's things, or −1.</summary>
    public int ramp;
}
