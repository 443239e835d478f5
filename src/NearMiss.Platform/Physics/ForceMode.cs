namespace NearMiss.Platform;

/// <summary>How a push given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration in m/s², acting over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An impulse in N·s, changing the velocity at once (mass matters).</summary>
    Impulse,
    /// <summary>A change of velocity in m/s, at once (mass ignored).</summary>
    VelocityChange,
}
