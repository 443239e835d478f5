using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Objects;
using NearMiss.Game.World;
using NearMiss.Platform;

namespace NearMiss.Game.Pilot;

/// <summary>
/// Looks at the road ahead each frame: the live traffic cars the road manager has spawned, and the parked cars,
/// ramps and coins of the checkpoints it has placed, each as a <see cref="RoadThing"/> in one preallocated array.
/// The parts of a checkpoint layout are looked up once per clone and kept, so a frame allocates nothing.
/// </summary>
public sealed class RoadScan
{
    public const int Capacity = 256;
    /// <summary>Things further behind the car than this are of no interest.</summary>
    public const float Behind = 12f;
    /// <summary>A police car swerves while it is between these distances ahead of the player.</summary>
    public const float SwerveNear = 30f, SwerveFar = 60f;

    private readonly RoadThing[] _things = new RoadThing[Capacity];
    private readonly Dictionary<SceneObject, CheckpointParts> _checkpoints = new();
    private readonly List<NpcController> _npcScratch = new();
    private readonly List<JumpPlatform> _rampScratch = new();

    public int count { get; private set; }
    public ReadOnlySpan<RoadThing> things => _things.AsSpan(0, count);
    internal RoadThing[] buffer => _things;

    private sealed class CheckpointParts
    {
        public NpcController[] cars = Array.Empty<NpcController>();
        public JumpPlatform[] ramps = Array.Empty<JumpPlatform>();
        public BoxCollider?[] rampBoxes = Array.Empty<BoxCollider?>();
        public BoxCollider?[] coinBoxes = Array.Empty<BoxCollider?>();
    }

    /// <summary>Collects what lies between <see cref="Behind"/> behind the car and <paramref name="ahead"/> in front.</summary>
    public void Collect(PlayerController pc, float carSpeed, float ahead)
    {
        count = 0;
        var road = pc.roadManager;
        var car = pc.transform.position;
        float zLo = car.Z - Behind, zHi = car.Z + ahead;

        var npcs = road.npcObjects;
        for (int i = 0; i < npcs.Count; i++)
        {
            var o = npcs[i];
            if (!o.activeInHierarchy) continue;
            var npc = o.GetComponent<NpcController>();
            if (npc != null) AddTraffic(npc, car, carSpeed, zLo, zHi);
        }

        var cps = road.checkPointObjects;
        for (int i = 0; i < cps.Count; i++)
        {
            var o = cps[i];
            if (!o.activeInHierarchy) continue;
            var parts = PartsOf(o);
            for (int k = 0; k < parts.cars.Length; k++)
                if (parts.cars[k].sceneObject.activeInHierarchy) AddTraffic(parts.cars[k], car, carSpeed, zLo, zHi);
            for (int k = 0; k < parts.ramps.Length; k++) AddRamp(parts, k, zLo, zHi);
        }
    }

    private CheckpointParts PartsOf(SceneObject checkpoint)
    {
        if (_checkpoints.TryGetValue(checkpoint, out var parts)) return parts;
        parts = new CheckpointParts();
        _npcScratch.Clear();
        checkpoint.GetComponentsInChildren(true, _npcScratch);
        parts.cars = _npcScratch.ToArray();
        _npcScratch.Clear();
        _rampScratch.Clear();
        checkpoint.GetComponentsInChildren(true, _rampScratch);
        parts.ramps = _rampScratch.ToArray();
        _rampScratch.Clear();
        parts.rampBoxes = new BoxCollider?[parts.ramps.Length];
        parts.coinBoxes = new BoxCollider?[parts.ramps.Length];
        for (int k = 0; k < parts.ramps.Length; k++)
        {
            parts.rampBoxes[k] = parts.ramps[k].GetComponent<BoxCollider>();
            parts.coinBoxes[k] = parts.ramps[k].coin?.GetComponent<BoxCollider>();
        }
        _checkpoints[checkpoint] = parts;
        return parts;
    }

    private void AddTraffic(NpcController npc, Vector3 car, float carSpeed, float zLo, float zHi)
    {
        if (npc.isDead || count >= Capacity) return;
        var hit = npc.hitBox;
        if (hit == null || !hit.enabled) return;
        ref var t = ref _things[count];
        if (!Bounds(hit, ref t) || t.zMax < zLo || t.zMin > zHi) return;
        t.kind = RoadThingKind.Traffic;
        t.speedZ = npc.speed;
        t.ramp = -1;
        t.nearBy = 0;
        var near = npc.nearBy;
        if (near != null && near.enabled)
        {
            RoadThing n = default;
            if (Bounds(near, ref n)) t.nearBy = MathF.Max(0, MathF.Min(t.xMin - n.xMin, n.xMax - t.xMax));
        }
        t.driftLeft = t.driftRight = 0;
        if (npc.isPolice && !npc.isStatic) PoliceDrift(npc, car, carSpeed, ref t);
        count++;
    }

    /// <summary>
    /// A police car swerves sideways at its speed while it is 30 to 60 ahead: away from the player's x with a
    /// positive speed, toward it with a negative one. One that goes away gets the room it may still take added
    /// on the side it goes; one that comes toward the car stops on the car's line wherever the car goes, so it is
    /// left where it is: the planner sees it come level once it has stopped swerving (30 ahead, about a third of
    /// a second before it arrives), which is time enough to step aside.
    /// </summary>
    private static void PoliceDrift(NpcController npc, Vector3 car, float carSpeed, ref RoadThing t)
    {
        var p = npc.transform.position;
        float closing = carSpeed - npc.speed;
        if (closing <= 0.1f) return;
        float dz = p.Z - car.Z;
        float tNear = (dz - SwerveNear) / closing;
        if (tNear <= 0) return;
        float tFar = MathF.Max(0, (dz - SwerveFar) / closing);
        float room = MathF.Abs(npc.speed) * (tNear - tFar);
        float dx = p.X - car.X;
        if (npc.speed <= 0) return;
        // Away from the player: whichever side the car keeps to, it goes to the other.
        if (dx >= 0) t.driftRight = room; else t.driftLeft = room;
    }

    private void AddRamp(CheckpointParts parts, int k, float zLo, float zHi)
    {
        var jp = parts.ramps[k];
        var box = parts.rampBoxes[k];
        if (box == null || !jp.sceneObject.activeInHierarchy || count >= Capacity) return;
        ref var t = ref _things[count];
        if (!Bounds(box, ref t) || t.zMax < zLo || t.zMin > zHi) return;
        t.kind = RoadThingKind.Ramp;
        t.speedZ = 0;
        t.nearBy = t.driftLeft = t.driftRight = 0;
        t.ramp = -1;
        int rampIndex = count++;

        var coinBox = parts.coinBoxes[k];
        if (coinBox == null || !coinBox.sceneObject.activeInHierarchy || count >= Capacity) return;
        ref var c = ref _things[count];
        if (!Bounds(coinBox, ref c)) return;
        c.kind = RoadThingKind.Coin;
        c.speedZ = 0;
        c.nearBy = c.driftLeft = c.driftRight = 0;
        c.ramp = rampIndex;
        count++;
    }

    /// <summary>The world-aligned box around a collider's oriented box; false for a collider that is not in play.</summary>
    internal static bool Bounds(BoxCollider box, ref RoadThing t)
    {
        var m = box.transform.localToWorldMatrix;
        var c = Vector3.Transform(box.center, m);
        var h = box.size * 0.5f;
        float hx = MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z;
        float hy = MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z;
        float hz = MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z;
        if (!float.IsFinite(c.X + c.Z + hx + hz)) return false;
        t.xMin = c.X - hx; t.xMax = c.X + hx;
        t.yMin = c.Y - hy; t.yMax = c.Y + hy;
        t.zMin = c.Z - hz; t.zMax = c.Z + hz;
        return true;
    }
}
