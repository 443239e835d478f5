using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Objects;

/// <summary>
/// Flashes a police car's light bar: the red half double-flashes while the blue half is dim, then they swap.
/// Each half has a material of its own, whose colour and emission are set every frame (no allocation). With
/// reduced motion both halves glow steadily instead.
/// </summary>
public sealed class PoliceLightBar : Component
{
    public Material? redLamp;
    public Material? blueLamp;
    public Color redOn = new(1f, 0.1f, 0.08f);
    public Color blueOn = new(0.12f, 0.35f, 1f);
    /// <summary>Brightness of a lamp between flashes, as a fraction of its lit colour.</summary>
    public float dimLevel = 0.2f;
    /// <summary>Seconds for a red double flash followed by a blue one.</summary>
    public float cycleSeconds = 0.6f;
    /// <summary>Where the pattern is, 0..1 through the cycle; the first half is red's.</summary>
    public float phase;

    public bool redLit { get; private set; }
    public bool blueLit { get; private set; }

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (cycleSeconds > 0f)
        {
            phase += time.deltaTime / cycleSeconds;
            phase -= MathF.Floor(phase);
        }
        Apply();
    }

    /// <summary>Whether a colour is lit at <paramref name="halfPhase"/> (0..1) through its half: on, off, on, off.</summary>
    public static bool IsFlashOn(float halfPhase) => halfPhase < 0.25f || (halfPhase >= 0.4f && halfPhase < 0.65f);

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
        bool on = IsFlashOn(redHalf ? phase * 2f : phase * 2f - 1f);
        redLit = redHalf && on;
        blueLit = !redHalf && on;
        SetLamp(redLamp, redOn, redLit);
        SetLamp(blueLamp, blueOn, blueLit);
    }

    /// <summary>Lit, but not at a flash's brightness.</summary>
    private static void SetSteady(Material? lamp, Color lit)
    {
        if (lamp == null) return;
        lamp.color = lit.Scaled(0.75f);
        lamp.emission = 0.6f;
    }

    private void SetLamp(Material? lamp, Color lit, bool isLit)
    {
        if (lamp == null) return;
        lamp.color = isLit ? lit : lit.Scaled(dimLevel);
        lamp.emission = isLit ? 1.5f : 0.15f;
    }
}
