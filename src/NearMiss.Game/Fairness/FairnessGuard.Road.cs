using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Objects;
using NearMiss.Platform;

namespace NearMiss.Game.Fairness;

/// <summary>
/// The guard that judges from the road alone (the daily road). Each car is judged on a <see cref="ShadowRoad"/>,
/// the road's traffic as its spawn marks place it, one for every car of the configuration (their speeds set the
/// traffic's spacing): a car is let on where it takes no sideways position away from which the road ahead had a
/// way on at the moment it appears (<see cref="EscapeSolver.SolveFromEverywhere"/>), and where it gives
/// <see cref="MinWarningSeconds"/> to a car dead ahead of it. The road starts empty, every position with a way on;
/// no car ever takes one away, so a player who has a way on keeps one, wherever they drive. Neither the player's
/// car nor the player's driving enters the question, so every player gets the same road.
/// </summary>
public sealed partial class FairnessGuard
{
    /// <summary>Metres of start positions a car may take away and still count as taking none (float rounding).</summary>
    public const float StartTolerance = 1e-3f;

    /// <summary>The run's road is judged from the road alone (set by the start of a daily run, cleared at the start screen).</summary>
    public bool fromRoad { get; set; }

    private ShadowRoad[] _shadows = Array.Empty<ShadowRoad>();
    // One solver per shadow: a shadow's questions come in runs about the same road, and a solver reuses what it
    // predicted for the boxes it was last asked about (all made for the main solver's frame time).
    private EscapeSolver[] _shadowSolvers = Array.Empty<EscapeSolver>();
    private float[] _before = Array.Empty<float>();
    private readonly TrafficTable _roadTable = new();
    private readonly List<NpcController> _parkedScratch = new(64);

    /// <summary>A run on a road judged from the road alone starts at <paramref name="startZ"/>: no traffic on the shadows.</summary>
    public void BeginRoad(PlayerController pc, float startZ)
    {
        var cfg = pc.gameConfig;
        if (_shadows.Length != cfg.car.Length)
        {
            var box = pc.GetComponent<BoxCollider>();
            var center = box?.center ?? new Vector3(0, 0.4f, 0);
            var size = box?.size ?? new Vector3(1f, 0.8f, 2.3f);
            _shadows = new ShadowRoad[cfg.car.Length];
            for (int i = 0; i < _shadows.Length; i++) _shadows[i] = new ShadowRoad(cfg, cfg.car[i], center, size);
            _before = new float[_shadows.Length];
            _knownStarts = new float[_shadows.Length];
            _knownVersion = new int[_shadows.Length];
            _beforeLo = new float[_shadows.Length][];
            _beforeHi = new float[_shadows.Length][];
            _beforeCount = new int[_shadows.Length];
            for (int k = 0; k < _shadows.Length; k++) { _beforeLo[k] = new float[64]; _beforeHi[k] = new float[64]; }
        }
        foreach (var s in _shadows) s.Reset(startZ);
        Array.Fill(_knownVersion, -1);
        _nextId = 0;
    }

    private int _nextId;
    // Per shadow: the starts covered by its traffic as it stood at version _knownVersion (−1: none known).
    private float[] _knownStarts = Array.Empty<float>();
    private int[] _knownVersion = Array.Empty<int>();

    private EscapeQuery RoadQuery()
    {
        var q = EscapeQuery.Free;
        q.margin = SideMargin;
        q.roadMargin = ShadowRoad.RoadSlack;
        return q;
    }

    /// <summary>
    /// The spawner placed car <paramref name="index"/> of a group whose mark is <paramref name="mark"/>
    /// (<paramref name="lead"/> ahead of where the shadow's car is then, <paramref name="spacing"/> between the group's
    /// cars) in <paramref name="lane"/> with jitter <paramref name="jitter"/>. True: keep it (perhaps moved); false: leave it out.
    /// </summary>
    public bool AdmitOnRoad(NpcController npc, int lane, int jitter, float mark, float lead, int index, float spacing)
    {
        var pc = _player;
        if (pc == null || pc.gameState != GameState.PLAYING || _shadows.Length == 0) return true;
        carsChecked++;
        Ready(pc);
        var q = RoadQuery();
        for (int k = 0; k < _shadows.Length; k++)
        {
            // The next car of a group meets the shadow as the last admission left it (no frame on, nothing off):
            // its starts are those that admission's solve already found.
            _shadows[k].AdvanceTo(mark - lead);
            _before[k] = _shadows[k].version == _knownVersion[k] ? _knownStarts[k] : SolveShadowAt(k, mark - lead, q).startsCovered;
        }
        var t = npc.transform;
        var live = t.position;
        float z = mark + index * spacing;
        for (int step = 0; step < 9; step++)
        {
            int offset = (step + 1) / 2 * (step % 2 == 1 ? -1 : 1);
            int l = lane + offset;
            if (l < 0 || l > 4) continue;
            float x = l * (jitter / 100f + RoadLanes.LanePitch) + RoadLanes.FirstLaneX;
            var o = ShadowRoad.ObstacleOf(npc, new Vector3(x, 0, z), Quaternion.Identity);
            if (!FairOnRoad(o, q)) continue;
            t.position = new Vector3(x, live.Y, live.Z);
            int id = _nextId++;
            for (int k = 0; k < _shadows.Length; k++)
            {
                _shadows[k].Add(o, npc, id, parked: false);
                // FairOnRoad solved shadow k with o as its last row, which is what Fill gives now, unless Fill
                // widens o (a police car) or the table was full.
                bool same = o.motion != ObstacleMotion.PoliceFromRoad && _shadows[k].count <= EscapeSolver.MaxObstacles;
                _knownVersion[k] = same ? _shadows[k].version : -1;
                _knownStarts[k] = ShadowSolver(k).startsCovered;
            }
            if (l != lane) carsMoved++;
            return true;
        }
        carsLeftOut++;
        return false;
    }

    /// <summary>Shadow <paramref name="k"/> moved on to <paramref name="at"/> and solved from everywhere, as it stands.</summary>
    private EscapeSolver SolveShadowAt(int k, float at, EscapeQuery q)
    {
        var s = _shadows[k];
        s.AdvanceTo(at);
        s.Fill(_roadTable);
        var solver = ShadowSolver(k);
        solver.SolveFromEverywhere(_roadTable, q);
        return solver;
    }

    /// <summary>Shadow <paramref name="k"/>'s solver (after <see cref="Ready"/>).</summary>
    private EscapeSolver ShadowSolver(int k)
    {
        if (_shadowSolvers.Length != _shadows.Length)
        {
            _shadowSolvers = new EscapeSolver[_shadows.Length];
            for (int i = 0; i < _shadowSolvers.Length; i++) _shadowSolvers[i] = new EscapeSolver(_solver!.frameTime);
        }
        return _shadowSolvers[k];
    }

    /// <summary>With <paramref name="o"/> on every shadow: no start lost that was there, and warning enough dead ahead of it.</summary>
    private bool FairOnRoad(in Obstacle o, EscapeQuery q)
    {
        for (int k = 0; k < _shadows.Length; k++)
        {
            var solver = ShadowSolver(k);
            _shadows[k].Fill(_roadTable);
            if (!_roadTable.Add(o)) return false;
            solver.SolveFromEverywhere(_roadTable, q);
            if (solver.startsCovered < _before[k] - StartTolerance) return false;
            // The car alone, met by a car standing dead ahead of it that keeps its line as long as it can.
            ref var car = ref _roadTable.car;
            car.x = car.prevX = car.target = o.position.X;
            if (!WarningMeter.AtLeast(solver, _roadTable, _roadTable.count - 1, MinWarningSeconds, SideMargin)) return false;
        }
        return true;
    }

    /// <summary>
    /// The spawner placed checkpoint layout <paramref name="layout"/> at <paramref name="placedZ"/> for the mark
    /// <paramref name="mark"/> (<paramref name="lead"/> ahead of the shadow's car). Its parked cars join the shadows
    /// at the mark. The layout is as designed, so it may take away positions of its own; should it together with the
    /// traffic take away one that neither takes alone, the traffic is taken back, newest first, until it does not.
    /// </summary>
    public void CheckpointOnRoad(SceneObject layout, float placedZ, float mark, float lead)
    {
        var pc = _player;
        if (pc == null || _shadows.Length == 0) return;
        Ready(pc);
        var q = RoadQuery();
        for (int k = 0; k < _shadows.Length; k++)
            _beforeCount[k] = SolveShadowAt(k, mark - lead, q).CopyStarts(_beforeLo[k], _beforeHi[k]);
        _parkedScratch.Clear();
        layout.GetComponentsInChildren(false, _parkedScratch);
        foreach (var npc in _parkedScratch)
        {
            if (npc.hitBox == null || !npc.hitBox.enabled) continue;
            var p = npc.transform.position;
            var o = ShadowRoad.ObstacleOf(npc, new Vector3(p.X, p.Y, p.Z - placedZ + mark), npc.transform.rotation);
            int id = _nextId++;
            foreach (var s in _shadows) s.Add(o, npc, id, parked: true);
        }
        _parkedScratch.Clear();
        for (int k = 0; k < _shadows.Length; k++)
        {
            var s = _shadows[k];
            var solver = ShadowSolver(k);
            // What the layout alone leaves of the starts the traffic left.
            s.Fill(_roadTable, parkedOnly: true);
            solver.SolveFromEverywhere(_roadTable, q);
            float target = solver.StartsWithin(_beforeLo[k], _beforeHi[k], _beforeCount[k]);
            while (true)
            {
                s.Fill(_roadTable);
                solver.SolveFromEverywhere(_roadTable, q);
                if (solver.startsCovered >= target - StartTolerance) break;
                int newest = s.NewestTraffic();
                if (newest < 0) break;
                TakeBackEverywhere(pc, s.IdAt(newest), s.LiveOf(newest));
            }
        }
    }

    private float[][] _beforeLo = Array.Empty<float[]>(), _beforeHi = Array.Empty<float[]>();
    private int[] _beforeCount = Array.Empty<int>();

    private void TakeBackEverywhere(PlayerController pc, int id, NpcController? live)
    {
        foreach (var s in _shadows) s.Remove(id);
        carsLeftOut++;
        carsTakenBack++;
        if (live != null && live.sceneObject.activeSelf && !live.isDead) pc.roadManager.TakeBack(live.sceneObject);
    }
}
