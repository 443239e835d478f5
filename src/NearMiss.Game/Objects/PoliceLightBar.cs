using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Objects;

/// <summary>
/// Lights a police car's light bar: the red half swells and fades, then the blue half, one soft pulse each per
/// cycle. However the cycle is set, the two halves together never light more than
/// <see cref="MaxFlashesPerSecond"/> times a second (the photosensitivity guideline's three flashes a second);
/// the urgency of a chase is carried by brightness instead: the closer the chasing car is behind the player, the
/// brighter its lit half and the darker the other, and the faster the cycle within that limit. Each half has a
/// material of its own, whose colour and emission are set every frame (no allocation). With reduced motion both
/// halves glow steadily instead.
/// </summary>
public sealed class PoliceLightBar : Component
{
    /// <summary>Pulses of the two halves together in a second, at most.</summary>
    public const float MaxFlashesPerSecond = 3f;
    /// <summary>The shortest cycle (one red and one blue pulse) the limit allows.</summary>
    public const float MinCycleSeconds = 2f / MaxFlashesPerSecond;
    /// <summary>The chasing car's gap behind the player's car, in metres, at full health (calm) and with none left (most urgent).</summary>
    public const float CalmGap = 3.2f, UrgentGap = 1.8f;

    public Material? redLamp;
    public Material? blueLamp;
    public Color redOn = new(1f, 0.1f, 0.08f);
    public Color blueOn = new(0.12f, 0.35f, 1f);
    /// <summary>Brightness of a lamp between its pulses, as a fraction of its lit colour (calm).</summary>
    public float dimLevel = 0.2f;
    /// <summary>Seconds for a red pulse followed by a blue one while calm (never below <see cref="MinCycleSeconds"/>).</summary>
    public float cycleSeconds = 1.2f;
    /// <summary>Where the pattern is, 0..1 through the cycle; the first half is red's.</summary>
    public float phase;
    /// <summary>0 calm … 1 right behind the player: brighter pulses, a darker other half and a quicker cycle.</summary>
    public float urgency { get; private set; }

    public bool redLit { get; private set; }
    public bool blueLit { get; private set; }

    /// <summary>The cycle played now: quicker with urgency, never quicker than the limit allows.</summary>
    public float effectiveCycle => MathF.Max(MinCycleSeconds, cycleSeconds * (1f - 0.4f * urgency));

    protected override void Start() => Apply();

    protected override void Update()
    {
        urgency = ChaseUrgency();
        phase += time.deltaTime / effectiveCycle;
        phase -= MathF.Floor(phase);
        Apply();
    }

    /// <summary>The chasing car's closeness behind the player (0 for every other police car).</summary>
    private float ChaseUrgency()
    {
        var pc = engine.game.player;
        if (pc?.policeCar == null || pc.policeCar != transform) return 0f;
        float gap = pc.transform.position.Z - pc.policeCar.position.Z;
        return MathX.Clamp01((CalmGap - gap) / (CalmGap - UrgentGap));
    }

    /// <summary>A lamp's level at <paramref name="halfPhase"/> (0..1) through its own half: one soft pulse, 0 at either end, 1 in the middle.</summary>
    public static float PulseLevel(float halfPhase) => MathF.Sin(MathX.Clamp01(halfPhase) * MathF.PI);

    /// <summary>Sets both materials for the current phase.</summary>
    public void Apply()
    {
        if (engine.game.player?.settings.reducedMotion == true)
        {
            redLit = blueLit = false;
            SetSteady(redLamp, redOn);
            SetSteady(blueLamp, blueOn);
            return;
        }
        bool redHalf = phase < 0.5f;
        float level = PulseLevel(redHalf ? phase * 2f : phase * 2f - 1f);
        redLit = redHalf && level > 0.5f;
        blueLit = !redHalf && level > 0.5f;
        SetLamp(redLamp, redOn, redHalf ? level : 0f);
        SetLamp(blueLamp, blueOn, redHalf ? 0f : level);
    }

    /// <summary>Lit, but not at a pulse's brightness.</summary>
    private static void SetSteady(Material? lamp, Color lit)
    {
        if (lamp == null) return;
        lamp.color = lit.Scaled(0.75f);
        lamp.emission = 0.6f;
    }

    private void SetLamp(Material? lamp, Color lit, float level)
    {
        if (lamp == null) return;
        float dim = dimLevel * (1f - 0.5f * urgency);
        lamp.color = lit.Scaled(dim + (1f - dim) * level);
        lamp.emission = 0.1f + level * (1.2f + 0.8f * urgency);
    }
}
