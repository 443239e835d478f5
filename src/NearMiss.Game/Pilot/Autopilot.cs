using NearMiss.Game.Core;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Pilot;

/// <summary>
/// The built-in driver (for benchmarks, long runs and an attract mode). It plays only through the input a
/// player gives: between runs it presses the screens' buttons with the pointer; during a run it looks at the
/// road ahead (<see cref="RoadScan"/>), plans where across the road to be (<see cref="LanePlanner"/>) and
/// drags the pointer so that the game's own steering brings the car there (<see cref="DragSteer"/>). It knows
/// the game's steering rule: a drag moves the target, and the car eases toward the target by frame time ×
/// 手指灵敏度 each frame, so a wanted sideways speed v needs a target v ÷ 手指灵敏度 ahead of the car.
/// </summary>
public sealed class Autopilot : IInputDriver
{
    /// <summary>Distance kept from the rumble strip: the car's centre stays within 路面宽度/2 minus this.</summary>
    public const float EdgeMargin = 0.35f;
    /// <summary>Below this hp2 (a bus takes 45) the driver stops riding close past traffic.</summary>
    public const float NearMissMinHp2 = 55f, NearMissMinHp1 = 40f;

    private readonly Engine _engine;
    private readonly PlayerController _pc;
    private readonly RoadScan _scan = new();
    private readonly LanePlanner _planner;
    private readonly DragSteer _steer;
    private readonly MenuPresser _menus;
    private GameState _lastState = GameState.INIT;
    private bool _wasFlying, _wasGlowing;
    private float _flyStartZ, _shieldEndZ;
    /// <summary>Game time since the plan being followed was made, and what the car was like then.</summary>
    private float _sincePlan;
    private PlanCar _plannedFor;
    private bool _plannedNearMisses;

    /// <param name="player">The car it drives (its configuration sets the road's width).</param>
    /// <param name="ui">The screens whose buttons it presses.</param>
    public Autopilot(PlayerController player, UIMgr ui)
    {
        _engine = player.engine;
        _pc = player;
        _planner = new LanePlanner(player.gameConfig.路面宽度 * 0.5f - EdgeMargin);
        _steer = new DragSteer(_engine);
        _menus = new MenuPresser(_engine, ui);
    }

    public LanePlanner planner => _planner;
    public RoadScan scan => _scan;
    public DragSteer steer => _steer;
    public MenuPresser menus => _menus;

    /// <summary>Runs begun from the start screen, revives taken, frames in which no plan missed everything.</summary>
    public int runsStarted { get; private set; }
    public int revives { get; private set; }
    public int framesDriven { get; private set; }
    public int framesWithoutEscape { get; private set; }
    /// <summary>Game seconds of the current (or last) run and of the longest run, revives included.</summary>
    public float runSeconds { get; private set; }
    public float longestRunSeconds { get; private set; }

    public void Drive(InputFeed feed)
    {
        var state = _pc.gameState;
        var time = _engine.time;
        if (state != _lastState)
        {
            _planner.Forget();
            if (state == GameState.PLAYING && _lastState == GameState.START) { runsStarted++; runSeconds = 0; }
            if (state == GameState.PLAYING && _lastState == GameState.END) revives++;
            _menus.Reset();
            _lastState = state;
        }
        if (state == GameState.PLAYING && !_engine.paused)
        {
            runSeconds += time.deltaTime;
            if (runSeconds > longestRunSeconds) longestRunSeconds = runSeconds;
            DriveRun(feed, time.deltaTime);
        }
        else
        {
            _steer.Release(feed);
            _wasFlying = _wasGlowing = false;
            _menus.Drive(feed, time.unscaledDeltaTime);
        }
    }

    private void DriveRun(InputFeed feed, float dt)
    {
        var pc = _pc;
        var cfg = _pc.gameConfig;
        var pos = pc.transform.position;
        framesDriven++;

        if (pc.isFlying && !_wasFlying) _flyStartZ = pos.Z - RisingDistance(pos.Y);
        _wasFlying = pc.isFlying;
        if (pc.isGlowing && !_wasGlowing) _shieldEndZ = pos.Z + pc.carCfg.无敌多远;
        _wasGlowing = pc.isGlowing;

        var box = pc.GetComponent<BoxCollider>();
        var size = box?.size ?? new System.Numerics.Vector3(1, 0.8f, 2.3f);
        var centre = box?.center ?? new System.Numerics.Vector3(0, 0.4f, 0);
        float boost = pc.isGlowing && pc.isSpeedUp ? 1.5f : 1f;
        var car = new PlanCar
        {
            x = pos.X, z = pos.Z,
            speed = pc.carCfg.前进速度 * boost,
            halfWidth = size.X * 0.5f, halfLength = size.Z * 0.5f,
            bottom = centre.Y - size.Y * 0.5f, height = size.Y,
            flying = pc.isFlying, flyStartZ = _flyStartZ,
            shielded = pc.isGlowing, shieldEndZ = _shieldEndZ,
            frameTime = dt,
        };

        var data = pc.gameData;
        bool seekNearMisses = data == null || (data.hp1 > NearMissMinHp1 && data.hp2 > NearMissMinHp2);
        _sincePlan += dt;
        float next;
        if (NeedsPlan(car, seekNearMisses))
        {
            _planner.seekNearMisses = seekNearMisses;
            car.sinceLastPlan = _sincePlan;
            float ahead = (car.speed + 20f) * LanePlanner.Layers * LanePlanner.LayerTime + 10f;
            _scan.Collect(pc, car.speed, ahead);
            next = _planner.Plan(car, _scan.things);
            _sincePlan = 0f;
            _plannedFor = car;
            _plannedNearMisses = seekNearMisses;
            plansMade++;
        }
        else next = _planner.PathAfter(_sincePlan);
        if (_planner.crashAhead) framesWithoutEscape++;

        if (dt <= 0f)
        {
            _steer.Hold(feed, 0);
            return;
        }
        // The car's next x is x + k·(target − x), k = frame time × 手指灵敏度 (at most 1).
        float k = MathX.Clamp01(dt * cfg.手指灵敏度);
        float wantedSpeed = (next - pos.X) / LanePlanner.LayerTime;
        float target = k > 0 ? pos.X + wantedSpeed * dt / k : pos.X;
        _steer.Steer(feed, cfg, pc.playerTargetX, target, dt);
    }

    /// <summary>
    /// Whether to plan afresh this frame. The road ahead moves as the last plan foresaw (traffic keeps its speed,
    /// and what comes into view appears at the far end of the plan), so a plan is followed for one layer of time;
    /// sooner when the car is not where the plan has it now, or when the car changed in a way the plan did not
    /// foresee: a jump begun or over, the shield on or off, a change of speed, near misses worth more or nothing.
    /// </summary>
    private bool NeedsPlan(in PlanCar car, bool seekNearMisses)
    {
        if (!_planner.hasPath || _sincePlan >= LanePlanner.LayerTime * 0.999f) return true;
        var was = _plannedFor;
        if (car.flying != was.flying || car.shielded != was.shielded || car.speed != was.speed ||
            car.flyStartZ != was.flyStartZ || car.shieldEndZ != was.shieldEndZ || seekNearMisses != _plannedNearMisses)
            return true;
        // Within the first layer the car goes straight from where it was toward the plan's first step.
        float expected = was.x + (_planner.path[0] - was.x) * (_sincePlan / LanePlanner.LayerTime);
        return MathF.Abs(car.x - expected) > PlanTolerance;
    }

    /// <summary>How far (m) the car may be from where the plan being followed has it before it plans afresh.</summary>
    public const float PlanTolerance = 0.15f;

    /// <summary>Plans made (at most one a frame; a plan is followed for about one layer of time).</summary>
    public int plansMade { get; private set; }

    /// <summary>Distance since take-off on the rising half of the jump arc that gives this height.</summary>
    private static float RisingDistance(float height)
    {
        float disc = 0.04f - 0.008f * MathF.Max(0, height);
        return disc <= 0 ? 50f : (0.2f - MathF.Sqrt(disc)) / 0.004f;
    }
}
