namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// The four engine recipes. The game plays them from 0.6× (idle) up to 2.6× (full boost) and mostly at 2×
/// while driving, so the firing rates here are those of light cruising and the resonances sit low enough
/// that doubling them is still an exhaust, not a hiss: a V8 at ~900 rpm fires 60 times a second (a lumpy
/// ~540 rpm idle at 0.6×, ~1800 rpm at 2×), a six at ~2100 rpm 105 times, a four at ~2150 rpm 72 times.
/// The three player engines differ in cylinder count and firing pattern, not just in colour.
/// </summary>
internal static class EngineVoices
{
    public static EngineVoice For(EngineTimbre timbre) => timbre switch
    {
        EngineTimbre.Sport => Sport,
        EngineTimbre.Muscle => Muscle,
        EngineTimbre.Rally => Rally,
        EngineTimbre.Police => Police,
        _ => throw new ArgumentOutOfRangeException(nameof(timbre), timbre, "Unknown engine timbre."),
    };

    /// <summary>
    /// High-revving flat six: six even firings per cycle make a smooth, tonal wail with a strong firing-rate
    /// harmonic and little sub-harmonic content; crisp pulses through a tuned, fairly open exhaust give it edge
    /// without hiss, since the loop is mostly heard at twice this pitch.
    /// </summary>
    private static readonly EngineVoice Sport = new()
    {
        name = "engine-sport",
        seed = 0x5B0A7_0001UL,
        firingHz = 105,
        firingLevels = new[] { 1.0, 0.96, 0.99, 0.95, 0.98, 0.94 },
        firingOffsets = new[] { 0.0, 0.01, -0.008, 0.012, -0.004, 0.006 },
        timingJitter = 0.008,
        levelJitter = 0.06,
        cycleJitter = 0.03,
        pulseRise = 0.00025,
        bodyGain = 0.5,
        bodyHz = 260,
        exhaust = new[]
        {
            new Resonance(460, 2.5, 1.0),
            new Resonance(1100, 3.0, 0.9),
            new Resonance(2100, 3.0, 0.55),
            new Resonance(3200, 3.0, 0.25),
        },
        burstGain = 0.4,
        burstDecay = 0.0025,
        burstBand = new Resonance(1500, 1.0, 1),
        hissGain = 0.04,
        hissBand = new Resonance(2500, 0.8, 1),
        drive = 1.6,
        lowPassHz = 3800,
        wobbleDepth = 0.035,
    };

    /// <summary>
    /// Cross-plane V8. Its firing order 1-8-4-3-6-5-7-2 alternates the banks left, right, right, left,
    /// right, left, left, right; the right bank's pulses arrive a little later and weaker (longer pipe), so
    /// the pulse train repeats only once per engine cycle and the ear hears the lumpy burble at those
    /// sub-harmonics. Low resonances, round pulses and big cycle-to-cycle variation.
    /// </summary>
    private static readonly EngineVoice Muscle = new()
    {
        name = "engine-muscle",
        seed = 0x5B0A7_0002UL,
        firingHz = 60,
        firingLevels = new[] { 1.0, 0.55, 0.62, 0.95, 0.58, 1.0, 0.9, 0.52 },
        firingOffsets = new[] { 0.0, 0.11, 0.08, -0.03, 0.1, 0.01, -0.01, 0.12 },
        timingJitter = 0.015,
        levelJitter = 0.12,
        cycleJitter = 0.12,
        pulseRise = 0.0005,
        bodyGain = 1.3,
        bodyHz = 140,
        exhaust = new[]
        {
            new Resonance(95, 1.4, 1.0),
            new Resonance(230, 2.2, 0.8),
            new Resonance(520, 2.5, 0.55),
            new Resonance(1100, 2.0, 0.25),
        },
        burstGain = 0.4,
        burstDecay = 0.006,
        burstBand = new Resonance(800, 0.8, 1),
        hissGain = 0.04,
        hissBand = new Resonance(900, 0.7, 1),
        drive = 1.4,
        lowPassHz = 3000,
        wobbleDepth = 0.07,
    };

    /// <summary>
    /// Turbo flat four with unequal-length headers: the exhaust pulses of the two banks reach the collector
    /// at different times and strengths, so every other firing is late and weak and the engine burbles at
    /// half its firing rate. Very sharp pulses through narrow, nasal resonances and heavy saturation give the
    /// buzz; the turbine adds a whistle and a hiss of rushing intake air.
    /// </summary>
    private static readonly EngineVoice Rally = new()
    {
        name = "engine-rally",
        seed = 0x5B0A7_0003UL,
        firingHz = 72,
        firingLevels = new[] { 1.0, 0.72, 0.95, 0.76 },
        firingOffsets = new[] { 0.0, 0.09, 0.01, 0.1 },
        timingJitter = 0.01,
        levelJitter = 0.08,
        cycleJitter = 0.05,
        pulseRise = 0.00012,
        bodyGain = 1.1,
        bodyHz = 170,
        exhaust = new[]
        {
            new Resonance(280, 3.5, 1.0),
            new Resonance(720, 4.5, 0.85),
            new Resonance(1400, 3.5, 0.4),
        },
        burstGain = 0.28,
        burstDecay = 0.003,
        burstBand = new Resonance(1300, 1.2, 1),
        hissGain = 0.06,
        hissBand = new Resonance(2600, 1.5, 1),
        whistleGain = 0.07,
        whistleHz = 2100,
        whistleVibratoHz = 10,
        drive = 2.4,
        lowPassHz = 3500,
        wobbleDepth = 0.03,
    };

    /// <summary>Even-firing sedan V6 behind a muffler: round pulses, mid resonances, little noise.</summary>
    private static readonly EngineVoice Police = new()
    {
        name = "engine-police",
        seed = 0x5B0A7_0004UL,
        firingHz = 64,
        firingLevels = new[] { 1.0, 0.96, 0.98, 0.94, 0.99, 0.95 },
        firingOffsets = new[] { 0.0, 0.005, -0.005, 0.0, 0.005, -0.005 },
        timingJitter = 0.006,
        levelJitter = 0.05,
        cycleJitter = 0.03,
        pulseRise = 0.0004,
        bodyGain = 0.6,
        bodyHz = 160,
        exhaust = new[]
        {
            new Resonance(300, 1.5, 1.0),
            new Resonance(800, 2.0, 0.8),
            new Resonance(1600, 2.0, 0.45),
        },
        burstGain = 0.2,
        burstDecay = 0.004,
        burstBand = new Resonance(900, 0.8, 1),
        hissGain = 0.03,
        hissBand = new Resonance(1200, 0.7, 1),
        drive = 1.2,
        lowPassHz = 4000,
        wobbleDepth = 0.03,
    };
}
