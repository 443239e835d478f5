using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>Makes the shield bubble breathe and its energy bands turn slowly, so it reads as alive.</summary>
public sealed class ShieldPulse : Component
{
    public float pulsesPerSecond = 2.5f;
    public float pulseAmount = 0.05f;
    public float degreesPerSecond = 70f;
    private float _phase;
    private float _angle;

    protected override void OnEnable()
    {
        // Switched on: pop in slightly larger, then breathe.
        _phase = 0f;
    }

    protected override void Update()
    {
        float dt = time.unscaledDeltaTime;
        _phase += dt * pulsesPerSecond * MathF.Tau;
        _angle = (_angle + degreesPerSecond * dt) % 360f;
        float s = 1f + pulseAmount * MathF.Sin(_phase);
        transform.localScale = new Vector3(s, s, s);
        transform.localRotation = MathX.Euler(0, _angle, 0);
    }
}
