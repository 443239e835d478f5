using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// The player car's sound and camera side of the run's events: the engine clip of the car shown, the engine's
/// level, the event sounds, the coin and take-off sounds, the camera's shake at a crash, and wiping the skid marks.
/// </summary>
public sealed class CarFeedback
{
    private readonly PlayerController _player;
    private readonly GameSound _sound;
    private readonly PickupSound? _pickup;
    private readonly CrashImpact? _impact;
    private readonly List<SkidController> _skidScratch = new();

    public CarFeedback(PlayerController player, RunEvents events)
    {
        _player = player;
        _sound = player.GetComponent<GameSound>()!;
        _pickup = player.GetComponent<PickupSound>();
        _impact = player.GetComponent<CrashImpact>();
        events.carShown += CarShown;
        events.engineLevel += _sound.playEngineLevel;
        events.carSound += _sound.playEvent;
        events.carSoundFrom += (_, from) => _sound.eventFrom(from);
        events.crashed += Crashed;
        events.jumped += () => _pickup?.PlayJump();
        events.coinTaken += () => _pickup?.PlayCoin();
        events.marksCleared += ClearMarks;
    }

    private void CarShown(SceneObject model)
    {
        var es = model.GetComponent<EngineSound>();
        if (es != null) _sound.engClipSound = es.engClipSound;
    }

    private void Crashed()
    {
        _player.mainCamera?.GetComponent<ShakeCamera>()?.shake();
        // Sparks leave at the car's speed after the hit, so they spray about the bumper instead of racing ahead.
        float speed = _player.carCfg.前进速度 * (_player.gameData?.HitScale ?? 1f);
        _impact?.Hit(_player.lastHitDamage, _player.lastHitPoint, new System.Numerics.Vector3(0, 0, speed));
    }

    /// <summary>The skid marks of the car's wheels that are in use (the car shown) are wiped.</summary>
    private void ClearMarks()
    {
        _skidScratch.Clear();
        _player.sceneObject.GetComponentsInChildren(false, _skidScratch);
        foreach (var s in _skidScratch) s.ClearSkipMark();
        _impact?.Clear();
        _skidScratch.Clear();
    }
}
