/*
 * Moves the car and the police car during a run and settles what the new position costs or earns.
 * Update pushes both vehicles forward, then the jump, shield, road, score and health steps read
 * the moved position in that order; LateUpdate eases the car sideways afterwards. Contacts reach
 * this code through StartFly and StartGlow, which record a start position and set flags; the
 * per-frame steps then measure progress as distance along z, not as time. Outside PLAYING both
 * frame steps return early, so gameData is needed only during a run.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Core;

public sealed partial class PlayerController
{
    /// <summary>Per-frame step: steering target, forward motion of car and police car, then the run's checks.</summary>
    protected override void Update()
    {
        engine.game.pointer.Update();
        if (gameState != GameState.PLAYING)
        {
            events.RaiseEngineLevel(EngineLevel.idle);
            return;
        }
        var cfg = gameConfig;
        float d = engine.game.pointer.GetTouchOffset().X;
        _playerTargetX = PlayerMotion.MoveTarget(_playerTargetX, d, cfg, settings.steeringSensitivity);

        float boost = PlayerMotion.Boost(isGlowing, isSpeedUp);
        var velocity = transform.forward * carCfg.前进速度 * boost;
        var data = gameData!;
        // The shield outranks the crash slow-down: a car still recovering from a hit when it takes
        // a coin sounds high, not low.
        var level = isGlowing ? EngineLevel.high : data.HitScale < 1f ? EngineLevel.low : EngineLevel.med;
        events.RaiseEngineLevel(level);

        float dt = time.deltaTime;
        transform.position += velocity * dt;
        policeCar.position += velocity * dt;

        UpdatePlayerFly();
        UpdateGlow();
        roadManager.arrivePos(transform.position);
        UpdateScore();
        UpdateHp();
        // If UpdateHp has just ended the run, GameOver has already put the factor back to 1 and
        // this does nothing.
        if (data.HitScale < 1f) data.HitScale = PlayerMotion.RecoverHitScale(data.HitScale, cfg.回复速率, time.deltaTime);
    }

    /// <summary>Late step: the car eases sideways toward its target and its model turns toward the motion.</summary>
    protected override void LateUpdate()
    {
        if (gameState != GameState.PLAYING) return;
        float before = transform.position.X;
        UpdatePlayerDir();
        if (fairnessGuard.enabled) fairnessGuard.Recheck(before);
    }

    private void UpdatePlayerDir()
    {
        var pos = PlayerMotion.Ease(transform.position, _playerTargetX, time.deltaTime, gameConfig.手指灵敏度);
        transform.position = pos;
        // ShowStart zeroes the last position to mean "no earlier frame"; without this test the
        // model would turn along a false jump from the origin.
        if (!MathX.IsZero(_lastPosition))
        {
            var m = pos - _lastPosition;
            if (!MathX.IsZero(m))
            {
                var look = MathX.LookRotation(m, Vector3.UnitY);
                PivotUpDown.rotation = MathX.Lerp(PivotUpDown.rotation, look, time.deltaTime * 8f);
            }
        }
        _lastPosition = pos;
    }

    // ---------------------------------------------------------------- score, stage bar, health

    private void UpdateScore()
    {
        float z = transform.position.Z;
        // Counts whole-metre marks crossed, so no fraction is lost between frames: 10.4 to 10.9
        // gives 0, then 10.9 to 12.1 gives 2.
        int metres = (int)MathF.Truncate(z) - (int)MathF.Truncate(_lastCheckScoreZ);
        if (metres >= 1)
        {
            gameData!.AddDistanceScore(metres);
            UpdateStageProgress(z);
            if (IsInRodeSide())
            {
                // With the default figures, 90 m/s costs 54 hp1 a second against 15 regained.
                gameData.AddHp1(-metres * gameConfig.减速带上每米扣多少HP1);
                counters.rumbleMetres += metres;
            }
        }
        _lastCheckScoreZ = z;
    }

    private void UpdateStageProgress(float distance)
    {
        float s = gameConfig.每跑多少米出一次检查站;
        // At 2000 m with a stage of 1600, the bar shows 400 / 1600 = 0.25.
        events.RaiseStageProgress(distance % s / s, (int)MathF.Floor(distance));
    }

    /// <summary>The car is on the rumble strip (never while jumping or shielded).</summary>
    public bool IsInRodeSide()
    {
        if (isFlying || isGlowing) return false;
        float x = transform.position.X, half = gameConfig.路面宽度 * 0.5f;
        if (x < -half) return true;
        return x > half;
    }

    private void UpdateHp()
    {
        var data = gameData!;
        float dt = time.deltaTime;
        data.AddHp1(data.incHp1PerSecond * dt);
        data.AddHp2(data.incHp2PerSecond * dt);
        var car = transform.position;
        // The police car closes in as hp1 falls: 3.2 behind at 100, 1.8 behind at 0.
        var target = new Vector3(car.X, 0, car.Z - 1.8f - 1.4f * data.hp1 / 100f);
        var p = policeCar.position;
        policeCar.position = p + 0.2f * (target - p);
        // Tested after regeneration, and strictly: a bar at exactly 0 keeps the run going.
        if (data.hp1 < 0 || data.hp2 < 0)
        {
            if (data.hp2 < 0) events.RaiseCarSound(CarEvent.crash);
            engine.log.Info($"hp1={data.hp1} hp2={data.hp2}");
            GameOver();
        }
    }

    // ---------------------------------------------------------------- jump and shield

    [SuppressMessage("Style", "IDE0060", Justification = "The jump takes its ramp as documented; the arc does not depend on it.")]
    private void StartFly(IRamp jp)
    {
        // A ramp met in mid-air leaves the take-off point alone, so the arc under way is not
        // restarted.
        if (isFlying) return;
        _startFly = transform.position;
        isFlying = true;
    }

    /// <summary>The jump: the same parabola over distance, 5 units high at 50 and down at 100 past take-off.</summary>
    private void UpdatePlayerFly()
    {
        if (!isFlying) return;
        var pos = transform.position;
        float s = pos.Z - _startFly.Z;
        float h = PlayerMotion.JumpHeight(s);
        if (h >= 0) transform.position = new Vector3(pos.X, h, pos.Z);
        else
        {
            transform.position = new Vector3(pos.X, 0, pos.Z);
            isFlying = false;
        }
    }

    /// <summary>Starts (or restarts) the shield from the current position.</summary>
    private void StartGlow()
    {
        // A coin taken under a shield moves the start here, giving the full distance again.
        _startGlow = transform.position;
        isGlowing = true;
        isSpeedUp = true;
        effectShield?.SetActive(true);
        setPPP(true);
    }

    private void UpdateGlow()
    {
        if (isGlowing)
        {
            float g = transform.position.Z - _startGlow.Z;
            if (PlayerMotion.ShieldStep(g, carCfg.无敌多远, gameConfig.无敌提前多远减速, ref isGlowing, ref isSpeedUp))
            {
                effectShield?.SetActive(false);
                setPPP(false);
            }
        }
        // Reduced motion widens the view less at shield speed.
        float targetFov = isGlowing ? (settings.reducedMotion ? 100f : 120f) : 90f;
        // Runs without a shield too, so the view eases back to 90 after one ends.
        mainCamera.fieldOfView = MathX.Lerp(mainCamera.fieldOfView, targetFov, time.deltaTime);
    }
}
