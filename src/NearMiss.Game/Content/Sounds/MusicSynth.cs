using NearMiss.Game.Feedback;
namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// The game's own soundtrack, made in code: four bars at 120 beats a minute in A minor (Am, F, C, G) as three
/// loops of exactly the same length, and a short sting for a new record. Every note is written into a circular
/// buffer (a note ringing past the end carries on at the start) and every filter runs in its periodic steady
/// state, so each loop's end flows into its start like any other sample step, and the layers stay in time with
/// each other when started together.
/// </summary>
internal static class MusicSynth
{
    public const double Bpm = 120;
    public const int Bars = 4, BeatsPerBar = 4;
    public static double LoopSeconds => Bars * BeatsPerBar * 60 / Bpm;

    /// <summary>Chord roots (MIDI) per bar and their triads (minor or major third).</summary>
    private static readonly (int root, bool minor)[] Chords = { (57, true), (53, false), (48, false), (55, false) };

    public static float[] Render(MusicLayer layer, int sampleRate)
    {
        int n = (int)Math.Round(LoopSeconds * sampleRate);
        var buffer = new float[n];
        var rng = new SynthNoise(0xC0FFEE_0000UL + (ulong)layer);
        switch (layer)
        {
            case MusicLayer.calm: Calm(buffer, sampleRate); break;
            case MusicLayer.drive: Drive(buffer, sampleRate, ref rng); break;
            default: Heat(buffer, sampleRate); break;
        }
        LoopFiltering.FilterInPlace(buffer, Biquad.HighPass(30, 0.707, sampleRate));
        SignalShaping.RemoveMean(buffer);
        SignalShaping.Normalize(buffer, 0.8f);
        return buffer;
    }

    /// <summary>A new record: a rising major arpeggio into a held A major chord with a shimmer, ~1.6 s.</summary>
    public static float[] Sting(int sampleRate)
    {
        var buffer = new float[(int)Math.Round(1.6 * sampleRate)];
        int[] run = { 69, 73, 76, 81 };
        for (int i = 0; i < run.Length; i++) Note(buffer, sampleRate, i * 0.09, 0.5, Hz(run[i]), 0.5, Bell, wrap: false);
        foreach (int m in new[] { 57, 64, 69, 73, 76 }) Note(buffer, sampleRate, 0.36, 1.2, Hz(m), 0.25, Saw, wrap: false);
        return OneShotFinish.Apply(buffer, sampleRate, 0.002, 0.3, 0.8f);
    }

    private static double Beat => 60 / Bpm;
    private static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
    private static int[] Triad(int bar) { var (r, minor) = Chords[bar]; return new[] { r, r + (minor ? 3 : 4), r + 7 }; }

    private static void Calm(float[] buffer, int sampleRate)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            double at = bar * BeatsPerBar * Beat;
            foreach (int m in Triad(bar))
            {
                Note(buffer, sampleRate, at, BeatsPerBar * Beat, Hz(m), 0.22, Pad, attack: 0.6, release: 0.9);
                Note(buffer, sampleRate, at, BeatsPerBar * Beat, Hz(m) * 1.004, 0.16, Pad, attack: 0.6, release: 0.9);
            }
            var t = Triad(bar);
            int[] arp = { t[0] + 12, t[1] + 12, t[2] + 12, t[1] + 24 };
            for (int k = 0; k < 4; k++) Note(buffer, sampleRate, at + k * Beat, Beat * 0.9, Hz(arp[k]), 0.12, Bell, release: 0.6);
        }
        LoopFiltering.FilterInPlace(buffer, Biquad.LowPass(5000, 0.707, sampleRate));
    }

    private static void Drive(float[] buffer, int sampleRate, ref SynthNoise rng)
    {
        int beats = Bars * BeatsPerBar;
        for (int b = 0; b < beats; b++)
        {
            double at = b * Beat;
            Kick(buffer, sampleRate, at);
            if (b % 2 == 1) Noise(buffer, sampleRate, at, 0.18, 0.5, 1800, 0.9, ref rng);
            Noise(buffer, sampleRate, at + Beat / 2, 0.05, 0.22, 9000, 0.7, ref rng);
            Noise(buffer, sampleRate, at, 0.03, 0.10, 11000, 0.7, ref rng);
            int root = Chords[b / BeatsPerBar].root - 12;
            Note(buffer, sampleRate, at, Beat * 0.45, Hz(root), 0.45, Saw, release: 0.03);
            Note(buffer, sampleRate, at + Beat / 2, Beat * 0.45, Hz(b % 4 == 3 ? root + 7 : root), 0.4, Saw, release: 0.03);
        }
    }

    private static void Heat(float[] buffer, int sampleRate)
    {
        int steps = Bars * BeatsPerBar * 4;
        for (int s = 0; s < steps; s++)
        {
            var t = Triad(s / (BeatsPerBar * 4));
            int[] pattern = { t[0] + 12, t[2] + 12, t[1] + 12, t[2] + 12, t[0] + 24, t[2] + 12, t[1] + 12, t[2] };
            Note(buffer, sampleRate, s * Beat / 4, Beat / 4 * 0.7, Hz(pattern[s % pattern.Length]), 0.22, Square, release: 0.02);
            if (s % 8 == 6)
                foreach (int m in t) Note(buffer, sampleRate, s * Beat / 4, Beat / 4, Hz(m + 12), 0.12, Saw, release: 0.05);
        }
        LoopFiltering.FilterInPlace(buffer, Biquad.LowPass(7000, 0.707, sampleRate));
    }

    private delegate double Wave(double phase, double hz, int sampleRate);

    /// <summary>A sine bell with a bright partial that fades first.</summary>
    private static double Bell(double p, double hz, int sr) => Math.Sin(2 * Math.PI * p) + 0.3 * Math.Sin(2 * Math.PI * 3.01 * p);
    private static double Pad(double p, double hz, int sr) => Additive(p, hz, sr, 8, odd: false);
    private static double Saw(double p, double hz, int sr) => Additive(p, hz, sr, 24, odd: false);
    private static double Square(double p, double hz, int sr) => Additive(p, hz, sr, 15, odd: true);

    /// <summary>A band-limited saw (or square, odd harmonics only): no harmonic above 16 kHz, so nothing folds back.</summary>
    private static double Additive(double p, double hz, int sr, int most, bool odd)
    {
        double v = 0;
        double top = Math.Min(16000, sr * 0.45);
        for (int h = 1; h <= most && h * hz < top; h += odd ? 2 : 1) v += Math.Sin(2 * Math.PI * h * p) / h;
        return v * 0.6;
    }

    private static void Note(float[] buffer, int sampleRate, double at, double length, double hz, double amp, Wave wave,
        double attack = 0.005, double release = 0.2, bool wrap = true)
    {
        int n = buffer.Length, start = (int)Math.Round(at * sampleRate);
        int total = (int)((length + release) * sampleRate);
        for (int i = 0; i < total; i++)
        {
            double t = i / (double)sampleRate;
            double env = Math.Min(1, t / attack) * (t < length ? 1 : Math.Exp(-(t - length) / (release / 4)));
            double v = amp * env * wave(hz * t, hz, sampleRate);
            int j = start + i;
            if (j >= n) { if (!wrap) break; j %= n; }
            buffer[j] += (float)v;
        }
    }

    /// <summary>A kick: a sine falling from 150 to 45 Hz, its tail wrapping round the loop's end.</summary>
    private static void Kick(float[] buffer, int sampleRate, double at)
    {
        int n = buffer.Length, start = (int)Math.Round(at * sampleRate), total = (int)(1.2 * sampleRate);
        double phase = 0;
        for (int i = 0; i < total; i++)
        {
            double t = i / (double)sampleRate;
            double hz = 45 + 105 * Math.Exp(-t / 0.04);
            buffer[(start + i) % n] += (float)(0.9 * (1 - Math.Exp(-t / 0.0015)) * Math.Exp(-t / 0.18) * Math.Sin(phase));
            phase += 2 * Math.PI * hz / sampleRate;
        }
    }

    private static void Noise(float[] buffer, int sampleRate, double at, double decay, double amp, double hz, double q, ref SynthNoise rng)
    {
        var band = Biquad.HighPass(hz, q, sampleRate);
        int n = buffer.Length, start = (int)Math.Round(at * sampleRate), total = (int)(decay * 5 * sampleRate);
        for (int i = 0; i < total; i++)
        {
            double env = Math.Exp(-i / (decay * sampleRate));
            buffer[(start + i) % n] += (float)(amp * env * band.Process(rng.NextSigned()));
        }
    }
}
