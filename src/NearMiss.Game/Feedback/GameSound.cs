using NearMiss.Game.Core;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// The player car's sound: a looping engine whose pitch glides 0.1 a frame toward the asked level, and one
/// channel for event sounds.
/// </summary>
public sealed class GameSound : Component
{
    /// <summary>Target pitch per level, widened from 32-bit values.</summary>
    private static readonly double[] LevelPitch = { 0f, 0.6f, 1.0f, 2.0f, 2.6f };

    public AudioSource sourceEngine = null!;
    public AudioSource sourceEvent = null!;
    private AudioClip? _engClipSound;
    public AudioClip[] evtSounds = Array.Empty<AudioClip>();
    private bool _mute = true;
    private double toPitchValue;
    private EngineLevel curLevel = EngineLevel.stop;

    public AudioClip? engClipSound
    {
        get => _engClipSound;
        set
        {
            _engClipSound = value;
            sourceEngine.clip = value;
            sourceEngine.Play();
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            sourceEngine.mute = value;
            sourceEvent.mute = value;
        }
    }

    public EngineLevel currentLevel => curLevel;
    public double targetPitch => toPitchValue;

    protected override void Awake()
    {
        mute = engine.prefs.GetInt(PrefKeys.Sound, 1) == 0;
        // The engine's note follows the music volume; event sounds the effects volume.
        sourceEngine.bus = AudioBus.Music;
        sourceEngine.loop = true;
        sourceEngine.clip = _engClipSound;
        playEngineLevel(EngineLevel.idle);
    }

    public void playEngineLevel(EngineLevel level)
    {
        if (level == curLevel) return;
        curLevel = level;
        int i = (int)level;
        if (i >= 0 && i < LevelPitch.Length) toPitchValue = LevelPitch[i];
        sourceEngine.Play();
    }

    public void playEvent(CarEvent carEvent)
    {
        int i = (int)carEvent;
        var clip = i < evtSounds.Length ? evtSounds[i] : evtSounds[1];
        sourceEvent.clip = clip;
        sourceEvent.Play();
    }

    protected override void Update()
    {
        if (sourceEngine.pitch > toPitchValue) sourceEngine.pitch -= 0.1f;
        if (sourceEngine.pitch < toPitchValue) sourceEngine.pitch += 0.1f;
    }
}

/// <summary>Holds a car model's engine clip.</summary>
public sealed class EngineSound : Component
{
    public AudioClip? engClipSound;
}
