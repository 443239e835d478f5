using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Objects;
using NearMiss.Platform;

namespace NearMiss.Game.Fairness;

/// <summary>
/// Reads the live game into a <see cref="TrafficTable"/>: the player's car (position, box, speed, shield, jump,
/// time scale) and every live car near it, the spawned traffic and the parked cars of the checkpoints. The cars of
/// a checkpoint layout are looked up once per clone and kept, so a frame allocates nothing.
/// </summary>
public sealed class TrafficReader
{
    /// <summary>Cars further behind the car than this are passed for good.</summary>
    public const float Behind = 12f;

    private readonly Dictionary<SceneObject, NpcController[]> _checkpointCars = new();
    private readonly List<NpcController> _scratch = new();

    /// <summary>
    /// The player's car as it stands: <paramref name="prevX"/> is its x at the end of the frame before (the next
    /// contact test stretches its box over that move).
    /// </summary>
    public static SolverCar Car(PlayerController pc, float prevX, float frameTime)
    {
        var pos = pc.transform.position;
        var box = pc.GetComponent<BoxCollider>();
        var cfg = pc.gameConfig;
        var data = pc.gameData;
        return new SolverCar
        {
            x = pos.X, prevX = prevX, target = pc.playerTargetX, z = pos.Z, y = pos.Y,
            boxCenter = box?.center ?? new Vector3(0, 0.4f, 0),
            boxHalf = (box?.size ?? new Vector3(1f, 0.8f, 2.3f)) * 0.5f,
            speed = pc.carCfg.前进速度,
            glowing = pc.isGlowing, speedUp = pc.isSpeedUp, glowStartZ = pc.glowStart.Z,
            shieldLength = pc.carCfg.无敌多远, slowDownBefore = cfg.无敌提前多远减速,
            flying = pc.isFlying, flyStartZ = pc.flyStart.Z,
            frameTime = frameTime,
            aniScale = data?.AniScale ?? 1f, hitScale = data?.HitScale ?? 1f, hitRecovery = cfg.回复速率,
            sensitivity = cfg.手指灵敏度,
            halfRange = cfg.路面含减速带宽度 * 0.5f,
        };
    }

    /// <summary>Fills <paramref name="table"/>'s cars from the road (its player car is left as it is).</summary>
    public void ReadTraffic(PlayerController pc, TrafficTable table)
    {
        table.Clear();
        var police = !pc.fairnessGuard.enabled ? ObstacleMotion.PoliceReactive
            : pc.fairnessGuard.fromRoad ? ObstacleMotion.PoliceFromRoad : ObstacleMotion.PoliceSignalled;
        float zLo = pc.transform.position.Z - Behind;
        var road = pc.roadManager;
        var npcs = road.npcObjects;
        for (int i = 0; i < npcs.Count; i++)
        {
            var o = npcs[i];
            if (!o.activeInHierarchy) continue;
            var npc = o.GetComponent<NpcController>();
            if (npc != null) AddCar(npc, table, zLo, police);
        }
        var cps = road.checkPointObjects;
        for (int i = 0; i < cps.Count; i++)
        {
            var o = cps[i];
            if (!o.activeInHierarchy) continue;
            var cars = CarsOf(o);
            for (int k = 0; k < cars.Length; k++)
                if (cars[k].sceneObject.activeInHierarchy) AddCar(cars[k], table, zLo, police);
        }
    }

    private NpcController[] CarsOf(SceneObject checkpoint)
    {
        if (_checkpointCars.TryGetValue(checkpoint, out var cars)) return cars;
        _scratch.Clear();
        checkpoint.GetComponentsInChildren(true, _scratch);
        cars = _scratch.ToArray();
        _scratch.Clear();
        _checkpointCars[checkpoint] = cars;
        return cars;
    }

    /// <summary>Adds a live car with its hit box (a moving police car with the motion <paramref name="police"/>); false when it is not in play (dead, behind, no box).</summary>
    public static bool AddCar(NpcController npc, TrafficTable table, float zLo, ObstacleMotion police)
    {
        if (npc.isDead) return false;
        var hit = npc.hitBox;
        if (hit == null || !hit.enabled || !hit.sceneObject.activeInHierarchy) return false;
        var t = npc.transform;
        var pos = t.position;
        if (pos.Z + hit.size.Z < zLo) return false;
        var o = new Obstacle
        {
            position = pos,
            rotation = t.rotation,
            boxCenter = hit.center,
            boxSize = hit.size,
            speed = npc.speed,
            motion = !npc.isPolice || npc.isStatic ? ObstacleMotion.Straight : police,
            signal = npc.signal,
            tag = npc.sceneObject.GetHashCode(),
            serial = npc.resets,
        };
        if (npc.isStatic || npc.speed == 0f) o.motion = ObstacleMotion.Straight;
        return table.Add(o);
    }
}
