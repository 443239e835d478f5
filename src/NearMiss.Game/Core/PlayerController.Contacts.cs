using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Core;

/// <summary>What the car's trigger volume does when it meets traffic, ramps and coins during a run.</summary>
public sealed partial class PlayerController
{
    public const string ComboNearMiss = "Near Miss!";
    public const string ComboJump = "SICK JUMP!";
    public const string ComboDestruction = "DESTRUCTION!";

    /// <summary>Counts crashes, near misses, jumps, coins, combos and game overs for reports and tests.</summary>
    public readonly RunCounters counters = new();

    protected override void OnTriggerEnter(BoxCollider other)
    {
        if (gameState != GameState.PLAYING) return;
        var obj = other.sceneObject;

        // 1. A crash into a live traffic car's body.
        var n = obj.GetComponent<ITrafficCar>();
        if (n != null && !n.isDead && n.isHitCollider(other))
        {
            if (isGlowing)
            {
                counters.destructions++;
                ComboEvent(ComboDestruction);
                lastHitDamage = 0;
            }
            else
            {
                log.Info($"hit!! -hp by {obj.name}");
                var data = gameData!;
                data.AddHp1(-n.damage1);
                data.AddHp2(-n.damage2);
                lastHitDamage = n.damage1 + n.damage2;
                // The sound's size follows the hit: a heavy hit the full crash, a light one the thud; heard from where it happened.
                events.RaiseCarSound(lastHitDamage >= HeavyHitDamage ? CarEvent.crash : CarEvent.touch, obj.transform);
                data.HitScale = 0.3f;
                counters.crashes++;
            }
            var own = GetComponent<BoxCollider>();
            if (own != null)
            {
                lastHitPoint = ContactPoint(own, other);
                // The wreck is set touching the car's front before it is thrown, so the two never show inside each other.
                n.PushClearOf(own);
            }
            else lastHitPoint = transform.position;
            n.Die(Vector3.UnitZ);
            events.RaiseCrashed();
        }

        // 2. A jump ramp.
        var jp = obj.GetComponent<IRamp>();
        if (jp != null)
        {
            log.Info("fly");
            ComboEvent(ComboJump);
            if (!isFlying)
            {
                counters.jumps++;
                events.RaiseJumped();
            }
            StartFly(jp);
        }

        // 3. A coin.
        if (obj.GetComponent<ICoin>() != null)
        {
            log.Info("eat");
            obj.SetActive(false);
            counters.coins++;
            events.RaiseCoinTaken();
            StartGlow();
        }
    }

    protected override void OnTriggerExit(BoxCollider other)
    {
        if (gameState != GameState.PLAYING) return;
        var n = other.sceneObject.GetComponent<ITrafficCar>();
        if (n == null || n.isDead || n.isHitCollider(other)) return;

        // Left the near-by box without ever touching the body: a near miss.
        counters.nearMisses++;
        ComboEvent(ComboNearMiss);
        events.RaiseCarSound(CarEvent.overtake, other.sceneObject.transform);
        RestartFlame();
    }

    /// <summary>Damage (both bars together) from which a hit sounds as a full crash rather than a thud.</summary>
    public const int HeavyHitDamage = 40;
    /// <summary>Damage the last crash took from both bars together (0 for a smash with the shield on).</summary>
    public int lastHitDamage { get; private set; }
    /// <summary>Where the last crash met the traffic car, in world space (for sparks and debris).</summary>
    public Vector3 lastHitPoint { get; private set; }

    /// <summary>The point of the car's box nearest the other box's centre, lifted to mid-height.</summary>
    private static Vector3 ContactPoint(BoxCollider own, BoxCollider other)
    {
        var c = own.worldCenter;
        var h = ContactPush.WorldHalf(own);
        var p = Vector3.Clamp(other.worldCenter, c - h, c + h);
        return new Vector3(p.X, c.Y, p.Z);
    }

    private void ComboEvent(string title)
    {
        var data = gameData!;
        data.OnCombleEvent(title);
        counters.NoteCombo(data.comble);
    }

    /// <summary>Restarts one of the first two exhaust flames (the only one if there is just one, none if none).</summary>
    private void RestartFlame()
    {
        int count = effectFires.Count;
        if (count == 0) return;
        int i = engine.game.random.GetRandom(RandomUse.effects, 0, 2);
        if (i >= count) i = count - 1;
        var fire = effectFires[i];
        fire.SetActive(false);
        fire.SetActive(true);
    }
}
