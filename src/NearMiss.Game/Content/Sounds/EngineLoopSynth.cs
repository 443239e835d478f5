namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// Renders an <see cref="EngineVoice"/> into a seamless loop. Everything is built on a circular buffer:
/// pulses running past the end wrap to the start, filters run in their periodic steady state, and every
/// tone and modulation completes a whole number of cycles, so the loop point is just another sample step.
/// Finally the loop is turned to start on a gentle zero crossing, so starting it from silence is clean too.
/// </summary>
internal static class EngineLoopSynth
{
    public const double LoopSeconds = 2.0;
    /// <summary>
    /// Every engine sits at the same loudness (RMS, about −18 dBFS), a good 6 dB under the event sounds at
    /// their loudest so a near miss or a hit is heard over the engine; peaks stay under <see cref="PeakLimit"/>.
    /// </summary>
    public const float RmsLevel = 0.125f;
    public const float PeakLimit = 0.7f;

    /// <summary>Cycles of the slow loudness wobble per loop (2 s): ~1.5 Hz and ~3.5 Hz at pitch 1.</summary>
    private const int WobbleSlowCycles = 3, WobbleFastCycles = 7;
    /// <summary>Vibrato cycles of the turbo whistle per loop.</summary>
    private const int WhistleVibratoCycles = 5;

    public static float[] Render(EngineVoice voice, int sampleRate)
    {
        int n = (int)Math.Round(LoopSeconds * sampleRate);
        var rng = new SynthNoise(voice.seed);
        var pulses = new float[n];
        var bursts = new float[n];
        RenderFirings(voice, sampleRate, pulses, bursts, ref rng);

        var mix = new float[n];
        var part = new float[n];

        // Exhaust: the pulse train through the low body and the pipe resonances.
        LoopFiltering.AddFiltered(pulses, part, Biquad.LowPass(voice.bodyHz, 0.8, sampleRate), voice.bodyGain);
        foreach (var r in voice.exhaust)
            LoopFiltering.AddFiltered(pulses, part, Biquad.BandPass(r.hz, r.q, sampleRate), r.gain);
        MixAtRms(part, mix, 1.0);

        // Combustion noise: white noise gated by the firing envelopes, band-limited.
        for (int i = 0; i < n; i++) bursts[i] *= (float)rng.NextSigned();
        Array.Clear(part);
        LoopFiltering.AddFiltered(bursts, part, Biquad.BandPass(voice.burstBand.hz, voice.burstBand.q, sampleRate), 1);
        MixAtRms(part, mix, voice.burstGain);

        // Steady intake hiss (the pulse buffer is done with; reuse it for the white noise).
        float[] white = pulses;
        for (int i = 0; i < n; i++) white[i] = (float)rng.NextSigned();
        Array.Clear(part);
        LoopFiltering.AddFiltered(white, part, Biquad.BandPass(voice.hissBand.hz, voice.hissBand.q, sampleRate), 1);
        MixAtRms(part, mix, voice.hissGain);

        if (voice.whistleGain > 0) AddWhistle(voice, mix, sampleRate, ref rng);
        ApplyWobble(voice, mix, ref rng);

        LoopFiltering.FilterInPlace(mix, Biquad.LowPass(voice.lowPassHz, 0.707, sampleRate));
        SignalShaping.Saturate(mix, voice.drive);
        LoopFiltering.FilterInPlace(mix, Biquad.LowPass(voice.lowPassHz * 1.5, 0.707, sampleRate));
        AddAir(bursts, part, mix, sampleRate);
        LoopFiltering.FilterInPlace(mix, Biquad.HighPass(30, 0.707, sampleRate));
        SignalShaping.RemoveMean(mix);
        SignalShaping.NormalizeRms(mix, RmsLevel, PeakLimit);
        LoopRotation.StartAtQuietZeroCrossing(mix);
        return mix;
    }

    /// <summary>
    /// Places every firing of the loop: a smooth pressure pulse (t·e^(1−t), peaking after the rise time)
    /// into <paramref name="pulses"/> and a fast-attack, exponentially decaying noise gate into
    /// <paramref name="bursts"/>. The loop holds a whole number of engine cycles.
    /// </summary>
    private static void RenderFirings(EngineVoice voice, int sampleRate, float[] pulses, float[] bursts, ref SynthNoise rng)
    {
        int n = pulses.Length;
        int cylinders = voice.firingLevels.Length;
        int cycles = Math.Max(1, (int)Math.Round(voice.firingHz * (n / (double)sampleRate) / cylinders));
        int firings = cycles * cylinders;
        double interval = n / (double)firings;

        double rise = Math.Max(0.5, voice.pulseRise * sampleRate);
        int pulseLength = (int)Math.Ceiling(rise * 16) + 1;
        double decay = voice.burstDecay * sampleRate;
        double attack = Math.Max(1.0, 0.0003 * sampleRate);
        int burstLength = (int)Math.Ceiling(decay * 8) + 1;

        double cycleLevel = 1;
        for (int k = 0; k < firings; k++)
        {
            int slot = k % cylinders;
            if (slot == 0) cycleLevel = 1 + voice.cycleJitter * rng.NextSigned();
            double start = (k + voice.firingOffsets[slot] + voice.timingJitter * rng.NextSigned()) * interval;
            double level = voice.firingLevels[slot] * cycleLevel * (1 + voice.levelJitter * rng.NextSigned());
            int first = (int)Math.Ceiling(start);
            for (int j = 0; j < pulseLength; j++)
            {
                double t = (first + j - start) / rise;
                pulses[LoopFiltering.Wrap(first + j, n)] += (float)(level * t * Math.Exp(1 - t));
            }
            for (int j = 0; j < burstLength; j++)
            {
                double t = first + j - start;
                bursts[LoopFiltering.Wrap(first + j, n)] += (float)(level * (1 - Math.Exp(-t / attack)) * Math.Exp(-t / decay));
            }
        }
    }

    /// <summary>Turbo whistle: a sine with a slow vibrato, both whole cycles per loop.</summary>
    private static void AddWhistle(EngineVoice voice, float[] mix, int sampleRate, ref SynthNoise rng)
    {
        int n = mix.Length;
        double loopSeconds = n / (double)sampleRate;
        double cycles = Math.Max(1, Math.Round(voice.whistleHz * loopSeconds));
        double vibratoHz = WhistleVibratoCycles / loopSeconds;
        double vibratoIndex = voice.whistleVibratoHz / vibratoHz; // phase deviation in radians
        double phase0 = rng.Range(0, 2 * Math.PI);
        double amp = voice.whistleGain * Math.Sqrt(2);
        for (int i = 0; i < n; i++)
        {
            double u = i / (double)n;
            double phase = 2 * Math.PI * cycles * u + vibratoIndex * Math.Sin(2 * Math.PI * WhistleVibratoCycles * u) + phase0;
            mix[i] += (float)(amp * (Math.Sin(phase) + 0.15 * Math.Sin(2 * phase)));
        }
    }

    /// <summary>Slight, slow loudness variation so the loop breathes instead of droning.</summary>
    private static void ApplyWobble(EngineVoice voice, float[] mix, ref SynthNoise rng)
    {
        int n = mix.Length;
        double p1 = rng.Range(0, 2 * Math.PI), p2 = rng.Range(0, 2 * Math.PI);
        for (int i = 0; i < n; i++)
        {
            double u = 2 * Math.PI * i / n;
            double w = 0.7 * Math.Sin(WobbleSlowCycles * u + p1) + 0.3 * Math.Sin(WobbleFastCycles * u + p2);
            mix[i] *= (float)(1 + voice.wobbleDepth * w);
        }
    }

    /// <summary>Adds <paramref name="part"/> to <paramref name="mix"/> scaled to the given RMS, ignoring its DC.</summary>
    /// <summary>
    /// The fizz of the firings above the body (valves, intake) after the body's low-pass: gated noise high-passed
    /// at 7 kHz, quiet, so the loop keeps an airy top the body filter would take away.
    /// </summary>
    private static void AddAir(float[] bursts, float[] part, float[] mix, int sampleRate)
    {
        if (sampleRate < 2 * AirHz + 2000) return;
        Array.Clear(part);
        LoopFiltering.AddFiltered(bursts, part, Biquad.HighPass(AirHz, 0.707, sampleRate), 1);
        MixAtRms(part, mix, AirLevel);
    }

    private const double AirHz = 7000, AirLevel = 0.006;

    private static void MixAtRms(float[] part, float[] mix, double rms)
    {
        SignalShaping.RemoveMean(part);
        double sum = 0;
        for (int i = 0; i < part.Length; i++) sum += part[i] * (double)part[i];
        double current = Math.Sqrt(sum / part.Length);
        if (current <= 0) return;
        double scale = rms / current;
        for (int i = 0; i < part.Length; i++) mix[i] += (float)(part[i] * scale);
    }
}
