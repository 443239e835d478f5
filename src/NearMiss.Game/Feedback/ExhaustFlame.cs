using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// An exhaust flame that flares each time its object is switched on (a near miss restarts it), then settles
/// into a short flickering idle flame. It only scales its own object, so it allocates nothing.
/// </summary>
public sealed class ExhaustFlame : Component
{
    /// <summary>Seconds the flare takes to die down.</summary>
    public float burstTime = 0.6f;
    /// <summary>How much longer than the idle flame the flare starts.</summary>
    public float burstLength = 1.6f;
    public float idleLength = 0.7f;
    private float _age;
    private float _phase;

    protected override void OnEnable()
    {
        _age = 0f;
        Apply();
    }

    protected override void Update()
    {
        _age += time.deltaTime;
        _phase += time.unscaledDeltaTime * 37f;
        Apply();
    }

    private void Apply()
    {
        float burst = burstTime > 0f ? MathF.Max(0f, 1f - _age / burstTime) : 0f;
        float flicker = 1f + 0.18f * MathF.Sin(_phase) + 0.1f * MathF.Sin(_phase * 2.7f + 1.3f);
        float length = (idleLength + burstLength * burst * burst) * flicker;
        float girth = 0.85f + 0.5f * burst;
        transform.localScale = new Vector3(girth, girth, length);
    }
}
