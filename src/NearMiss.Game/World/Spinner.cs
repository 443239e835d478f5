using NearMiss.Platform;

namespace NearMiss.Game.World;

/// <summary>Turns its object about the vertical axis (coins spin so they catch the eye).</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 180f;
    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * time.deltaTime) % 360f;
        transform.localRotation = MathX.Euler(0, _angle, 0);
    }
}
