using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>Lays skid marks behind a wheel. The marks arrive with the skid feedback; game over clears them.</summary>
public sealed class SkidController : Component
{
    public int clearCount { get; private set; }

    public void ClearSkipMark() => clearCount++;
}
