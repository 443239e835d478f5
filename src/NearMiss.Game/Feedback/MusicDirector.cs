using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// Mixes the soundtrack's layers by what the run does. All three loops start together and never stop, so they
/// stay in time; only their gains move, gliding toward targets: on the start screen the calm layer alone; in a
/// run the drive layer with the calm one under it, and the heat layer rising with the combo and as the police
/// car closes in. A new record plays the sting; a crash ducks the music for a moment. The music group's volume
/// sets the level and the sound switch mutes it with everything else.
/// </summary>
public sealed class MusicDirector : Component
{
    /// <summary>The music's level against the events (every clip is made equally loud).</summary>
    public const float MusicVolume = 0.5f;
    /// <summary>Seconds a gain takes to get most (63 %) of the way to its target.</summary>
    public const float GlideSeconds = 0.6f;
    /// <summary>How far a crash ducks the music, and how fast it comes back.</summary>
    public const float DuckDepth = 0.75f, DuckSeconds = 1.2f;
    /// <summary>The combo at which the heat layer is fully up.</summary>
    public const int FullHeatCombo = 6;

    public AudioSource[] layers = Array.Empty<AudioSource>();
    public AudioSource sting = null!;
    public PlayerController player = null!;
    public GameSound soundPlayer = null!;
    public PoliceSiren? siren;

    private readonly float[] _gain = new float[3];
    private bool _inRun;
    private float _duck;

    /// <summary>The layer's gain now (0..1, before <see cref="MusicVolume"/> and ducking).</summary>
    public float Gain(MusicLayer layer) => _gain[(int)layer];
    public float duck => _duck;
    public bool inRun => _inRun;

    /// <summary>Listens to the run's events (once, when the game is built).</summary>
    public void Listen(RunEvents events)
    {
        events.startEntered += () => _inRun = false;
        events.runLeft += () => _inRun = false;
        events.playStarted += _ => _inRun = true;
        events.runOver += _ => _inRun = false;
        events.bestDecided += (_, beaten) => { if (beaten) sting.Play(); };
        events.crashed += Duck;
        events.carSound += e => { if (e == CarEvent.crash) Duck(); };
    }

    private void Duck() => _duck = 1f;

    protected override void Start()
    {
        foreach (var l in layers)
        {
            l.bus = AudioBus.Music;
            l.loop = true;
            l.volume = 0f;
        }
        sting.bus = AudioBus.Music;
        // Started in one frame, the loops begin on the same sample and stay in step.
        foreach (var l in layers) l.Play();
    }

    /// <summary>Where each layer's gain is heading now.</summary>
    public float Target(MusicLayer layer)
    {
        switch (layer)
        {
            case MusicLayer.calm: return _inRun ? 0.35f : 1f;
            case MusicLayer.drive: return _inRun ? 1f : 0f;
            default:
                if (!_inRun) return 0f;
                var data = player.gameData;
                float combo = data == null ? 0f : Math.Clamp((data.comble - 1) / (float)(FullHeatCombo - 1), 0f, 1f);
                float police = siren?.closeness ?? 0f;
                return MathF.Max(combo, police);
        }
    }

    protected override void Update()
    {
        float dt = engine.time.unscaledDeltaTime;
        float k = 1f - MathF.Exp(-dt / GlideSeconds);
        _duck = MathF.Max(0f, _duck - dt / DuckSeconds);
        float level = MusicVolume * (1f - DuckDepth * _duck);
        bool mute = soundPlayer.mute;
        for (int i = 0; i < layers.Length && i < _gain.Length; i++)
        {
            _gain[i] += (Target((MusicLayer)i) - _gain[i]) * k;
            layers[i].volume = _gain[i] * level;
            layers[i].mute = mute;
        }
        sting.volume = MusicVolume;
        sting.mute = mute;
    }
}
