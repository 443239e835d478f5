using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// Makes the shield bubble breathe and its energy bands turn slowly, so it reads as alive; with reduced motion it
/// breathes slower and less and turns at a third of the speed.
/// </summary>
public sealed class ShieldPulse : Component
{
    public float pulsesPerSecond = 2.5f;
    public float pulseAmount = 0.05f;
    public float degreesPerSecond = 70f;
    private float _phase;
    private float _angle;
    private PlayerController? _player;

    protected override void Awake() => _player = CarOwner.Of(this);

    protected override void OnEnable()
    {
        // Switched on: pop in slightly larger, then breathe.
        _phase = 0f;
    }

    protected override void Update()
    {
        float dt = time.unscaledDeltaTime;
        bool calm = _player != null && _player.settings.reducedMotion;
        _phase += dt * pulsesPerSecond * (calm ? 0.4f : 1f) * MathF.Tau;
        _angle = (_angle + degreesPerSecond * (calm ? 0.33f : 1f) * dt) % 360f;
        float s = 1f + pulseAmount * (calm ? 0.4f : 1f) * MathF.Sin(_phase);
        transform.localScale = new Vector3(s, s, s);
        transform.localRotation = MathX.Euler(0, _angle, 0);
    }
}
