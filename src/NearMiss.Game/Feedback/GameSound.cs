using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// The player car's sound: a looping engine whose pitch glides 0.1 a frame toward the asked level, and one
/// channel for event sounds. An event caused by a traffic car (a near miss, a touch) is heard where that car is:
/// panned by its x against the player's, and — while it plays — following the car across with a small Doppler
/// shift from how fast the gap between the two closes or opens.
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
    private Transform? _from;
    private float _lastDistance;

    /// <summary>The sideways gap (in world units) that pans a sound fully to one side.</summary>
    public const float PanWidth = 2.5f;
    /// <summary>The speed of sound in world units a second, chosen so a pass shifts the pitch by a few per cent.</summary>
    public const float SoundSpeed = 120f;
    /// <summary>The engine's note sits this far under the events (all clips are made equally loud).</summary>
    public const float EngineVolume = 0.45f;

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
        sourceEngine.volume = EngineVolume;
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
        _from = null;
        sourceEvent.pan = 0f;
        sourceEvent.pitch = 1f;
        int i = (int)carEvent;
        var clip = i < evtSounds.Length ? evtSounds[i] : evtSounds[1];
        sourceEvent.clip = clip;
        sourceEvent.Play();
    }

    /// <summary>The event sound just played comes from this car: it is panned by it and follows it while it plays.</summary>
    public void eventFrom(Transform from)
    {
        _from = from;
        _lastDistance = Distance(from);
        sourceEvent.pan = PanOf(from.position.X - transform.position.X);
    }

    /// <summary>Pan for a sideways gap: −1 fully left … +1 fully right.</summary>
    public static float PanOf(float dx) => Math.Clamp(dx / PanWidth, -1f, 1f);

    private float Distance(Transform from) => Vector3.Distance(from.position, transform.position);

    private void FollowEvent()
    {
        if (_from == null) return;
        if (!sourceEvent.isPlaying || !_from.sceneObject.activeInHierarchy)
        {
            _from = null;
            return;
        }
        sourceEvent.pan = PanOf(_from.position.X - transform.position.X);
        float dt = engine.time.deltaTime;
        float d = Distance(_from);
        if (dt > 0f)
        {
            // Closing in raises the pitch, moving away lowers it (kept within a few per cent).
            float radial = (d - _lastDistance) / dt;
            sourceEvent.pitch = Math.Clamp(SoundSpeed / (SoundSpeed + radial), 0.94f, 1.06f);
        }
        _lastDistance = d;
    }

    protected override void Update()
    {
        FollowEvent();
        if (sourceEngine.pitch > toPitchValue) sourceEngine.pitch -= 0.1f;
        if (sourceEngine.pitch < toPitchValue) sourceEngine.pitch += 0.1f;
    }
}

/// <summary>Holds a car model's engine clip.</summary>
public sealed class EngineSound : Component
{
    public AudioClip? engClipSound;
}
