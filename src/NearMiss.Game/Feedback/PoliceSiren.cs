using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// The chasing police car's siren during a run: a looping wail panned by the police car's x against the player's
/// and as loud as it is close (silent at the start gap and beyond, full when it is about to catch the car). Off
/// the run, or with the sound switched off, it is silent.
/// </summary>
public sealed class PoliceSiren : Component
{
    /// <summary>Gaps (world units behind the player) at which the siren is silent and at its loudest.</summary>
    public const float FarGap = 3.4f, NearGap = 1.8f;
    /// <summary>The siren at its loudest, against the events.</summary>
    public const float MaxVolume = 0.6f;

    public AudioSource source = null!;
    public PlayerController player = null!;
    public GameSound soundPlayer = null!;

    /// <summary>How close the police car is: 0 at <see cref="FarGap"/> or beyond, 1 at <see cref="NearGap"/>.</summary>
    public static float Closeness(float gap) => Math.Clamp((FarGap - gap) / (FarGap - NearGap), 0f, 1f);

    /// <summary>The police car's closeness now (0 off the run).</summary>
    public float closeness { get; private set; }

    protected override void Start()
    {
        source.loop = true;
        source.volume = 0f;
        source.Play();
    }

    protected override void Update()
    {
        bool playing = player.gameState == GameState.PLAYING;
        var car = player.transform.position;
        var police = player.policeCar.position;
        closeness = playing ? Closeness(car.Z - police.Z) : 0f;
        source.mute = soundPlayer.mute;
        source.pan = GameSound.PanOf(police.X - car.X);
        // A gentle curve: faint while far, rising steeply as it closes.
        source.volume = MaxVolume * closeness * closeness;
    }
}
