using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>Turns the car selection's display stand about its vertical axis, in unscaled time.</summary>
public sealed class CarTurntable : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 24f;
    public float angle = 210f;

    protected override void Update()
    {
        angle = (angle + speed * time.unscaledDeltaTime) % 360f;
        transform.localRotation = MathX.Euler(0, angle, 0);
    }
}
