using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// What a crash looks like beyond the shake: a red vignette over the picture whose strength follows the damage
/// and fades in <see cref="FlashSeconds"/> of real time (the brief slow motion does not stretch it), and a burst
/// of sparks and debris from the point of contact sized by the damage. Reduced motion tones both down.
/// </summary>
public sealed class CrashImpact : Component
{
    /// <summary>Damage (both bars together) that makes the strongest flash and the biggest burst.</summary>
    public const int FullDamage = 60;
    public const float FlashSeconds = 0.45f;
    public const float MaxFlash = 0.55f;
    /// <summary>Share of the flash and of the particles kept when the player asked for reduced motion.</summary>
    public const float ReducedShare = 0.3f;
    public const int MaxSparks = 28, MaxDebris = 16;

    private static readonly Color FlashColor = new(0.85f, 0.05f, 0.02f, 1f);
    private static readonly Color SparkA = new(1f, 0.85f, 0.35f, 1f), SparkB = new(1f, 0.45f, 0.1f, 1f);
    private static readonly Color DebrisA = new(0.15f, 0.15f, 0.17f, 1f), DebrisB = new(0.55f, 0.55f, 0.6f, 1f);

    public ParticlePool? sparks;
    public ParticlePool? debris;
    private float _flash;
    private float _flashStart;
    private PlayerController? _player;

    /// <summary>The flash's strength now (0 when none is showing).</summary>
    public float flash => _flash;

    protected override void Awake() => _player = CarOwner.Of(this);

    private bool ReducedMotion => _player != null && _player.settings.reducedMotion;

    /// <summary>Strength 0..1 of a hit that took <paramref name="damage"/> from the bars (a smash with the shield on is a light one).</summary>
    public static float Severity(int damage) => Math.Clamp(damage / (float)FullDamage, 0.25f, 1f);

    /// <summary>Flashes and throws sparks and debris for a hit of <paramref name="damage"/> at <paramref name="at"/>.</summary>
    public void Hit(int damage, Vector3 at, Vector3 carVelocity)
    {
        float s = Severity(damage);
        float share = ReducedMotion ? ReducedShare : 1f;
        _flashStart = Math.Max(_flash, MaxFlash * s * share);
        _flash = _flashStart;
        _flashAge = 0f;
        int sparkCount = (int)MathF.Ceiling(MaxSparks * s * share);
        int debrisCount = (int)MathF.Ceiling(MaxDebris * s * share);
        var forward = new Vector3(0f, 0f, carVelocity.Z);
        sparks?.Emit(at, sparkCount, forward + new Vector3(0, 3.5f, 0), 7f * s, 0.14f, 0.45f, SparkA, SparkB);
        debris?.Emit(at, debrisCount, forward + new Vector3(0, 4.5f, 0), 5f * s, 0.2f, 0.9f, DebrisA, DebrisB);
        Show();
    }

    private float _flashAge;

    protected override void Update()
    {
        if (!(_flash > 0f)) return;
        _flashAge += time.unscaledDeltaTime;
        float t = _flashAge / FlashSeconds;
        _flash = t >= 1f ? 0f : _flashStart * (1f - t) * (1f - t);
        Show();
    }

    /// <summary>Ends the flash at once (a run left or restarted).</summary>
    public void Clear()
    {
        _flash = 0f;
        sparks?.Clear();
        debris?.Clear();
        Show();
    }

    private void Show() => engine.renderSettings.screenFlash = FlashColor.WithAlpha(_flash);
}
