using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Fairness;
using NearMiss.Game.Objects;
using NearMiss.Platform;

namespace NearMiss.Game.World;

public sealed partial class RoadManager
{

    private readonly List<NpcController> _npcScratch = new();
    private readonly List<JumpPlatform> _rampScratch = new();

    /// <summary>Objects spawned since start (traffic cars, checkpoints, building blocks), for reports.</summary>
    public int spawnedNpcs { get; private set; }
    public int spawnedCheckPoints { get; private set; }
    public int spawnedBuildings { get; private set; }
    public IReadOnlyList<SceneObject> npcObjects => _npcUnit.objList;
    public IReadOnlyList<SceneObject> checkPointObjects => _checkPointUnit.objList;
    public IReadOnlyList<SceneObject> buildingObjects => _buildingUnit.objList;
    /// <summary>A traffic car was placed on the road (and kept), where it now stands.</summary>
    public event Action<SceneObject>? trafficPlaced;

    /// <summary>The three spawn checks, in order: traffic, checkpoint, building.</summary>
    private void SpawnChecks(Vector3 p)
    {
        var cfg = player.gameConfig;
        float s = p.Z + cfg.在多远的地方刷怪;
        var npcRec = game.tables.GetConfigByDistance<NpcConfig>(s, true, out int round, out _);
        if (npcRec == null) return;
        int interval = npcRec.每跑多少米尝试一次刷怪 - 5 * round;
        if (interval < 5) interval = 5;
        if (player.fairnessGuard.fromRoad)
        {
            SpawnChecksOnRoad(p, s, interval);
            return;
        }
        if (CheckAdd(_npcUnit, s, interval) && !SpawnNpc(s, p)) return;

        s = p.Z + cfg.在多远的地方刷检查站;
        if (CheckAdd(_checkPointUnit, s, cfg.每跑多少米出一次检查站) && !SpawnCheckPoint(s)) return;

        s = p.Z + cfg.在多远的地方刷建筑;
        if (CheckAdd(_buildingUnit, s, cfg.每跑多少米出一次建筑)) SpawnBuilding(s, p);
    }

    /// <summary>The marks (interval multiples) of the traffic group and the checkpoint being placed, for a guard judging from the road alone.</summary>
    private float _npcMark, _checkPointMark;

    /// <summary>
    /// The three checks on a road judged from the road alone (a daily road, a run with fair traffic). Every mark
    /// the spawn positions crossed this frame is placed, traffic and checkpoints in the order the road has them
    /// (the order the player reaches them in), each exactly at its mark — where the road says, not where this
    /// frame's spawn position happens to be — so the placements are the same whatever the car, its speed, the
    /// frame time or a hitch. The daily road's random streams are one per use, so the order takes no draw from
    /// another; buildings stand on their interval's multiples in every mode.
    /// </summary>
    private void SpawnChecksOnRoad(Vector3 p, float s, int interval)
    {
        var cfg = player.gameConfig;
        int npcFrom = (int)(_npcUnit.lastPosZ / interval), npcTo = (int)(s / interval);
        _npcUnit.lastPosZ = s;
        float sc = p.Z + cfg.在多远的地方刷检查站;
        float every = cfg.每跑多少米出一次检查站;
        int cpFrom = (int)(_checkPointUnit.lastPosZ / every), cpTo = (int)(sc / every);
        _checkPointUnit.lastPosZ = sc;
        float npcLead = cfg.在多远的地方刷怪, cpLead = cfg.在多远的地方刷检查站;
        int n = npcFrom, c = cpFrom;
        while (n < npcTo || c < cpTo)
        {
            // The next mark the player reaches: a checkpoint goes first when its trigger point lies before the traffic's.
            bool checkPointNext = c < cpTo
                && (n >= npcTo || (c + 1) * every - cpLead < (n + 1) * (float)interval - npcLead);
            if (checkPointNext)
            {
                c++;
                _checkPointMark = c * every;
                if (!SpawnCheckPoint(_checkPointMark)) return;
            }
            else
            {
                n++;
                _npcMark = n * (float)interval;
                if (!SpawnNpc(_npcMark, p)) return;
            }
        }
        float sb = p.Z + cfg.在多远的地方刷建筑;
        float bi = cfg.每跑多少米出一次建筑;
        int bFrom = (int)(_buildingUnit.lastPosZ / bi), bTo = (int)(sb / bi);
        _buildingUnit.lastPosZ = sb;
        for (int b = bFrom + 1; b <= bTo; b++)
            if (!SpawnBuilding(b * bi, p)) return;
    }

    /// <summary>Passes once each time the spawn position crosses a multiple of the interval.</summary>
    private static bool CheckAdd(GameUnit unit, float offset, float interval)
    {
        int kNew = (int)(offset / interval);
        int kOld = (int)(unit.lastPosZ / interval);
        unit.lastPosZ = offset;
        return kNew - kOld > 0;
    }

    /// <summary>Gives back objects far enough behind (everything when <paramref name="arriveZ"/> is negative).</summary>
    private void backObjs(List<SceneObject> listObjs, float arriveZ, float condition)
    {
        for (int i = listObjs.Count - 1; i >= 0; i--)
        {
            var o = listObjs[i];
            if (arriveZ < 0 || arriveZ - o.transform.position.Z >= condition)
            {
                o.SetActive(false);
                game.objCache.backObj(o);
                listObjs.RemoveAt(i);
            }
        }
    }

    /// <summary>Traffic: one to N cars in different lanes, a spacing apart. False: a content error abandoned the frame's checks.</summary>
    private bool SpawnNpc(float posz, Vector3 arrivePos)
    {
        backObjs(_npcUnit.objList, arrivePos.Z, 10);
        var rec = game.tables.GetConfigByDistance<NpcConfig>(posz);
        if (rec == null) return false;
        if (rec.npcList.Count == 0 || rec.每次刷几辆 < 0 || rec.NPC车左右抖动率 < 0)
        {
            log.Error($"traffic record at {rec.distance} cannot spawn: it needs cars and non-negative counts");
            return false;
        }
        int lane = game.random.GetRandom(RandomUse.traffic, 0, 5);
        int count = game.random.GetRandom(RandomUse.traffic, 0, rec.每次刷几辆) + 1;
        for (int i = 0; i < count; i++)
        {
            var template = rec.npcList[game.random.GetRandom(RandomUse.traffic, 0, rec.npcList.Count)];
            var obj = game.objCache.getObj(template.sceneObject, true);
            var npc = obj.GetComponent<NpcController>()!;
            npc.ResetNpc();
            _npcUnit.objList.Add(obj);
            obj.transform.rotation = Quaternion.Identity;
            int j = game.random.GetRandom(RandomUse.traffic, -rec.NPC车左右抖动率, rec.NPC车左右抖动率);
            obj.transform.position = new Vector3(lane * (j / 100f + RoadLanes.LanePitch) + RoadLanes.FirstLaneX, 0, i * rec.纵向间距 + posz);
            obj.SetActive(true);
            // Fair traffic may move the car to another lane or leave it out; the draws below stay the same.
            var guard = FairnessGuard.Of(player);
            bool kept = !guard.enabled
                || (guard.fromRoad
                    ? guard.AdmitOnRoad(npc, lane, j, _npcMark, player.gameConfig.在多远的地方刷怪, i, rec.纵向间距)
                    : guard.Admit(npc, lane, j));
            if (!kept) TakeBack(obj);
            else
            {
                spawnedNpcs++;
                trafficPlaced?.Invoke(obj);
            }
            int next;
            do next = game.random.GetRandom(RandomUse.traffic, 0, 5); while (next == lane);
            lane = next;
        }
        return true;
    }

    /// <summary>A car placed by hand joins the traffic, as if spawned (for tests and tools).</summary>
    internal void LendTraffic(SceneObject obj) => _npcUnit.objList.Add(obj);

    /// <summary>Fair traffic leaves a spawned car out after all: off the road and back to the pool.</summary>
    public void TakeBack(SceneObject obj)
    {
        int at = _npcUnit.objList.LastIndexOf(obj);
        if (at < 0) return;
        obj.SetActive(false);
        game.objCache.backObj(obj);
        _npcUnit.objList.RemoveAt(at);
    }

    /// <summary>A checkpoint layout across the road; its cars are reset and its ramps show their coins again.</summary>
    private bool SpawnCheckPoint(float posz)
    {
        backObjs(_checkPointUnit.objList, posz, 20);
        var rec = game.tables.GetConfigByDistance<StageConfig>(posz);
        if (rec == null) return false;
        if (rec.checkPoint == null) return true; // a stretch without a layout
        var obj = game.objCache.getObj(rec.checkPoint.sceneObject, false);
        obj.SetActive(true);
        obj.transform.SetParent(transform, true);
        obj.transform.position = new Vector3(0, 0, posz);
        _npcScratch.Clear();
        obj.GetComponentsInChildren(false, _npcScratch);
        foreach (var npc in _npcScratch) npc.ResetNpc();
        _npcScratch.Clear();
        _rampScratch.Clear();
        obj.GetComponentsInChildren(false, _rampScratch);
        foreach (var ramp in _rampScratch) ramp.InitJumpPlatform();
        _rampScratch.Clear();
        _checkPointUnit.objList.Add(obj);
        spawnedCheckPoints++;
        var guard = FairnessGuard.Of(player);
        if (guard.fromRoad) guard.CheckpointOnRoad(obj, posz, _checkPointMark, player.gameConfig.在多远的地方刷检查站);
        else if (guard.enabled) guard.CheckpointPlaced();
        return true;
    }

    /// <summary>A road-side block on a multiple of the building interval, standing as designed or turned half round.</summary>
    private bool SpawnBuilding(float posz, Vector3 arrivePos)
    {
        var cfg = player.gameConfig;
        float interval = cfg.每跑多少米出一次建筑;
        backObjs(_buildingUnit.objList, arrivePos.Z, 0.5f * interval);
        var rec = game.tables.GetConfigByDistance<BuildingSectionConfig>(posz);
        if (rec == null) return false;
        if (rec.buildingList.Count == 0)
        {
            log.Error($"building record at {rec.distance} has no building blocks");
            return false;
        }
        var template = rec.buildingList[game.random.GetRandom(RandomUse.buildings, 0, rec.buildingList.Count)];
        var obj = game.objCache.getObj(template.sceneObject, true);
        obj.SetActive(true);
        obj.transform.position = new Vector3(0, 0, interval * MathF.Floor(posz / interval));
        obj.transform.rotation = game.random.GetRandom(RandomUse.buildings, 0, 2) == 0 ? HalfTurn : Quaternion.Identity;
        _buildingUnit.objList.Add(obj);
        spawnedBuildings++;
        return true;
    }

    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>At a reset: everything back to the pool (traffic, buildings, checkpoints), then the first blocks placed.</summary>
    private void ResetSpawns()
    {
        backObjs(_npcUnit.objList, -1, 0);
        backObjs(_buildingUnit.objList, -1, 0);
        backObjs(_checkPointUnit.objList, -1, 0);
        _npcUnit.lastPosZ = 0;
        _buildingUnit.lastPosZ = 0;
        _checkPointUnit.lastPosZ = 0;
        var cfg = player.gameConfig;
        int n = (int)MathF.Ceiling(cfg.在多远的地方刷建筑 / cfg.每跑多少米出一次建筑);
        for (int i = 0; i < n; i++)
            if (!SpawnBuilding(i * cfg.每跑多少米出一次建筑, Vector3.Zero)) break;
    }

    /// <summary>Ground colour and sky offset of the weather table, eased (or snapped) toward the record at the car.</summary>
    private void ApplyWeather(Vector3 pos, bool lerp)
    {
        var rec = game.tables.GetConfigByDistance<WeatherConfig>(pos.Z);
        if (rec == null) return;
        var groundMat = ground?.sharedMaterial;
        if (lerp)
        {
            float k = MathX.Clamp01(2f * time.deltaTime);
            if (groundMat != null) groundMat.color = Color.Lerp(groundMat.color, rec.groundColor, k);
            _skyOffset += (rec.skyOffset - _skyOffset) * k;
        }
        else
        {
            if (groundMat != null) groundMat.color = rec.groundColor;
            _skyOffset = rec.skyOffset;
        }
        if (sky?.sharedMaterial != null) sky.sharedMaterial.SetTextureOffset(ShaderNames.MainTex, new Vector2(_skyOffset, 0));
        weatherChanged?.Invoke(_skyOffset);
    }

    /// <summary>Told the sky offset after each weather step, so lighting and fog can follow the sky's mood.</summary>
    public Action<float>? weatherChanged;
}
