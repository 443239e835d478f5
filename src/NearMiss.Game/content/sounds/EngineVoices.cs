namespace NearMiss.Game.Content;

/// <summary>
/// The four engine recipes. The game plays them from about 0.6× (idle) up to 2–2.6× (full boost), so the
/// firing rates here are those of light cruising: a 4-cylinder at ~2400 rpm fires ~80 times a second, a V8
/// at ~900 rpm 60 times; at 0.6× that is a lumpy ~540 rpm V8 idle, at 2.6× ~2300 rpm.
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
    /// High-revving four: sharp pulses, bright exhaust resonances up to ~4 kHz and strong combustion noise
    /// on every firing, which is what reads as rasp.
    /// </summary>
    private static readonly EngineVoice Sport = new()
    {
        name = "engine-sport",
        seed = 0x5B0A7_0001UL,
        firingHz = 82,
        firingLevels = new[] { 1.0, 0.93, 0.98, 0.9 },
        firingOffsets = new[] { 0.0, 0.015, -0.01, 0.02 },
        timingJitter = 0.012,
        levelJitter = 0.1,
        cycleJitter = 0.04,
        pulseRise = 0.00015,
        bodyGain = 0.6,
        bodyHz = 240,
        exhaust = new[]
        {
            new Resonance(480, 2.0, 1.0),
            new Resonance(1250, 3.0, 0.8),
            new Resonance(2600, 2.5, 0.5),
            new Resonance(3800, 3.0, 0.25),
        },
        burstGain = 0.55,
        burstDecay = 0.0035,
        burstBand = new Resonance(2400, 0.9, 1),
        hissGain = 0.06,
        hissBand = new Resonance(3000, 0.7, 1),
        drive = 1.7,
        lowPassHz = 6000,
        wobbleDepth = 0.04,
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
            new Resonance(520, 2.5, 0.35),
            new Resonance(1100, 2.0, 0.12),
        },
        burstGain = 0.3,
        burstDecay = 0.006,
        burstBand = new Resonance(700, 0.8, 1),
        hissGain = 0.04,
        hissBand = new Resonance(900, 0.7, 1),
        drive = 1.25,
        lowPassHz = 2500,
        wobbleDepth = 0.07,
    };

    /// <summary>
    /// Turbo four driven hard: very sharp pulses through narrow, nasal resonances and heavy saturation give
    /// the buzz; the turbine adds a whistle and a hiss of rushing intake air.
    /// </summary>
    private static readonly EngineVoice Rally = new()
    {
        name = "engine-rally",
        seed = 0x5B0A7_0003UL,
        firingHz = 74,
        firingLevels = new[] { 1.0, 0.95, 0.97, 0.93 },
        firingOffsets = new[] { 0.0, 0.01, -0.01, 0.005 },
        timingJitter = 0.008,
        levelJitter = 0.07,
        cycleJitter = 0.03,
        pulseRise = 0.0001,
        bodyGain = 0.6,
        bodyHz = 180,
        exhaust = new[]
        {
            new Resonance(330, 3.5, 1.0),
            new Resonance(880, 4.5, 0.9),
            new Resonance(1700, 3.5, 0.5),
        },
        burstGain = 0.3,
        burstDecay = 0.003,
        burstBand = new Resonance(1600, 1.2, 1),
        hissGain = 0.08,
        hissBand = new Resonance(3200, 1.5, 1),
        whistleGain = 0.09,
        whistleHz = 2350,
        whistleVibratoHz = 12,
        drive = 2.6,
        lowPassHz = 5000,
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
        bodyGain = 0.9,
        bodyHz = 160,
        exhaust = new[]
        {
            new Resonance(240, 1.5, 1.0),
            new Resonance(650, 2.0, 0.65),
            new Resonance(1400, 2.0, 0.35),
        },
        burstGain = 0.2,
        burstDecay = 0.004,
        burstBand = new Resonance(900, 0.8, 1),
        hissGain = 0.03,
        hissBand = new Resonance(1200, 0.7, 1),
        drive = 1.2,
        lowPassHz = 3000,
        wobbleDepth = 0.03,
    };
}
