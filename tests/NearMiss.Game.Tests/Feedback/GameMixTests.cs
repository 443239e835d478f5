/*
 * Runs a complete game headless and checks its sound by mixing it offline into float arrays, with
 * no audio device involved. Each test builds its own GameFixture, and those that listen also
 * create an AudioMixer and one stereo block. MixedFrames is the usual pump: it steps the game one
 * frame, has the mixer read the engine's audio state, and copies the block into a list if asked.
 * Rms measures such a list and Keep can write it to disk. The frame must come before the mix,
 * because the mixer renders the state which that frame left behind.
 */
using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Game.Tests.Content.Sounds;
using NearMiss.Platform;
using Xunit.Abstractions;

namespace NearMiss.Game.Tests.Feedback;

/// <summary>
/// The whole game's sound mixed offline, a frame's worth of samples after every frame: where a near miss is heard,
/// how the music follows the run, the mix bus at its loudest and the mix allocating nothing. Set NEARMISS_SOUND_DUMP
/// to a folder to keep the stereo renders as WAV files.
/// </summary>
public sealed class GameMixTests(ITestOutputHelper output)
{
    private const int Rate = AudioMixer.DefaultSampleRate;
    /// <summary>
    /// Samples per channel in one frame. Blocks are twice this long because left and right samples
    /// alternate.
    /// </summary>
    private const int FrameSamples = Rate / 60;

    private static MusicDirector Director(GameFixture g) => g.player.GetComponent<MusicDirector>()!;

    /// <summary>Runs frames (keeping the run alive) and mixes a frame of sound after each into <paramref name="into"/>.</summary>
    private static void MixedFrames(GameFixture g, AudioMixer mixer, float[] block, int frames, List<float>? into = null, Action? each = null)
    {
        for (int f = 0; f < frames; f++)
        {
            // The callback runs before the frame, so whatever it moves is already in place when
            // the game updates.
            each?.Invoke();
            // The state is read again for each frame, so a run that ends halfway continues with
            // plain frames.
            if (g.player.gameState == GameState.PLAYING) g.FramesAlive(1); else g.Frames(1);
            mixer.Mix(g.engine.audio, block);
            // The samples are copied out because the same block is reused for the next frame.
            if (into != null) for (int i = 0; i < block.Length; i++) into.Add(block[i]);
        }
    }

    /// <summary>
    /// Each channel has half of the list's samples, so the mean square is 2 * sum / Count. For 1,
    /// 0, 1, 0 the left sum is 2, which gives sqrt(2 * 2 / 4) = 1, and the right gives 0. An empty
    /// list gives NaN.
    /// </summary>
    private static (double left, double right) Rms(List<float> stereo)
    {
        double l = 0, r = 0;
        for (int i = 0; i < stereo.Count; i += 2) { l += stereo[i] * stereo[i]; r += stereo[i + 1] * stereo[i + 1]; }
        return (Math.Sqrt(2 * l / stereo.Count), Math.Sqrt(2 * r / stereo.Count));
    }

    private void Keep(string name, List<float> stereo)
    {
        string? dir = Environment.GetEnvironmentVariable("NEARMISS_SOUND_DUMP");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        WavFile.WriteStereo(Path.Combine(dir, name + ".wav"), stereo.ToArray(), Rate);
        output.WriteLine($"wrote {name}.wav");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void NearMiss_IsHeardOnTheSideOfTheCarPassed_AndShiftsInPitchAsItGoesBy(int side)
    {
        using var g = new GameFixture();
        g.StartRun();
        // Effects alone: the engine note and the music (both in the music group) would sit in the middle.
        g.engine.audio.SetBusVolume(AudioBus.Music, 0f);
        var mixer = new AudioMixer();
        var block = new float[FrameSamples * 2];
        // No list is passed, so these thirty frames are mixed but not measured.
        MixedFrames(g, mixer, block, 30);

        Transform passing;
        using (g.engine.BeginBuild()) passing = g.engine.CreateObject("PassingCar").transform;
        var sound = g.player.GetComponent<GameSound>()!;
        var heard = new List<float>();
        var pitches = new List<float>();
        // The first Move puts the car 3 ahead. The thirty that follow go from 2.8 ahead to 3
        // behind, drawing level at about the fifteenth.
        float z = 3f;
        void Move()
        {
            // The traffic car slides from ahead to behind, 1.2 to the side.
            var car = g.player.transform.position;
            passing.position = new Vector3(car.X + side * 1.2f, 0, car.Z + z);
            z -= 0.2f;
        }
        // The car must be in position before the event is raised, since the event hands over its
        // transform.
        Move();
        g.engine.game.events.RaiseCarSound(CarEvent.overtake, passing);
        // The pitch is read before each frame runs, so each reading is what the previous step
        // left; the first is the pitch right after the event.
        MixedFrames(g, mixer, block, 30, heard, () => { Move(); pitches.Add(sound.sourceEvent.pitch); });

        var (l, r) = Rms(heard);
        // Positive when the left channel is louder. Multiplying by -side below makes the expected
        // side positive in both cases, and 6 dB is about twice the amplitude.
        double db = 20 * Math.Log10(l / r);
        output.WriteLine($"near miss {(side < 0 ? "left" : "right")}: L {20 * Math.Log10(l):F1} dBFS, R {20 * Math.Log10(r):F1} dBFS, L−R {db:F1} dB");
        Keep(side < 0 ? "nearmiss-left" : "nearmiss-right", heard);
        Assert.True(-side * db > 6, $"L−R {db:F1} dB for a car on side {side}");
        // Closing in it sounds higher, going away lower: a small shift, both ways.
        Assert.True(pitches.Max() > 1.005f && pitches.Max() <= 1.06f, $"highest pitch {pitches.Max()}");
        Assert.True(pitches.Min() < 0.995f && pitches.Min() >= 0.94f, $"lowest pitch {pitches.Min()}");
    }

    [Fact]
    public void Music_FollowsTheRun_CalmOnTheStartScreen_DriveInARun_HeatWithTheComboAndThePolice_StingOnARecord()
    {
        using var g = new GameFixture();
        var d = Director(g);
        // The layers fade rather than switch, so each change of state gets 240 frames before its
        // gains are checked.
        g.Frames(240);
        Assert.InRange(d.Gain(MusicLayer.calm), 0.95f, 1f);
        Assert.InRange(d.Gain(MusicLayer.drive), 0f, 0.05f);
        Assert.InRange(d.Gain(MusicLayer.heat), 0f, 0.05f);

        g.StartRun();
        g.FramesAlive(240);
        Assert.InRange(d.Gain(MusicLayer.drive), 0.95f, 1f);
        // The calm layer stays on quietly under the drive layer during a run; it does not fade to
        // zero.
        Assert.InRange(d.Gain(MusicLayer.calm), 0.3f, 0.4f);
        float heatBefore = d.Gain(MusicLayer.heat);

        // A long combo brings the heat layer up ...
        g.data.comble = MusicDirector.FullHeatCombo;
        g.FramesAlive(240);
        Assert.True(d.Gain(MusicLayer.heat) > 0.95f, $"heat {d.Gain(MusicLayer.heat)} with a combo of {g.data.comble}");
        // ... and so does the police car closing in, with the combo gone.
        g.data.comble = 0;
        for (int i = 0; i < 240; i++)
        {
            // Both values are written again before every frame, so nothing the game does to them
            // carries over while the police close in.
            g.data.hp1 = 0;
            g.data.hp2 = g.data.maxHp2;
            g.Frames(1);
        }
        var siren = g.player.GetComponent<PoliceSiren>()!;
        Assert.True(siren.closeness > 0.8f, $"police closeness {siren.closeness}");
        Assert.True(d.Gain(MusicLayer.heat) > 0.7f && d.Gain(MusicLayer.heat) > heatBefore, $"heat {d.Gain(MusicLayer.heat)} with the police near");
        Assert.True(siren.source.volume > 0.5f * PoliceSiren.MaxVolume, $"siren volume {siren.source.volume}");

        // A crash ends the run: the music ducks and goes back to the calm layer.
        g.Wreck();
        // The duck is checked before the next 240 frames, by the end of which it is back at
        // exactly 0.
        Assert.True(d.duck > 0.9f, $"duck {d.duck}");
        g.Frames(240);
        Assert.InRange(d.Gain(MusicLayer.calm), 0.9f, 1f);
        Assert.InRange(d.Gain(MusicLayer.drive), 0f, 0.1f);
        Assert.Equal(0f, d.duck);

        // A run that beats the record plays the sting; one that does not, nothing.
        int stings = d.sting.playRequests;
        g.engine.game.events.RaiseBestDecided(10, true);
        Assert.Equal(stings + 1, d.sting.playRequests);
        g.engine.game.events.RaiseBestDecided(10, false);
        Assert.Equal(stings + 1, d.sting.playRequests);
    }

    [Fact]
    public void MonoRowOnTheSettingsScreen_FoldsTheMixToMono()
    {
        using var g = new GameFixture();
        var view = g.session.uimgr.settingsView;
        Assert.NotNull(view.Row(NearMiss.Game.UI.SettingId.monoAudio));
        view.SetToggle(NearMiss.Game.UI.SettingId.monoAudio, true);
        // The toggle reaches both the stored setting and the engine's audio without a frame in
        // between.
        Assert.True(g.player.settings.monoAudio);
        Assert.True(g.engine.audio.mono);
        var mixer = new AudioMixer();
        var block = new float[FrameSamples * 2];
        g.player.GetComponent<GameSound>()!.sourceEvent.pan = -1f;
        g.player.GetComponent<GameSound>()!.playEvent(CarEvent.crash);
        // The pan is set again after playEvent, so the crash starts hard left whatever that call
        // did to it. Unfolded, it would make the two channels differ.
        g.player.GetComponent<GameSound>()!.sourceEvent.pan = -1f;
        for (int f = 0; f < 10; f++)
        {
            g.Frames(1);
            mixer.Mix(g.engine.audio, block);
            for (int i = 0; i < block.Length; i += 2) Assert.Equal(block[i], block[i + 1]);
        }
        view.SetToggle(NearMiss.Game.UI.SettingId.monoAudio, false);
        Assert.False(g.engine.audio.mono);
    }

    [Fact]
    public void SoundSwitchedOff_MutesTheMusicAndTheSiren()
    {
        using var g = new GameFixture();
        g.player.GetComponent<GameSound>()!.mute = true;
        // Only GameSound is switched off; the music layers, the sting and the siren have to follow
        // within two frames.
        g.Frames(2);
        var d = Director(g);
        Assert.All(d.layers, l => Assert.True(l.mute));
        Assert.True(d.sting.mute);
        Assert.True(g.player.GetComponent<PoliceSiren>()!.source.mute);
    }

    [Fact]
    public void ACrashUnderFullMusic_StaysUnderTheCeiling()
    {
        using var g = new GameFixture();
        g.StartRun();
        g.data.comble = MusicDirector.FullHeatCombo;
        var mixer = new AudioMixer();
        var block = new float[FrameSamples * 2];
        MixedFrames(g, mixer, block, 240);
        var sound = g.player.GetComponent<GameSound>()!;
        var heard = new List<float>();
        // The peak is cleared after the warm-up, so it covers only the crash and what follows.
        mixer.ResetPeak();
        // Everything at once, at full volume: a crash, a touch, a coin and a take-off over all the music.
        sound.playEvent(CarEvent.crash);
        g.player.GetComponent<PickupSound>()!.PlayCoin();
        MixedFrames(g, mixer, block, 2, heard);
        // Crash and touch share this one source, so the crash sounds for two frames before its
        // clip makes way for the touch.
        sound.sourceEvent.clip = null;
        sound.playEvent(CarEvent.touch);
        g.player.GetComponent<PickupSound>()!.PlayJump();
        MixedFrames(g, mixer, block, 120, heard);
        output.WriteLine($"peak {20 * Math.Log10(mixer.peak):F2} dBFS, limiter gain {mixer.limiter.gain:F3}");
        Keep("crash-under-music", heard);
        Assert.True(mixer.peak <= BusLimiter.Ceiling, $"peak {mixer.peak}");
        // The lower bound keeps a nearly silent mix from passing the ceiling check.
        Assert.True(mixer.peak > 0.3f, $"the mix is loud ({mixer.peak})");
    }

    [Fact]
    public void MixingAWholeRun_WithMusicAndSounds_AllocatesNothingPerFrame()
    {
        using var g = new GameFixture();
        g.StartRun();
        var mixer = new AudioMixer();
        var block = new float[FrameSamples * 2];
        var sound = g.player.GetComponent<GameSound>()!;
        Transform passing;
        using (g.engine.BeginBuild()) passing = g.engine.CreateObject("PassingCar").transform;
        // The counter lives outside Frames, so a second pass carries on where the first stopped.
        int frame = 0;
        void Frames()
        {
            for (int i = 0; i < 3000; i++, frame++)
            {
                // An event comes every 90 frames, alternating: overtake at 0 and 180, touch at 90
                // and 270. Between events the car slides from 2 ahead to 2.45 behind.
                if (frame % 90 == 0) g.engine.game.events.RaiseCarSound(frame % 180 == 0 ? CarEvent.overtake : CarEvent.touch, passing);
                passing.position = g.player.transform.position + new Vector3(1, 0, 2 - frame % 90 * 0.05f);
                // The combo goes up by one every 300 frames and wraps before FullHeatCombo, so the
                // heat layer keeps changing during the measurement.
                g.data.comble = frame / 300 % MusicDirector.FullHeatCombo;
                g.FramesAlive(1);
                mixer.Mix(g.engine.audio, block);
            }
        }
        // One unmeasured pass comes first, so that allocations made only on first use are not
        // counted.
        Frames();
        Assert.True(sound.sourceEngine.isPlaying);
        Assert.Equal(0, AllocationMeter.SteadyBytes(Frames));
    }
}
