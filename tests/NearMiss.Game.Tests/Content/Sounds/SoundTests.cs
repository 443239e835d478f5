using NearMiss.Game.Feedback;
using NearMiss.Game.Content.Sounds;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Content.Sounds;

public class SoundTests
{
    private static AudioClip Make(string id, int sampleRate) => id switch
    {
        "whoosh" => SoundSynth.Whoosh(sampleRate),
        "scrape" => SoundSynth.Scrape(sampleRate),
        "thud" => SoundSynth.Thud(sampleRate),
        "crash" => SoundSynth.Crash(sampleRate),
        _ => SoundSynth.EngineLoop(Enum.Parse<EngineTimbre>(id), sampleRate),
    };

    // id, sample rate, shortest and longest acceptable length in seconds
    public static TheoryData<string, int, double, double> AllClips => new()
    {
        { "Sport", 22050, 1, 2 }, { "Muscle", 22050, 1, 2 }, { "Rally", 22050, 1, 2 }, { "Police", 22050, 1, 2 },
        { "Muscle", 44100, 1, 2 },
        { "whoosh", 22050, 0.4, 0.7 }, { "scrape", 22050, 0.3, 0.5 }, { "thud", 22050, 0.2, 0.4 }, { "crash", 22050, 1.5, 2.5 },
        { "crash", 44100, 1.5, 2.5 },
    };

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_IsFiniteBoundedLoudEnoughAndCentred(string id, int sampleRate, double minSeconds, double maxSeconds)
    {
        var clip = Make(id, sampleRate);
        float[] s = clip.samples;

        Assert.Equal(sampleRate, clip.sampleRate);
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        double sum = 0, peak = 0;
        foreach (float x in s)
        {
            Assert.True(float.IsFinite(x));
            Assert.False(float.IsSubnormal(x), "subnormal sample");
            Assert.InRange(x, -1f, 1f);
            sum += x;
            peak = Math.Max(peak, Math.Abs(x));
        }
        Assert.InRange(peak, 0.3, 1.0);
        Assert.InRange(sum / s.Length, -0.005, 0.005);
    }

    // id, time by which the sound must have reached half its peak (fast attack; the whoosh swells as the car nears)
    [Theory]
    [InlineData("whoosh", 0.3)]
    [InlineData("scrape", 0.05)]
    [InlineData("thud", 0.03)]
    [InlineData("crash", 0.05)]
    public void OneShot_RisesFastAndStartsAndEndsOnSilence(string id, double halfPeakBy)
    {
        var clip = Make(id, 22050);
        float[] s = clip.samples;
        int sr = clip.sampleRate;
        float peak = s.Max(Math.Abs);

        Assert.True(Math.Abs(s[0]) <= 0.01f && Math.Abs(s[^1]) <= 0.01f, $"ends {s[0]}, {s[^1]}");
        // No step at the start: the first half millisecond stays well below the peak.
        Assert.True(s.Take(sr / 2000).Max(Math.Abs) < 0.3f * peak, "starts with a click");
        // A tail that fades out rather than being cut off: the last 10 ms are nearly silent.
        Assert.True(Rms(s, s.Length - sr / 100, s.Length) < 0.03 * peak, "tail is cut off");
        int firstLoud = Array.FindIndex(s, x => Math.Abs(x) >= 0.5f * peak);
        Assert.InRange(firstLoud / (double)sr, 0, halfPeakBy);
    }

    [Theory]
    [InlineData(EngineTimbre.Sport, 22050)]
    [InlineData(EngineTimbre.Muscle, 22050)]
    [InlineData(EngineTimbre.Rally, 22050)]
    [InlineData(EngineTimbre.Police, 22050)]
    [InlineData(EngineTimbre.Sport, 44100)]
    [InlineData(EngineTimbre.Rally, 32000)]
    public void EngineLoop_StartsCleanAndWrapsWithoutAClickOrAStumble(EngineTimbre timbre, int sampleRate)
    {
        float[] s = SoundSynth.EngineLoop(timbre, sampleRate).samples;
        int n = s.Length;

        // Starting from silence is clean: the loop begins on (nearly) zero.
        Assert.True(Math.Abs(s[0]) <= 0.02f, $"starts at {s[0]}");

        // The step from the last sample to the first is an ordinary step ...
        var steps = new double[n - 1];
        for (int i = 1; i < n; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        double seamStep = Math.Abs(s[0] - s[n - 1]);
        Assert.True(seamStep <= steps[(int)(0.95 * steps.Length)], $"seam step {seamStep}");

        // ... and so is the bend across it (a kink in slope clicks too, even without a jump).
        var bends = new double[n - 2];
        for (int i = 2; i < n; i++) bends[i - 2] = Math.Abs(s[i] - 2 * s[i - 1] + s[i - 2]);
        Array.Sort(bends);
        double limit = bends[(int)(0.99 * bends.Length)];
        Assert.True(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]) <= limit, "kink before the seam");
        Assert.True(Math.Abs(s[1] - 2 * s[0] + s[n - 1]) <= limit, "kink after the seam");

        // No burst of treble at the seam: the bend energy over a few milliseconds around the wrap is as
        // ordinary as anywhere else in the loop (a kink spread over several samples hides from the checks above).
        int w = Math.Max(16, sampleRate / 500);
        var windows = new List<double>();
        for (int p = 0; p < n; p += w) windows.Add(BendEnergy(s, p, w));
        windows.Sort();
        double seamWindow = BendEnergy(s, n - w / 2, w);
        Assert.True(seamWindow <= windows[(int)(0.95 * windows.Count)], $"seam window {seamWindow:E2}");

        // The firing rhythm never stumbles, across the seam or anywhere else: every stretch of the looped
        // playback resembles the stretch one engine period later about as well as a typical stretch does.
        // A loop that does not hold whole engine cycles hiccups once per repeat and fails here.
        // Compared below 800 Hz, where the firing pulses dominate the random combustion noise.
        float[] pulses = LoopLowPass(s, sampleRate, 800);
        int period = RepeatPeriod(pulses, sampleRate);
        var similarities = new List<double>();
        for (int p = 0; p < n; p += Math.Max(1, period / 4)) similarities.Add(Similarity(pulses, p, period));
        similarities.Sort();
        double worst = similarities[0], typical = similarities[similarities.Count / 2];
        Assert.True(worst >= 0.75 * typical, $"rhythm stumbles: worst {worst:F2}, typical {typical:F2}");
    }

    [Fact]
    public void EngineTimbres_SoundDistinct()
    {
        var timbres = Enum.GetValues<EngineTimbre>();
        var centroid = new Dictionary<EngineTimbre, double>();
        var evenness = new Dictionary<EngineTimbre, double>();
        foreach (var t in timbres)
        {
            var clip = SoundSynth.EngineLoop(t);
            centroid[t] = SpectralCentroid(clip.samples, clip.sampleRate);
            evenness[t] = FiringEvenness(clip.samples, clip.sampleRate);
        }

        // Every pair is clearly apart in brightness.
        foreach (var a in timbres)
        foreach (var b in timbres)
            if (a < b)
                Assert.True(Math.Abs(centroid[a] - centroid[b]) >= 0.2 * Math.Min(centroid[a], centroid[b]),
                    $"{a} ({centroid[a]:F0} Hz) and {b} ({centroid[b]:F0} Hz) are too alike");

        // The sport four is the brightest, the V8 the deepest ...
        Assert.Equal(EngineTimbre.Sport, centroid.MaxBy(kv => kv.Value).Key);
        Assert.Equal(EngineTimbre.Muscle, centroid.MinBy(kv => kv.Value).Key);
        // ... and only the V8 lopes: its pulses repeat far less from one firing to the next.
        foreach (var t in timbres)
            if (t != EngineTimbre.Muscle)
                Assert.True(evenness[EngineTimbre.Muscle] < 0.8 * evenness[t], $"Muscle {evenness[EngineTimbre.Muscle]:F2} vs {t} {evenness[t]:F2}");
    }

    [Fact]
    public void SoundBank_HoldsEveryClipAndBuildsTheSameSamplesEveryTime()
    {
        var first = new SoundBank();
        var second = new SoundBank();

        Assert.Equal(Enum.GetValues<EngineTimbre>().Length + 8 + Enum.GetValues<MusicLayer>().Length, first.all.Count);
        Assert.Equal(first.all.Count, first.all.Select(c => c.name).Distinct().Count());
        Assert.Contains(first.whoosh, first.all);
        Assert.Contains(first.crash, first.all);
        Assert.Contains(first.chime, first.all);
        Assert.Contains(first.launch, first.all);
        for (int i = 0; i < first.all.Count; i++)
        {
            // Each bank has clips of its own (a backend may hang its handle on one), with the same samples.
            Assert.NotSame(first.all[i], second.all[i]);
            Assert.Equal(first.all[i].name, second.all[i].name);
            Assert.Equal(first.all[i].samples, second.all[i].samples);
        }
        // The bank holds the synthesised samples brought to the one loudness.
        foreach (var t in Enum.GetValues<EngineTimbre>())
            Assert.Equal(LoudnessMatch.Apply(SoundSynth.EngineLoop(t).samples, first.sampleRate, true), first.Engine(t).samples);
        Assert.Equal(LoudnessMatch.Apply(SoundSynth.Thud().samples, first.sampleRate, false), first.thud.samples);
        Assert.Equal(LoudnessMatch.Apply(SoundSynth.Scrape().samples, first.sampleRate, false), first.scrape.samples);
    }

    // id, least share of energy below 300 Hz, least share above 1.5 kHz, largest share in any one octave
    [Theory]
    [InlineData("thud", 0.7, 0.0, 1.0)]    // a body thump: nearly all low
    [InlineData("whoosh", 0.0, 0.3, 0.5)]  // rushing air: broad, no band dominates
    [InlineData("scrape", 0.15, 0.3, 0.5)] // grit over the strip's knocks: broad
    [InlineData("crash", 0.2, 0.1, 0.6)]   // boom and crunch low, glass and debris high
    public void OneShot_PutsItsEnergyWhereThatSoundLives(string id, double minLow, double minHigh, double maxOctave)
    {
        var clip = Make(id, 22050);
        double[] octaves = OctaveEnergies(clip.samples, clip.sampleRate, out double below300, out double above1500);
        Assert.True(below300 >= minLow, $"{id}: {below300:P0} below 300 Hz");
        Assert.True(above1500 >= minHigh, $"{id}: {above1500:P0} above 1.5 kHz");
        Assert.True(octaves.Max() <= maxOctave, $"{id}: one octave holds {octaves.Max():P0}");
    }

    [Fact]
    public void Events_StandOutOverEveryEngine_AndTheEnginesAreEquallyLoud()
    {
        var bank = new SoundBank();
        // The engines are equally loud as heard (integrated loudness); the game plays them at GameSound.EngineVolume.
        var engineLufs = Enum.GetValues<EngineTimbre>().Select(t => Loudness.Integrated(bank.Engine(t).samples, bank.sampleRate, true)).ToArray();
        Assert.True(engineLufs.Max() - engineLufs.Min() <= 0.5, $"engines from {engineLufs.Min():F1} to {engineLufs.Max():F1} LUFS");
        double playedAt = Db(NearMiss.Game.Feedback.GameSound.EngineVolume);
        var engineDb = Enum.GetValues<EngineTimbre>().Select(t => Db(Rms(bank.Engine(t).samples, 0, bank.Engine(t).samples.Length)) + playedAt).ToArray();
        foreach (var clip in new[] { bank.whoosh, bank.scrape, bank.thud, bank.crash })
        {
            double loudest = Db(LoudestWindowRms(clip.samples, clip.sampleRate / 20));
            Assert.True(loudest >= engineDb.Max() + 4, $"{clip.name} peaks at {loudest:F1} dB, engines at {engineDb.Max():F1} dB");
        }
    }

    [Fact]
    public void Rub_RestartedEveryFrame_StaysAsLoudAsOnePlay()
    {
        // While a wheel is on the strip the rub restarts three frames in four (60 frames a second), each
        // restart cutting the last play off. What is heard is the clip's first frame or two over and over:
        // that must be as solid as the clip itself, not a slow fade-in chopped to a stutter.
        var clip = SoundSynth.Scrape();
        float[] s = clip.samples;
        int sr = clip.sampleRate, frame = sr / 60;
        var heard = new List<float>();
        int playStart = 0;
        for (int f = 0; f < 30; f++)
        {
            if (f % 4 != 0) playStart = heard.Count;
            for (int i = 0; i < frame; i++) heard.Add(s[heard.Count - playStart]);
        }
        double held = Rms(s, sr / 50, sr * 3 / 10);
        double retriggered = Rms(heard.ToArray(), 0, heard.Count);
        Assert.True(retriggered >= 0.95 * held, $"retriggered {Db(retriggered):F1} dB, one play {Db(held):F1} dB");
    }

    private static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }

    private static double Db(double rms) => 20 * Math.Log10(rms);

    private static double LoudestWindowRms(float[] s, int window)
    {
        double best = 0;
        for (int p = 0; p + window <= s.Length; p += window / 4) best = Math.Max(best, Rms(s, p, p + window));
        return best;
    }

    /// <summary>Sum of squared second differences over the looped stretch [p, p+len).</summary>
    private static double BendEnergy(float[] s, int p, int len)
    {
        double e = 0;
        for (int i = p; i < p + len; i++)
        {
            double bend = At(s, i) - 2 * At(s, i - 1) + At(s, i - 2);
            e += bend * bend;
        }
        return e;
    }

    /// <summary>
    /// Shares of the clip's energy in the octaves from 62.5 Hz up (Hann-windowed 1024-sample frames), and the
    /// shares below 300 Hz and above 1.5 kHz.
    /// </summary>
    private static double[] OctaveEnergies(float[] s, int sampleRate, out double below300, out double above1500)
    {
        const int n = 1024;
        var octaves = new double[8];
        double total = 0, low = 0, high = 0;
        var re = new double[n];
        var im = new double[n];
        for (int start = 0; start < s.Length; start += n / 2)
        {
            for (int i = 0; i < n; i++)
            {
                re[i] = (start + i < s.Length ? s[start + i] : 0) * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 1; k < n / 2; k++)
            {
                double f = k * sampleRate / (double)n, power = re[k] * re[k] + im[k] * im[k];
                total += power;
                if (f < 300) low += power;
                if (f > 1500) high += power;
                int octave = Math.Clamp((int)Math.Floor(Math.Log2(f / 62.5)), 0, octaves.Length - 1);
                octaves[octave] += power;
            }
        }
        below300 = low / total;
        above1500 = high / total;
        for (int i = 0; i < octaves.Length; i++) octaves[i] /= total;
        return octaves;
    }

    /// <summary>Loop sample at index <paramref name="i"/>, wrapping as the looped playback does.</summary>
    private static double At(float[] s, int i) => s[((i % s.Length) + s.Length) % s.Length];

    /// <summary>Two one-pole low-passes, each run twice round the loop so the result is itself a clean loop.</summary>
    private static float[] LoopLowPass(float[] s, int sampleRate, double hz)
    {
        var y = (float[])s.Clone();
        double a = 1 - Math.Exp(-2 * Math.PI * hz / sampleRate);
        for (int stage = 0; stage < 2; stage++)
        {
            double state = 0;
            for (int i = 0; i < 2 * y.Length; i++)
            {
                state += a * (y[i % y.Length] - state);
                if (i >= y.Length) y[i - y.Length] = (float)state;
            }
        }
        return y;
    }

    /// <summary>The lag (5–150 repeats a second) at which the first half second best matches itself.</summary>
    private static int RepeatPeriod(float[] s, int sampleRate)
    {
        int span = sampleRate / 2, best = 0;
        double bestScore = double.NegativeInfinity;
        for (int lag = sampleRate / 150; lag <= sampleRate / 5; lag++)
        {
            double c = 0;
            for (int i = 0; i < span; i++) c += s[i] * (double)s[i + lag];
            if (c > bestScore) { bestScore = c; best = lag; }
        }
        return best;
    }

    /// <summary>Normalised correlation of the looped stretch [p, p+len) with the stretch one len later.</summary>
    private static double Similarity(float[] s, int p, int len)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < len; i++)
        {
            double a = At(s, p + i), b = At(s, p + len + i);
            ab += a * b; aa += a * a; bb += b * b;
        }
        return ab / Math.Sqrt(aa * bb);
    }

    /// <summary>Power-weighted mean frequency over Hann-windowed 2048-sample frames.</summary>
    private static double SpectralCentroid(float[] s, int sampleRate)
    {
        const int n = 2048;
        double weighted = 0, total = 0;
        var re = new double[n];
        var im = new double[n];
        for (int start = 0; start + n <= s.Length; start += n / 2)
        {
            for (int i = 0; i < n; i++)
            {
                re[i] = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 1; k < n / 2; k++)
            {
                double power = re[k] * re[k] + im[k] * im[k];
                weighted += power * k * sampleRate / n;
                total += power;
            }
        }
        return weighted / total;
    }

    /// <summary>
    /// Best circular autocorrelation (normalised) over lags of one firing interval at 35–150 firings a
    /// second: near 1 when every firing looks like the last, low when they alternate.
    /// </summary>
    private static double FiringEvenness(float[] s, int sampleRate)
    {
        double energy = 0;
        foreach (float x in s) energy += x * (double)x;
        double best = 0;
        for (int lag = sampleRate / 150; lag <= sampleRate / 35; lag++)
        {
            double c = 0;
            for (int i = 0; i < s.Length; i++) c += s[i] * (double)s[(i + lag) % s.Length];
            best = Math.Max(best, c / energy);
        }
        return best;
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
            for (int k = 0; k < len / 2; k++)
            {
                double c = Math.Cos(angle * k), sn = Math.Sin(angle * k);
                int a = i + k, b = i + k + len / 2;
                double vr = re[b] * c - im[b] * sn, vi = re[b] * sn + im[b] * c;
                re[b] = re[a] - vr; im[b] = im[a] - vi;
                re[a] += vr; im[a] += vi;
            }
        }
    }
}
