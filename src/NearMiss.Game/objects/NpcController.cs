using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>
/// A traffic car. Its driving, swerving and knock-out arrive with the streamed road; for now it carries the
/// fields the configuration refers to.
/// </summary>
public sealed class NpcController : Component
{
    /// <summary>A parked car that never moves.</summary>
    public bool isStatic;
    /// <summary>hp1 lost by the player's car on a crash.</summary>
    public float damage1 = 30;
    /// <summary>hp2 lost by the player's car on a crash.</summary>
    public float damage2 = 20;
    /// <summary>Forward speed; a negative one makes a police car swerve toward the player.</summary>
    public float speed = 30;
}
