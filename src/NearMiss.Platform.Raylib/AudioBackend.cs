using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Plays the engine's audio through raylib as one stereo stream: the game's <see cref="AudioMixer"/> mixes every
/// source (panned, resampled by pitch, under its group's and the master volume, through the bus limiter) into
/// 32-bit float blocks, and each frame the backend hands raylib as many blocks as it has played out. Raylib's
/// own mixer only sees that one stream, so what the speakers get is exactly what the mixer renders offline in
/// tests. Without a sound device nothing here touches raylib and the game runs silent.
/// </summary>
internal sealed unsafe class AudioBackend : IDisposable
{
    /// <summary>Frames per block (23 ms at 44.1 kHz); raylib holds two, so the sound lags the game by about 50 ms.</summary>
    public const int BlockFrames = 1024;
    /// <summary>Blocks a slow frame may refill at once before the stream is simply behind.</summary>
    private const int MaxBlocksPerFrame = 4;

    private readonly AudioMixer _mixer = new();
    private readonly float[] _block = new float[BlockFrames * AudioMixer.Channels];
    private AudioStream _stream;
    private bool _streaming;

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

    /// <summary>Mixes and queues the blocks raylib has played out since the last frame.</summary>
    public void Sync(AudioRegistry registry)
    {
        if (!ready) return;
        if (!_streaming) Open();
        if (!_streaming) return;
        for (int n = 0; n < MaxBlocksPerFrame && RL.IsAudioStreamProcessed(_stream); n++)
        {
            _mixer.Mix(registry, _block);
            fixed (float* data = _block) RL.UpdateAudioStream(_stream, data, BlockFrames);
        }
    }

    private void Open()
    {
        RL.SetAudioStreamBufferSizeDefault(BlockFrames);
        _stream = RL.LoadAudioStream((uint)_mixer.sampleRate, 32, AudioMixer.Channels);
        if (!RL.IsAudioStreamValid(_stream))
        {
            ready = false;
            return;
        }
        // Both buffers start with silence, so the first frame already finds them played out and refills them.
        RL.PlayAudioStream(_stream);
        _streaming = true;
    }

    public void Dispose()
    {
        if (!ready) return;
        if (_streaming)
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            _streaming = false;
        }
        RL.CloseAudioDevice();
        ready = false;
    }
}
