
/*
 * Sources on a headless engine are rendered by calling the mixer directly, so every check reads
 * plain numbers from a float block. Blocks are interleaved stereo, left at even indexes and right
 * at odd, so a block of 2048 floats is 1024 frames. Each test builds its own engine and mixer,
 * starts its sources with Play, then calls Mix on the engine's audio and inspects the block or the
 * mixer's peak. Clips are synthesised, which lets the expected levels and lengths be worked out by
 * hand.
 */
namespace NearMiss.Platform.Tests.Audio;

/// <summary>The software mixer rendered offline: pan by side, the mono fold, the bus limiter, the rate and no allocation.</summary>
public sealed class AudioMixerTests
{
    private const int Rate = AudioMixer.DefaultSampleRate;

    private static (Engine engine, AudioSource source) Source(float[] samples, bool loop = true)
    {
        var engine = HeadlessHost.Create().engine;
        var o = engine.CreateObject("Voice");
        var s = o.AddComponent<AudioSource>();
        s.clip = new AudioClip("tone", samples, Rate);
        s.loop = loop;
        s.Play();
        return (engine, s);
    }

    /// <summary>
    /// Callers pick lengths that hold whole cycles, for example 440 in Rate samples at 440 Hz, so a
    /// looping tone joins its start without a jump.
    /// </summary>
    private static float[] Tone(int n, double hz, float amp)
    {
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = amp * (float)System.Math.Sin(2 * System.Math.PI * hz * i / Rate);
        return x;
    }

    /// <summary>
    /// Takes the root of each side's mean square, dividing by frames rather than floats; an empty
    /// block would give NaN.
    /// </summary>
    private static (double left, double right) Rms(float[] stereo)
    {
        double l = 0, r = 0;
        for (int i = 0; i < stereo.Length; i += 2) { l += stereo[i] * stereo[i]; r += stereo[i + 1] * stereo[i + 1]; }
        int frames = stereo.Length / 2;
        return (System.Math.Sqrt(l / frames), System.Math.Sqrt(r / frames));
    }

    // pan, mono, expected sign of (left − right) in dB: + louder left, − louder right, 0 equal
    [Theory]
    [InlineData(-1f, false, 1)]
    [InlineData(-0.5f, false, 1)]
    [InlineData(0f, false, 0)]
    [InlineData(0.5f, false, -1)]
    [InlineData(1f, false, -1)]
    [InlineData(-1f, true, 0)]
    [InlineData(1f, true, 0)]
    public void Pan_PutsTheSoundOnItsSide_AndMonoFoldsBothSidesTogether(float pan, bool mono, int side)
    {
        var (engine, s) = Source(Tone(Rate, 440, 0.3f));
        s.pan = pan;
        engine.audio.mono = mono;
        var mixer = new AudioMixer();
        var block = new float[4096];
        mixer.Mix(engine.audio, block);
        var (l, r) = Rms(block);
        // The tiny offsets keep the logarithm finite when a hard pan leaves one side silent.
        double diff = 20 * System.Math.Log10((l + 1e-12) / (r + 1e-12));
        if (side == 0)
        {
            Assert.True(System.Math.Abs(diff) < 0.01, $"L {l:F4} R {r:F4}");
            // Equal loudness alone would not prove a fold, so the two sides must also match sample
            // for sample.
            if (mono) for (int i = 0; i < block.Length; i += 2) Assert.Equal(block[i], block[i + 1]);
        }
        else Assert.True(side * diff > 3, $"pan {pan}: L {l:F4} R {r:F4} ({diff:F1} dB)");
        // Equal power: the total is the same wherever the sound is.
        Assert.InRange(l * l + r * r, 0.9 * 0.3 * 0.3 / 2 * BusLimiter.Headroom * BusLimiter.Headroom, 1.1 * 0.3 * 0.3 / 2 * BusLimiter.Headroom * BusLimiter.Headroom);
    }

    [Fact]
    public void ManyLoudSounds_AreHeldUnderTheCeiling()
    {
        var engine = HeadlessHost.Create().engine;
        // All eight sources start together on this full-scale wave, so they add in phase towards
        // eight times full scale.
        var loud = Tone(Rate, 90, 1f);
        for (int i = 0; i < 8; i++)
        {
            var s = engine.CreateObject("V" + i).AddComponent<AudioSource>();
            s.clip = new AudioClip("loud", loud, Rate);
            s.loop = true;
            s.Play();
        }
        var mixer = new AudioMixer();
        var block = new float[2048];
        for (int b = 0; b < 20; b++) mixer.Mix(engine.audio, block);
        Assert.True(mixer.peak <= BusLimiter.Ceiling + 1e-6f, $"peak {mixer.peak}");
        Assert.True(mixer.peak > 0.8f * BusLimiter.Ceiling, "the limiter turns the mix down, not off");
    }

    [Fact]
    public void AClipOfAnotherRate_PlaysAtItsOwnSpeed()
    {
        // A one-shot of 0.1 s at 22 050 Hz lasts 0.1 s on the 44 100 Hz bus: 4410 frames, then silence.
        var engine = HeadlessHost.Create().engine;
        var s = engine.CreateObject("V").AddComponent<AudioSource>();
        var half = new float[2205];
        // A constant level has no zero crossings, so a zero sample can only mean the clip is not
        // sounding.
        Array.Fill(half, 0.5f);
        s.clip = new AudioClip("dc", half, 22050);
        s.Play();
        var block = new float[2 * 8000];
        new AudioMixer().Mix(engine.audio, block);
        // Frames 4400 and 4420 sit ten either side of the expected end at 4410, leaving room for
        // rounding there.
        Assert.NotEqual(0f, block[2 * 4400]);
        Assert.Equal(0f, block[2 * 4420]);
    }

    [Fact]
    public void Mixing_WithGainAndPanMoving_AllocatesNothing()
    {
        var engine = HeadlessHost.Create().engine;
        var sources = new AudioSource[6];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = engine.CreateObject("V" + i).AddComponent<AudioSource>();
            sources[i].clip = new AudioClip("t", Tone(Rate / 2, 200 + 50 * i, 0.2f), Rate);
            // Odd sources are one-shots, so the run also covers voices that end.
            sources[i].loop = i % 2 == 0;
            sources[i].Play();
        }
        var mixer = new AudioMixer();
        var block = new float[2048];
        // Kept outside Frames so that pan, volume and pitch carry on smoothly from one call to the
        // next.
        int frame = 0;
        void Frames()
        {
            for (int f = 0; f < 3000; f++, frame++)
            {
                for (int i = 0; i < sources.Length; i++)
                {
                    sources[i].pan = MathF.Sin(frame * 0.01f + i);
                    sources[i].volume = 0.5f + 0.5f * MathF.Cos(frame * 0.02f);
                    sources[i].pitch = 1f + 0.05f * MathF.Sin(frame * 0.03f);
                }
                // Restarts a half-second one-shot every 50 blocks, over a second of sound, so it
                // has run out before each replay.
                if (frame % 50 == 1) sources[1].Play();
                mixer.Mix(engine.audio, block);
            }
        }
        // An unmeasured first pass lets one-time allocations happen before the meter runs the same
        // work.
        Frames();
        Assert.Equal(0, AllocationMeter.SteadyBytes(Frames));
    }
}
