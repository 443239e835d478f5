using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Plays the engine's audio sources through raylib. Each frame it follows every source's requests: a change of
/// its play counter (re)starts the sound, a change of its stop counter stops it; mute, volume, the volume of its
/// group (<see cref="AudioBus"/>), pitch and the master volume are applied. Looping sources (engine notes) play
/// as music streams decoded from a WAV image in native memory, which loop without a gap and follow pitch
/// changes; one-shots play as sound aliases of one sound per clip, so several sources can play the same clip at
/// once. Without a sound device nothing here touches raylib and the game runs silent.
/// </summary>
internal sealed unsafe class AudioBackend : IDisposable
{
    private sealed class ClipData
    {
        public Sound sound;
        public bool hasSound;
        public byte* wav;
        public int wavSize;
    }

    private sealed class Voice
    {
        public AudioClip? clip;
        public bool music;
        public Sound alias;
        public Music stream;
        public bool loaded, playing;
        public int lastPlay, lastStop, seen;
        public float volume = -1f, pitch = -1f;
    }

    private readonly Dictionary<AudioClip, ClipData> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private float _master = -1f;
    private int _frame;
    private bool _held;
    private AudioRegistry? _registry;

    public AudioBackend(bool wanted, Logger log)
    {
        if (!wanted) { log.Info("audio: switched off; the game runs silent"); return; }
        if (!SoundDevicePresent()) { log.Info("audio: no sound device; the game runs silent"); return; }
        // The sound library and the system's sound layers (ALSA above all) print pages of their own on the
        // console when no sound server answers: that text goes to the log file only.
        var noise = NativeOutputCapture.Run(RL.InitAudioDevice);
        ready = RL.IsAudioDeviceReady();
        LogNoise(log, noise);
        if (ready) AlsaQuiet.Silence();
        log.Info(ready ? "audio: sound device open" : "audio: the sound device could not be opened; the game runs silent");
    }

    private static void LogNoise(Logger log, string noise)
    {
        foreach (var line in noise.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            log.FileOnly("audio library: " + line);
    }

    /// <summary>The sound device is open.</summary>
    public bool ready { get; private set; }

    /// <summary>
    /// ALSA devices, an ALSA configuration that may route sound elsewhere, or a PulseAudio or PipeWire server.
    /// Without any of them the sound library would only print a page of ALSA errors before failing.
    /// </summary>
    private static bool SoundDevicePresent()
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (File.Exists("/etc/asound.conf") || (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc")))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
               && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Sync(AudioRegistry registry)
    {
        if (!ready) return;
        _frame++;
        _registry = registry;
        float master = Math.Clamp(registry.masterVolume, 0f, 1f);
        if (master != _master) { RL.SetMasterVolume(master); _master = master; }

        if (registry.paused != _held) Hold(registry.paused);
        var sources = registry.sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!_voices.TryGetValue(s, out var v))
            {
                v = new Voice();
                _voices.Add(s, v);
            }
            v.seen = _frame;
            // While held, requests wait; they are followed once the pause ends.
            if (!_held) Update(s, v);
        }
        if (_voices.Count != sources.Count) DropGone();
    }

    /// <summary>Pauses every playing sound where it is (the engine was paused), or lets them go on from there.</summary>
    private void Hold(bool hold)
    {
        _held = hold;
        foreach (var v in _voices.Values)
        {
            if (!v.loaded || !v.playing) continue;
            if (v.music)
            {
                if (hold) RL.PauseMusicStream(v.stream); else RL.ResumeMusicStream(v.stream);
            }
            else if (hold) RL.PauseSound(v.alias);
            else RL.ResumeSound(v.alias);
        }
    }

    private void Update(AudioSource s, Voice v)
    {
        bool playChanged = s.playRequests != v.lastPlay, stopChanged = s.stopRequests != v.lastStop;
        v.lastPlay = s.playRequests;
        v.lastStop = s.stopRequests;
        var clip = s.clip;
        if (!s.isActiveAndEnabled || clip == null || clip.samples.Length == 0)
        {
            if (v.playing) Stop(v);
            return;
        }
        if (v.clip != clip || v.music != s.loop)
        {
            Release(v);
            v.clip = clip;
            v.music = s.loop;
        }
        // Played and stopped in one frame: the source's own state says which came last.
        if (playChanged && (!stopChanged || s.isPlaying)) Start(v, s);
        else if (stopChanged) Stop(v);
        if (!v.loaded) return;
        Apply(v, s);
        if (!v.playing) return;
        if (v.music) RL.UpdateMusicStream(v.stream);
        else if (!RL.IsSoundPlaying(v.alias)) v.playing = false;
    }

    private void Start(Voice v, AudioSource s)
    {
        if (!v.loaded) Load(v);
        if (!v.loaded) return;
        Apply(v, s);
        if (v.music)
        {
            RL.StopMusicStream(v.stream);
            RL.PlayMusicStream(v.stream);
        }
        else RL.PlaySound(v.alias);
        v.playing = true;
    }

    private static void Stop(Voice v)
    {
        if (v.loaded)
        {
            if (v.music) RL.StopMusicStream(v.stream); else RL.StopSound(v.alias);
        }
        v.playing = false;
    }

    private void Apply(Voice v, AudioSource s)
    {
        // The source's own volume within its group's (the master volume is raylib's, set once in Sync).
        float volume = _registry!.EffectiveVolume(s);
        float pitch = Math.Clamp(s.pitch, 0.05f, 4f);
        if (MathF.Abs(volume - v.volume) > 1e-4f)
        {
            if (v.music) RL.SetMusicVolume(v.stream, volume); else RL.SetSoundVolume(v.alias, volume);
            v.volume = volume;
        }
        if (MathF.Abs(pitch - v.pitch) > 1e-4f)
        {
            if (v.music) RL.SetMusicPitch(v.stream, pitch); else RL.SetSoundPitch(v.alias, pitch);
            v.pitch = pitch;
        }
    }

    private void Load(Voice v)
    {
        var clip = v.clip!;
        if (!_clips.TryGetValue(clip, out var data))
        {
            data = new ClipData();
            _clips.Add(clip, data);
        }
        if (v.music)
        {
            if (data.wav == null)
            {
                data.wavSize = Pcm16.WavSize(clip.samples.Length);
                data.wav = (byte*)NativeMemory.Alloc((nuint)data.wavSize);
                Pcm16.WriteWav(clip.samples, clip.sampleRate, new Span<byte>(data.wav, data.wavSize));
            }
            // raylib decodes the stream from this memory while it plays: it stays allocated until shutdown.
            fixed (byte* type = ".wav\0"u8)
                v.stream = RL.LoadMusicStreamFromMemory((sbyte*)type, data.wav, data.wavSize);
            v.loaded = RL.IsMusicValid(v.stream);
            if (v.loaded) v.stream.Looping = true;
        }
        else
        {
            if (!data.hasSound)
            {
                var pcm = (short*)NativeMemory.Alloc((nuint)(clip.samples.Length * 2));
                Pcm16.Convert(clip.samples, new Span<short>(pcm, clip.samples.Length));
                var wave = new Wave
                {
                    SampleCount = (uint)clip.samples.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = pcm,
                };
                data.sound = RL.LoadSoundFromWave(wave);
                NativeMemory.Free(pcm);
                data.hasSound = RL.IsSoundValid(data.sound);
                if (!data.hasSound) return;
            }
            v.alias = RL.LoadSoundAlias(data.sound);
            v.loaded = RL.IsSoundValid(v.alias);
        }
        v.volume = v.pitch = -1f;
    }

    private static void Release(Voice v)
    {
        if (v.loaded)
        {
            if (v.music)
            {
                RL.StopMusicStream(v.stream);
                RL.UnloadMusicStream(v.stream);
            }
            else
            {
                RL.StopSound(v.alias);
                RL.UnloadSoundAlias(v.alias);
            }
        }
        v.loaded = false;
        v.playing = false;
        v.stream = default;
        v.alias = default;
    }

    private void DropGone()
    {
        _gone.Clear();
        foreach (var kv in _voices)
            if (kv.Value.seen != _frame) _gone.Add(kv.Key);
        for (int i = 0; i < _gone.Count; i++)
        {
            Release(_voices[_gone[i]]);
            _voices.Remove(_gone[i]);
        }
        _gone.Clear();
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var data in _clips.Values)
        {
            if (data.hasSound) RL.UnloadSound(data.sound);
            if (data.wav != null) NativeMemory.Free(data.wav);
            data.hasSound = false;
            data.wav = null;
        }
        _clips.Clear();
        RL.CloseAudioDevice();
        ready = false;
    }
}
