namespace NearMiss.Platform;

/// <summary>
/// Plays a clip. The audio backend (if any) follows the requests each frame; without one the source still
/// keeps its state, so the game behaves the same without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public float pitch = 1f;
    public float volume = 1f;
    /// <summary>Where the sound is heard, −1 (left) … 0 (middle) … +1 (right); the mixer pans at equal power.</summary>
    public float pan;
    /// <summary>The volume group the source plays in.</summary>
    public AudioBus bus = AudioBus.Effects;

    /// <summary>The mixer's playing state of this source (position in the clip, gains it last used).</summary>
    internal readonly MixVoice _mix = new();
    internal int _playRequests;
    internal int _stopRequests;
    private float _startedAt = float.NegativeInfinity;
    private AudioClip? _playingClip;

    /// <summary>Times <see cref="Play"/> was called; the backend restarts the sound when it changes.</summary>
    public int playRequests => _playRequests;
    public int stopRequests => _stopRequests;

    /// <summary>Plays the clip from its start (restarting it if playing).</summary>
    public void Play()
    {
        _playRequests++;
        _playingClip = clip;
        _startedAt = sceneObject.engine.time.unscaledTime;
    }

    public void Stop()
    {
        _stopRequests++;
        _playingClip = null;
    }

    /// <summary>Playing: looping, or within the clip's length at its pitch since the last <see cref="Play"/>.</summary>
    public bool isPlaying
    {
        get
        {
            if (_playingClip == null || _playingClip != clip) return false;
            if (loop) return true;
            float p = pitch > 0.01f ? pitch : 0.01f;
            return sceneObject.engine.time.unscaledTime - _startedAt < _playingClip.length / p;
        }
    }
}

/// <summary>The live audio sources, for the audio backend.</summary>
public sealed class AudioRegistry
{
    internal readonly List<AudioSource> _sources = new();
    public IReadOnlyList<AudioSource> sources => _sources;
    /// <summary>Master volume 0..1 the backend applies to everything.</summary>
    public float masterVolume = 1f;
    /// <summary>Both speakers get the same signal: the mix is folded to mono after panning.</summary>
    public bool mono;
    private readonly float[] _busVolume = { 1f, 1f };
    /// <summary>While set (the engine is paused) the backend holds every sound where it is and goes on from there after.</summary>
    public bool paused { get; internal set; }

    /// <summary>Volume 0..1 of a group of sounds, applied under the master volume.</summary>
    public float GetBusVolume(AudioBus bus) => _busVolume[(int)bus];

    /// <summary>Sets a group's volume, kept within 0..1 (not a number counts as 0).</summary>
    public void SetBusVolume(AudioBus bus, float volume) =>
        _busVolume[(int)bus] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>What a source plays at before the master volume: nothing when muted, else its volume × its group's.</summary>
    public float EffectiveVolume(AudioSource s) =>
        s.mute || float.IsNaN(s.volume) ? 0f : Math.Clamp(s.volume, 0f, 1f) * _busVolume[(int)s.bus];

    internal void Register(Component c) { if (c is AudioSource s) _sources.Add(s); }
    internal void Unregister(Component c) { if (c is AudioSource s) _sources.Remove(s); }
}
