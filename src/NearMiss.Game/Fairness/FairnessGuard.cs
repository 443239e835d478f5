using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Objects;

namespace NearMiss.Game.Fairness;

/// <summary>
/// Fair traffic: the spawner asks it about every traffic car it places. A car that would leave the player no path
/// round the traffic (from where the car is now, steering as the game allows), or that matters and gives less than
/// <see cref="MinWarningSeconds"/> to react, is moved to the nearest lane where it does neither, or left out. Cars
/// that leave a path are not touched, and the random draws are the same either way, so the road is the plain one
/// with its walls taken out. While it is on, police cars show their swerve before they make it
/// (<see cref="PoliceSignal"/>). Off by default; the setting turns it on for every run, <see cref="forced"/> for
/// the runs that must be fair whatever the setting says. A run that starts with it on, and every daily run, is
/// judged from the road alone (<see cref="fromRoad"/>, FairnessGuard.Road.cs); the questions asked from the
/// player's car here serve a guard turned on in the middle of a run.
/// </summary>
public sealed partial class FairnessGuard : IFairTraffic
{
    /// <summary>The least warning a car that matters must give, in seconds of game time.</summary>
    public const float MinWarningSeconds = 1.0f;
    /// <summary>Extra room the guard keeps round boxes, sideways and along the road (the spawn happens mid-frame).</summary>
    public const float SideMargin = 0.05f, RoadMargin = 1.0f;

    private PlayerController? _player;
    private EscapeSolver? _solver;
    private readonly TrafficTable _table = new();
    private readonly TrafficReader _reader = new();

    /// <summary>On for this run whatever the setting says (the daily road sets it).</summary>
    /// <summary>The guard of the player's car (every car built with the game's content has one).</summary>
    public static FairnessGuard Of(PlayerController pc) => (FairnessGuard)pc.fairnessGuard;

    public bool forced { get; set; }

    public bool enabled => fromRoad || forced || (_player?.settings.fairTraffic ?? false);

    /// <summary>Cars asked about, moved to another lane, and left out since the game was built.</summary>
    public int carsChecked { get; private set; }
    public int carsMoved { get; private set; }
    public int carsLeftOut { get; private set; }

    public void Attach(PlayerController player) => _player = player;

    private readonly List<NpcController> _admitted = new();

    /// <summary>
    /// At the end of the player's frame, once everything has moved: the question asked at the spawn again, now
    /// exactly as the frame stands (the spawn came in its middle). Should the cars admitted then leave no path
    /// after all, they are taken back, newest first, before the frame they appeared in 200 m ahead is drawn.
    /// <paramref name="prevX"/> is the car's x before this frame's ease.
    /// </summary>
    public void Recheck(float prevX)
    {
        var pc = _player;
        if (pc == null || fromRoad) return;
        if (_checkpointPlaced) Ready(pc);
        bool checkpoint = _checkpointPlaced;
        _checkpointPlaced = false;
        if (checkpoint && _admitted.Count == 0) AdmitAllTraffic(pc);
        if (_admitted.Count == 0 || pc.gameState != GameState.PLAYING || _solver == null)
        {
            _admitted.Clear();
            return;
        }
        var q = EscapeQuery.Free;
        q.margin = SideMargin;
        for (int i = _admitted.Count - 1; i >= 0; i--)
        {
            _table.car = TrafficReader.Car(pc, prevX, pc.engine.time.unscaledDeltaTime);
            _reader.ReadTraffic(pc, _table);
            if (_solver.Solve(_table, q)) break;
            var npc = _admitted[i];
            if (!npc.sceneObject.activeSelf || npc.isDead) continue;
            pc.roadManager.TakeBack(npc.sceneObject);
            carsLeftOut++;
            carsTakenBack++;
        }
        _admitted.Clear();
    }

    private bool _checkpointPlaced;

    /// <summary>
    /// The spawner placed a checkpoint layout (its parked cars are not asked about one by one): the end of the frame
    /// checks the road again, and should there be no path, the traffic is taken back newest first until there is.
    /// </summary>
    public void CheckpointPlaced() => _checkpointPlaced = true;

    private void AdmitAllTraffic(PlayerController pc)
    {
        var npcs = pc.roadManager.npcObjects;
        for (int i = 0; i < npcs.Count; i++)
        {
            var npc = npcs[i].GetComponent<NpcController>();
            if (npc != null) _admitted.Add(npc);
        }
    }

    /// <summary>Cars taken back by <see cref="Recheck"/> (also counted in <see cref="carsLeftOut"/>).</summary>
    public int carsTakenBack { get; private set; }

    /// <summary>
    /// The spawner has just placed <paramref name="npc"/> in <paramref name="lane"/> with the lane jitter
    /// <paramref name="jitter"/> (hundredths of a metre per lane step). True: keep it (perhaps moved); false: leave it out.
    /// </summary>
    public bool Admit(NpcController npc, int lane, int jitter)
    {
        var pc = _player;
        if (pc == null || pc.gameState != GameState.PLAYING) return true;
        carsChecked++;
        Ready(pc);
        var t = npc.transform;
        var start = t.position;
        for (int step = 0; step < 9; step++)
        {
            // The car's own lane first, then the nearest others, left before right.
            int offset = (step + 1) / 2 * (step % 2 == 1 ? -1 : 1);
            int l = lane + offset;
            if (l < 0 || l > 4) continue;
            t.position = new Vector3(l * (jitter / 100f + RoadLanes.LanePitch) + RoadLanes.FirstLaneX, start.Y, start.Z);
            if (!Fair(pc, npc)) continue;
            if (l != lane) carsMoved++;
            _admitted.Add(npc);
            return true;
        }
        t.position = start;
        carsLeftOut++;
        return false;
    }

    private void Ready(PlayerController pc) =>
        _solver ??= new EscapeSolver(pc.engine.time.unscaledDeltaTime > 0 ? pc.engine.time.unscaledDeltaTime : 1f / 60f);

    /// <summary>With <paramref name="npc"/> where it stands: a path round everything, and enough warning for it.</summary>
    private bool Fair(PlayerController pc, NpcController npc)
    {
        var solver = _solver!;
        // Asked in the middle of the player's frame: its target is set and its ease still to come, so start from
        // where that ease puts it (the traffic has not moved yet this frame; the road margin covers that).
        var car = TrafficReader.Car(pc, pc.transform.position.X, pc.engine.time.unscaledDeltaTime);
        car.x = PlayerMotion.EaseX(car.prevX, car.target, pc.engine.time.deltaTime, car.sensitivity);
        _table.car = car;
        _reader.ReadTraffic(pc, _table);
        int index = -1;
        for (int i = 0; i < _table.count; i++)
            if (_table.obstacles[i].tag == npc.sceneObject.GetHashCode()) index = i;
        var q = EscapeQuery.Free;
        q.margin = SideMargin;
        q.roadMargin = RoadMargin;
        if (!solver.Solve(_table, q)) return false;
        if (index < 0) return true;
        return WarningMeter.AtLeast(solver, _table, index, MinWarningSeconds, SideMargin);
    }
}
