/*
 * Checks the finished sound bank as a whole, then checks the measurements those checks rely on.
 * The bank tests read one shared set of clips for sample rate, music layer length, the join from
 * last sample to first, and loudness and peak. Two further tests feed made-up signals to the same
 * methods: a tone cut off at the loop's end must show up as a bad seam, and plain sines must give
 * known meter readings. Measured figures go to the test output, so a failure can be compared with
 * its neighbours.
 */
using NearMiss.Game.Content.Sounds;
using NearMiss.Platform;
using Xunit.Abstractions;

namespace NearMiss.Game.Tests.Content.Sounds;

/// <summary>The bank at the game's rate: loops that join without a click, one loudness for every clip, and the meter itself.</summary>
public sealed class LoopsAndLoudnessTests(ITestOutputHelper output)
{
    /// <summary>
    /// Static because xUnit constructs the class anew for each test case, and the bank need only be
    /// built once; the tests only read its samples.
    /// </summary>
    private static readonly SoundBank Bank = new();

    public static TheoryData<string> Loops() => new() { "siren", "music-calm", "music-drive", "music-heat", "engine-sport", "engine-muscle", "engine-rally", "engine-police" };

    /// <summary>
    /// Single throws on a missing or duplicated name, so a name in Loops that the bank lacks fails
    /// its case.
    /// </summary>
    private static AudioClip Clip(string name) => Bank.all.Single(c => c.name == name);

    [Fact]
    public void EveryClip_IsAtTheGamesRate_AndTheMusicLayersShareOneLength()
    {
        Assert.Equal(44100, SoundSynth.DefaultSampleRate);
        Assert.Equal(AudioMixer.DefaultSampleRate, Bank.sampleRate);
        Assert.All(Bank.all, c => Assert.Equal(44100, c.sampleRate));
        int n = Bank.music[0].samples.Length;
        Assert.Equal((int)Math.Round(MusicSynth.LoopSeconds * 44100), n);
        Assert.All(Bank.music, m => Assert.Equal(n, m.samples.Length));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_EndRunsIntoItsStart_LikeAnyOtherStep(string name)
    {
        var s = Clip(name).samples;
        int n = s.Length;
        // The jump and the bend across the seam are as ordinary as those anywhere else in the loop.
        var steps = new double[n - 1];
        var bends = new double[n - 2];
        for (int i = 0; i + 1 < n; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        // The second difference is zero on a straight line, so it exposes a change of slope even
        // where the step itself is small.
        for (int i = 1; i + 1 < n; i++) bends[i - 1] = Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
        Array.Sort(steps);
        Array.Sort(bends);
        double seamStep = Math.Abs(s[0] - s[n - 1]);
        // Two bends straddle the seam, one centred on the last sample and one on the first.
        double seamBend = Math.Max(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]), Math.Abs(s[1] - 2 * s[0] + s[n - 1]));
        // With 44,100 samples there are 44,099 steps and the index is 44,054, so just 44 sorted
        // entries lie above the limit.
        double stepLimit = steps[(int)(0.999 * steps.Length)], bendLimit = bends[(int)(0.999 * bends.Length)];
        output.WriteLine($"{name}: seam step {seamStep:E2} (99.9 % of steps under {stepLimit:E2}), bend {seamBend:E2} (under {bendLimit:E2})");
        Assert.True(seamStep <= stepLimit, $"{name}: seam step {seamStep:E2} > {stepLimit:E2}");
        Assert.True(seamBend <= bendLimit, $"{name}: seam bend {seamBend:E2} > {bendLimit:E2}");
    }

    [Fact]
    public void LoopRenderedWithoutWrapping_IsCaughtByTheSeamCheck()
    {
        // The fixture the check exists for: a decaying tone cut off at the loop's end instead of carried round.
        int n = 44100;
        var s = new float[n];
        for (int i = n - 4000; i < n; i++) s[i] = (float)(0.5 * Math.Exp(-(i - (n - 4000)) / 20000.0) * Math.Sin(i * 0.05));
        for (int i = 0; i < 4000; i++) s[i] += (float)(0.001 * Math.Sin(i * 0.05));
        // The tone has decayed only to about 0.41 and ends near -0.18, while s[0] is 0;
        // neighbouring samples within the tone differ by at most about 0.025.
        double seamStep = Math.Abs(s[0] - s[n - 1]);
        var steps = new double[n - 1];
        for (int i = 0; i + 1 < n; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        Assert.True(seamStep > steps[(int)(0.999 * steps.Length)]);
    }

    [Fact]
    public void EveryClipAndTheMusic_AreEquallyLoud_WithoutClipping()
    {
        output.WriteLine("| clip | seconds | integrated loudness (LUFS) | peak (dBFS) |");
        output.WriteLine("|---|---|---|---|");
        foreach (var c in Bank.all)
        {
            bool loop = c.name.StartsWith("music-", StringComparison.Ordinal) || c.name == "siren" || c.name.StartsWith("engine-", StringComparison.Ordinal);
            double lufs = Loudness.Integrated(c.samples, c.sampleRate, loop);
            float peak = c.samples.Max(MathF.Abs);
            output.WriteLine($"| {c.name} | {c.length:F2} | {lufs:F1} | {20 * Math.Log10(peak):F1} |");
            Assert.InRange(lufs, LoudnessMatch.TargetLufs - 0.5, LoudnessMatch.TargetLufs + 0.5);
            // Checked apart from loudness, since a short, spiky clip can meet the loudness target
            // and still peak too high.
            Assert.True(peak <= LoudnessMatch.PeakCeiling, $"{c.name} peaks at {peak}");
        }
    }

    // hz, amplitude, expected LUFS (a full-scale 997 Hz sine reads −3.0; the shelf lifts 8 kHz by ~4 dB, the high-pass cuts 30 Hz by ~8 dB)
    [Theory]
    [InlineData(997, 1.0, -3.0, 0.1)]
    [InlineData(997, 0.1, -23.0, 0.1)]
    [InlineData(8000, 0.1, -19.3, 0.4)]
    [InlineData(30, 0.1, -32.0, 0.3)]
    public void Meter_ReadsKnownTones(double hz, double amp, double expected, double within)
    {
        var s = new float[44100 * 3];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(amp * Math.Sin(2 * Math.PI * hz * i / 44100));
        Assert.InRange(Loudness.Integrated(s, 44100), expected - within, expected + within);
    }
}
