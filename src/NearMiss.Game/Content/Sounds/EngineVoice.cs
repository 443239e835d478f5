namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// Recipe for one engine loop. The sound is a source-filter model: a train of short exhaust pressure pulses,
/// one per cylinder firing, plus a burst of combustion noise on each firing, coloured by the exhaust's
/// resonances; on top a steady intake hiss, an optional turbo whistle and a slow wobble of loudness.
/// </summary>
internal sealed class EngineVoice
{
    public required string name { get; init; }
    public required ulong seed { get; init; }

    /// <summary>Firings per second at pitch 1 (rounded so the loop holds whole engine cycles).</summary>
    public required double firingHz { get; init; }
    /// <summary>Relative pulse strength of each firing within one engine cycle; its length is the cylinder count.</summary>
    public required double[] firingLevels { get; init; }
    /// <summary>Shift of each firing within the cycle, in firing intervals (uneven exhaust paths).</summary>
    public required double[] firingOffsets { get; init; }
    /// <summary>Random timing scatter of a firing, in firing intervals.</summary>
    public double timingJitter { get; init; } = 0.01;
    /// <summary>Random level scatter of a firing, as a fraction.</summary>
    public double levelJitter { get; init; } = 0.08;
    /// <summary>Random level scatter of a whole engine cycle, as a fraction (combustion varies cycle to cycle).</summary>
    public double cycleJitter { get; init; } = 0.05;

    /// <summary>Rise time of a pressure pulse in seconds: shorter is sharper and brighter.</summary>
    public required double pulseRise { get; init; }
    /// <summary>Level and corner of the unfiltered low "body" of the pulses: the thump at the firing rate.</summary>
    public required double bodyGain { get; init; }
    public required double bodyHz { get; init; }
    public required Resonance[] exhaust { get; init; }

    /// <summary>Combustion noise burst on each firing: level, decay time (s) and band.</summary>
    public required double burstGain { get; init; }
    public required double burstDecay { get; init; }
    public required Resonance burstBand { get; init; }

    /// <summary>Steady intake/exhaust hiss.</summary>
    public required double hissGain { get; init; }
    public required Resonance hissBand { get; init; }

    /// <summary>Turbo whistle level (0 for none), frequency and its gentle vibrato depth in Hz.</summary>
    public double whistleGain { get; init; }
    public double whistleHz { get; init; }
    public double whistleVibratoHz { get; init; }

    /// <summary>Tanh drive: above ~1.5 the exhaust starts to buzz.</summary>
    public required double drive { get; init; }
    /// <summary>Overall muffler low-pass corner.</summary>
    public required double lowPassHz { get; init; }
    /// <summary>Depth of the slow loudness wobble, as a fraction.</summary>
    public required double wobbleDepth { get; init; }
}
