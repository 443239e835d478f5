using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Pool;
using NearMiss.Platform;

namespace NearMiss.Game.World;

/// <summary>
/// Builds the world around the car: eight road sections of 100 m that leapfrog forward as the car passes them,
/// the four bending parameters of the world shader from the road table, sky and ground that follow the car.
/// Traffic, checkpoint and building spawning hook in at <see cref="arrivePos"/>.
/// </summary>
public sealed partial class RoadManager : Component, IRoad
{
    public const float ROAD_SECTION_LENGTH = 100.0f;
    public const float ROAD_SECTION_COUNT = 8.0f;

    public Transform roadSection = null!;
    public MeshRenderer? ground;
    public MeshRenderer? sky;
    private readonly GameUnit _buildingUnit = new();
    private readonly GameUnit _checkPointUnit = new();
    private readonly GameUnit _npcUnit = new();
    private readonly List<Transform> _roadList = new();
    private float _skyOffset;

    public IReadOnlyList<Transform> roadList => _roadList;
    /// <summary>The road manager the player's car drives on.</summary>
    public static RoadManager Of(PlayerController player) => (RoadManager)player.roadManager;

    /// <summary>The game this road belongs to: its tables, random streams and pool.</summary>
    private GameContext game => engine.game;
    /// <summary>The player's car, the hub of the run (the road is only spawned on while it exists).</summary>
    private PlayerController player => engine.game.player!;
    public float skyOffset => _skyOffset;

    protected override void Awake() => InitRoad();

    private void InitRoad()
    {
        roadSection.sceneObject.AddComponent<CombineMesh>().batching = game.meshBatching;
        _roadList.Add(roadSection);
        for (int i = 1; i < (int)ROAD_SECTION_COUNT; i++)
        {
            var clone = engine.Instantiate(roadSection.sceneObject, roadSection.parent);
            // The clone already carries a copy of the section's batching component; a second one would only add
            // an empty batch root.
            if (clone.GetComponent<CombineMesh>() == null) clone.AddComponent<CombineMesh>().batching = game.meshBatching;
            clone.transform.position = new Vector3(0, 0, i * ROAD_SECTION_LENGTH);
            _roadList.Add(clone.transform);
        }
    }

    /// <summary>The car has reached this position: bend parameters, road streaming, then the spawn checks.</summary>
    public void arrivePos(Vector3 arrivePos)
    {
        var pc = engine.game.player;
        if (pc != null && pc.mainCamera != null && pc.mainCamera.enabled && !UpdateShader(arrivePos)) return;
        for (int i = 0; i < _roadList.Count; i++)
        {
            var s = _roadList[i];
            if (arrivePos.Z > s.position.Z + 200f)
            {
                s.position += new Vector3(0, 0, ROAD_SECTION_COUNT * ROAD_SECTION_LENGTH);
                break;
            }
        }
        SpawnChecks(arrivePos);
    }

    /// <summary>Curvature: the governing road record, hardened round by round toward the configured limits.</summary>
    private bool UpdateShader(Vector3 arrivePos)
    {
        var cfg = player.gameConfig;
        var rec = game.tables.GetConfigByDistance<RoadConfig>(arrivePos.Z, true, out int round, out float L);
        if (rec == null) return false;
        float t = 1f - MathF.Pow(1f - cfg.弯道难度向极限每周目逼近百分之多少, round);
        float R = Lerp(MathF.Abs(rec.radius), cfg.弯道半径极限, t);
        float S = rec.GetPrev()?.distance ?? 0f;
        float E = rec.distance + round * L;
        float B = Lerp(rec.length, rec.distance - S - cfg.直道不抖极限, t);
        var g = engine.shaderGlobals;
        g.SetGlobalFloat(ShaderNames.QStart, MathF.Max(arrivePos.Z, E - B));
        g.SetGlobalFloat(ShaderNames.QEnd, E);
        g.SetGlobalFloat(ShaderNames.QRadius, MathF.Abs(R));
        g.SetGlobalFloat(ShaderNames.QDir, rec.radius > 0 ? 1f : -1f);
        return true;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * MathX.Clamp01(t);

    /// <summary>Puts the world back to its start: curvature at 0 and sections at their start positions.</summary>
    public void Reset()
    {
        UpdateShader(Vector3.Zero);
        for (int i = 0; i < _roadList.Count; i++) _roadList[i].position = new Vector3(0, 0, i * ROAD_SECTION_LENGTH);
        ResetSpawns();
    }

    /// <summary>Sky and ground follow the car; the colours come from the weather table.</summary>
    public void UpdateWeacher(Vector3 pos, bool lerp)
    {
        if (ground != null)
        {
            var p = ground.transform.position;
            ground.transform.position = new Vector3(p.X, p.Y, pos.Z);
        }
        if (sky != null)
        {
            var p = sky.transform.position;
            sky.transform.position = new Vector3(pos.X, p.Y, pos.Z);
        }
        ApplyWeather(pos, lerp);
    }

    /// <summary>Each frame, in every state: sky and ground follow the car and the weather eases.</summary>
    protected override void LateUpdate()
    {
        var pc = engine.game.player;
        if (pc == null) return;
        UpdateWeacher(pc.transform.position, true);
    }
}
