using NearMiss.Platform;

namespace NearMiss.Game.World;

/// <summary>
/// Turns its object about the vertical axis (coins spin so they catch the eye). Each time it shows it begins
/// facing forward, so a pooled coin placed again turns (and so meets the car) the same way however often it was
/// shown before.
/// </summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 180f;
    private float _angle;

    protected override void OnEnable()
    {
        _angle = 0f;
        transform.localRotation = MathX.Euler(0, 0, 0);
    }

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * time.deltaTime) % 360f;
        transform.localRotation = MathX.Euler(0, _angle, 0);
    }
}
