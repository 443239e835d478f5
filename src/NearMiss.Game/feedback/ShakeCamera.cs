using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>Shakes the main camera's viewport after a crash. The shake itself arrives with the collision feedback.</summary>
public sealed class ShakeCamera : Component
{
    public float shakeTime = 0.2f;
    public int shakeCount { get; private set; }

    public void shake() => shakeCount++;
}
