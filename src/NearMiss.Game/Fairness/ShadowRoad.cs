using System.Numerics;
using System.Runtime.InteropServices;
using NearMiss.Game.Core;
using NearMiss.Game.Objects;

namespace NearMiss.Game.Fairness;

/// <summary>
/// The traffic of a guarded road as the road alone makes it, for one car: every car the guard has let on, placed
/// where its spawn mark puts it (the whole-metre multiple the spawn check crossed, not where the player's frame
/// happened to be), moved by the game's own traffic rules (<see cref="NpcMotion"/>, <see cref="PoliceSignal"/>
/// with the side taken from the road's middle) on a fixed grid of frames of <see cref="FrameTime"/> while a car of
/// this speed drives straight on at full speed. Nothing in it depends on how the player drives, so a question asked
/// of it has the same answer in every run of the same road.
/// </summary>
public sealed class ShadowRoad
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Extra length kept round every box along the road: a real spawn lands up to a frame's drive past its mark.</summary>
    public const float RoadSlack = 2.5f;

    private struct Entry
    {
        public Obstacle o;
        public NpcController? live;
        public int serial;
        /// <summary>The guard's number for this car, the same on every shadow.</summary>
        public int id;
        /// <summary>A parked car of a checkpoint layout (never taken back).</summary>
        public bool parked;
    }

    private readonly List<Entry> _entries = new(256);
    private readonly SolverCar _car;
    private float _startZ;
    private long _frame;

    /// <summary>The car this shadow drives: the game's steering rule and the car configuration's speed and width.</summary>
    public ShadowRoad(GameConfig cfg, CarConfig car, Vector3 boxCenter, Vector3 boxSize)
    {
        _car = new SolverCar
        {
            boxCenter = boxCenter,
            boxHalf = new Vector3(car.车辆碰撞宽度, boxSize.Y, boxSize.Z) * 0.5f,
            speed = car.前进速度,
            frameTime = FrameTime,
            aniScale = 1f, hitScale = 1f, hitRecovery = cfg.回复速率,
            sensitivity = cfg.手指灵敏度,
            halfRange = cfg.路面含减速带宽度 * 0.5f,
            shieldLength = car.无敌多远, slowDownBefore = cfg.无敌提前多远减速,
        };
    }

    public float speed => _car.speed;
    /// <summary>Where the shadow's car is now.</summary>
    public float z => _startZ + _frame * FrameTime * _car.speed;
    public int count => _entries.Count;
    /// <summary>Changes whenever the traffic does (a car on or off, a frame on): equal numbers, equal <see cref="Fill"/>.</summary>
    public int version { get; private set; }

    /// <summary>A new run from <paramref name="startZ"/>: no traffic.</summary>
    public void Reset(float startZ)
    {
        _entries.Clear();
        _startZ = startZ;
        _frame = 0;
        version++;
    }

    /// <summary>On to the first grid frame at or past <paramref name="carZ"/> (never back), then drops what is passed.</summary>
    public void AdvanceTo(float carZ)
    {
        long target = (long)MathF.Ceiling((carZ - _startZ) / (FrameTime * _car.speed));
        if (_frame < target) version++;
        while (_frame < target)
        {
            _frame++;
            float pz = z;
            // In place: the entries are large structs, copying each out and back costs more than its move.
            var entries = CollectionsMarshal.AsSpan(_entries);
            for (int i = 0; i < entries.Length; i++) Move(ref entries[i].o, pz);
        }
        float behind = z - TrafficReader.Behind;
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].o.position.Z + _entries[i].o.boxSize.Z < behind) { _entries.RemoveAt(i); version++; }
    }

    /// <summary>One frame of a car, as <see cref="NpcController"/> moves it on a guarded road (the player has moved first).</summary>
    private void Move(ref Obstacle o, float playerZ)
    {
        var movement = NpcMotion.Forward(o.speed, FrameTime);
        if (o.motion == ObstacleMotion.PoliceFromRoad)
        {
            int side = o.signal.Step(o.position, new Vector3(PoliceSignal.RoadMiddle, 0, playerZ), o.speed, _car.speed, FrameTime);
            movement = NpcMotion.Swerve(movement, side, o.speed, FrameTime);
            o.rotation = NpcMotion.Turn(o.rotation, movement, FrameTime);
        }
        o.position += movement;
    }

    /// <summary>Adds a car at its place on the road alone (<paramref name="o"/> already there) as number <paramref name="id"/>.</summary>
    public void Add(in Obstacle o, NpcController? live, int id, bool parked)
    {
        _entries.Add(new Entry { o = o, live = live, serial = live?.resets ?? 0, id = id, parked = parked });
        version++;
    }

    /// <summary>Takes car number <paramref name="id"/> off (if it is still on).</summary>
    public void Remove(int id)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].id == id) { _entries.RemoveAt(i); version++; return; }
    }

    public int IdAt(int i) => _entries[i].id;

    /// <summary>The index of the newest traffic car (not a parked one), or −1.</summary>
    public int NewestTraffic()
    {
        int best = -1;
        for (int i = 0; i < _entries.Count; i++)
            if (!_entries[i].parked && (best < 0 || _entries[i].id > _entries[best].id)) best = i;
        return best;
    }

    /// <summary>The game's car behind entry i, while it is still that placing of it.</summary>
    public NpcController? LiveOf(int i)
    {
        var e = _entries[i];
        return e.live != null && e.live.resets == e.serial ? e.live : null;
    }

    /// <summary>
    /// The question for the solver: this shadow's car at its place (its sideways position is not asked), and every car
    /// (or only the parked ones). Police boxes are a frame's sideways swerve wider on each side (the game's frames
    /// start their swerve up to a frame apart from the grid's).
    /// </summary>
    public void Fill(TrafficTable table, bool parkedOnly = false)
    {
        table.Clear();
        var car = _car;
        car.z = z;
        table.car = car;
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < entries.Length; i++)
        {
            if (parkedOnly && !entries[i].parked) continue;
            var o = entries[i].o;
            if (o.motion == ObstacleMotion.PoliceFromRoad)
                o.boxSize.X += 4f * MathF.Abs(o.speed) * FrameTime;
            if (!table.Add(o)) break;
        }
    }

    /// <summary>A car as the shadow keeps it: the game's car's box and motion, at <paramref name="at"/>.</summary>
    public static Obstacle ObstacleOf(NpcController npc, Vector3 at, Quaternion rotation)
    {
        var hit = npc.hitBox!;
        bool police = npc.isPolice && !npc.isStatic && npc.speed != 0f;
        return new Obstacle
        {
            position = at,
            rotation = rotation,
            boxCenter = hit.center,
            boxSize = hit.size,
            speed = npc.isStatic ? 0f : npc.speed,
            motion = police ? ObstacleMotion.PoliceFromRoad : ObstacleMotion.Straight,
            tag = npc.sceneObject.GetHashCode(),
            serial = npc.resets,
        };
    }
}
