using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Objects;

/// <summary>
/// A traffic car: drives straight ahead at its speed while the game is playing; a police car also swerves while
/// it is between 30 and 60 units ahead of the player and turns toward its motion. It carries two trigger boxes,
/// its hit box and a wider near-by box; a car crashed into becomes a free physics body thrown forward and up.
/// </summary>
public sealed class NpcController : Component, ITrafficCar
{
    public int damage1 = 30;
    public int damage2 = 30;
    public float speed = 5.0f;
    public float nearBydistance = 0.5f;
    public bool isPolice;
    public bool isStatic;
    /// <summary>Radians per second a wreck tumbles at, at most, about each axis.</summary>
    public const float TumbleSpeed = 6f;
    private bool _isDead;
    private BoxCollider? hitCollider;
    private BoxCollider? nearByCollider;
    private Vector3 _startPos;
    private Quaternion _startRotation = Quaternion.Identity;
    /// <summary>A police car's announced swerve while fair traffic is on (cleared by each reset).</summary>
    public PoliceSignal signal;
    /// <summary>Resets so far: a pooled car placed again is a new car on the road.</summary>
    public int resets { get; private set; }

    public bool isDead
    {
        get => _isDead;
        set => _isDead = value;
    }

    /// <summary>The near-by box (set by the first reset), for tests and tools.</summary>
    public BoxCollider? nearBy => nearByCollider;
    public BoxCollider? hitBox => hitCollider;

    protected override void Awake()
    {
        if (!isStatic) return;
        _startPos = transform.localPosition;
        _startRotation = transform.rotation;
        isPolice = false;
        speed = 0;
        nearBydistance = 0;
        ResetNpc();
    }

    /// <summary>Back to life: boxes as triggers (the near-by box made at the first reset), no body, the start pose.</summary>
    public void ResetNpc()
    {
        if (hitCollider == null)
        {
            hitCollider = GetComponent<BoxCollider>() ?? sceneObject.AddComponent<BoxCollider>();
            nearByCollider = sceneObject.AddComponent<BoxCollider>();
            nearByCollider.center = hitCollider.center;
            var s = hitCollider.size;
            nearByCollider.size = new Vector3(s.X + 2 * nearBydistance, s.Y, s.Z);
        }
        hitCollider.isTrigger = true;
        nearByCollider!.isTrigger = true;
        if (_isDead)
        {
            var body = GetComponent<Rigidbody>();
            if (body != null) sceneObject.RemoveComponent(body);
        }
        transform.localPosition = _startPos;
        transform.rotation = _startRotation;
        _isDead = false;
        signal = default;
        resets++;
    }

    public bool isHitCollider(BoxCollider collider) => collider == hitCollider;

    int ITrafficCar.damage1 => damage1;
    int ITrafficCar.damage2 => damage2;

    protected override void Update()
    {
        var pc = engine.game.player;
        if (pc == null || pc.gameState != GameState.PLAYING || _isDead) return;
        float dt = time.deltaTime;
        var movement = NpcMotion.Forward(speed, dt);
        if (isPolice)
        {
            var me = transform.position;
            var player = pc.transform.position;
            // With fair traffic the side is fixed when the car starts to signal it, and kept whatever the player does.
            // On a road guarded from the road alone (the daily road) the side comes from the road's middle.
            if (pc.fairnessGuard.fromRoad) player.X = PoliceSignal.RoadMiddle;
            int side = pc.fairnessGuard.enabled
                ? signal.Step(me, player, speed, pc.carCfg.前进速度, dt)
                : NpcMotion.SwerveSide(me, player);
            movement = NpcMotion.Swerve(movement, side, speed, dt);
            if (!MathX.IsZero(movement)) transform.rotation = NpcMotion.Turn(transform.rotation, movement, dt);
        }
        transform.position += movement;
    }

    /// <summary>
    /// Moves the car out of the box that hit it, to touching distance, along the ground axis that overlaps least.
    /// Only the wreck's own pose changes; the hitting car stays where the run put it.
    /// </summary>
    public void PushClearOf(BoxCollider by)
    {
        if (hitCollider == null) return;
        var push = ContactPush.Separation(by.worldCenter, ContactPush.WorldHalf(by),
            hitCollider.worldCenter, ContactPush.WorldHalf(hitCollider));
        if (!MathX.IsZero(push)) transform.position += push;
    }

    /// <summary>Knocked out: the device vibrates (if allowed), the hit box turns solid and the car is thrown.</summary>
    public void Die(Vector3 dir)
    {
        if (_isDead) return;
        if (engine.prefs.GetInt(PrefKeys.Shock, 1) == 1) engine.device.Vibrate();
        hitCollider!.isTrigger = false;
        var body = sceneObject.AddComponent<Rigidbody>();
        body.velocity = body.velocity + Vector3.UnitZ * 40 + Vector3.UnitY * 40;
        body.AddExplosionForce(2000, transform.position - dir, 5, 0, ForceMode.Force);
        // A push straight through the centre would fly the wreck up level; a spin makes it tumble. The spin
        // comes from the game's wreck stream, so the road's random sequence is not disturbed.
        var rnd = engine.game.random.wrecks;
        body.angularVelocity = new Vector3(
            TumbleSpeed * (0.6f + 0.4f * (float)rnd.NextDouble()),
            TumbleSpeed * 0.5f * ((float)rnd.NextDouble() * 2f - 1f),
            TumbleSpeed * ((float)rnd.NextDouble() * 2f - 1f));
        _isDead = true;
    }
}
