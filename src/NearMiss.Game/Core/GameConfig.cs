using NearMiss.Platform;

namespace NearMiss.Game.Core;

/// <summary>
/// All tuning of the game: steering, road, scoring, health and spawning constants, the cars, the interstitial
/// settings, the login rewards, the five distance-keyed tables and the templates to warm up. Loaded from
/// content/config.json; the field names are the JSON keys.
/// </summary>
public sealed class GameConfig
{
    /// <summary>The shipped configuration file, content/config.json beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "config.json");

    /// <summary>Lateral follow rate of the car toward its steering target.</summary>
    public float 手指灵敏度 = 10;
    /// <summary>Drag (fraction of the screen width) × road width × this = steering target change.</summary>
    public float 移动粒度 = 2;
    /// <summary>Unit score; carried in the asset, read by nothing.</summary>
    public float 单位分数 = 2;
    /// <summary>How far ahead of the car traffic is spawned.</summary>
    public float 在多远的地方刷怪 = 200;
    /// <summary>Road width including the rumble strips; the steering target stays within ±half of it.</summary>
    public float 路面含减速带宽度 = 16;
    /// <summary>Width of the paved road; beyond ±half of it the car is on the rumble strip.</summary>
    public float 路面宽度 = 12;
    /// <summary>hp1 lost per whole metre driven on the rumble strip.</summary>
    public float 减速带上每米扣多少HP1 = 0.6f;
    /// <summary>A checkpoint every this many metres; also the stage length of the HUD's progress bar.</summary>
    public float 每跑多少米出一次检查站 = 1600;
    /// <summary>How far ahead of the car checkpoints are spawned.</summary>
    public float 在多远的地方刷检查站 = 250;
    /// <summary>A road-side building section every this many metres.</summary>
    public float 每跑多少米出一次建筑 = 50;
    /// <summary>How far ahead of the car buildings are spawned.</summary>
    public float 在多远的地方刷建筑 = 200;
    /// <summary>Rate per second at which the crash slow-down recovers toward 1.</summary>
    public float 回复速率 = 2;
    /// <summary>The shield's speed boost ends this many metres before the shield.</summary>
    public float 无敌提前多远减速 = 100;
    /// <summary>Points per combo step.</summary>
    public int 奖励分 = 10;
    /// <summary>Revives per run.</summary>
    public int 复活次数上限 = 1;
    public ADSetting adSetting = new();
    public CarConfig[] car = Array.Empty<CarConfig>();
    public BuildingSectionConfig[] building = Array.Empty<BuildingSectionConfig>();
    public StageConfig[] stage = Array.Empty<StageConfig>();
    public NpcConfig[] npc = Array.Empty<NpcConfig>();
    public WeatherConfig[] weather = Array.Empty<WeatherConfig>();
    public RoadConfig[] road = Array.Empty<RoadConfig>();
    /// <summary>Radius that bends approach round after round.</summary>
    public float 弯道半径极限 = 50;
    /// <summary>Length that the straight part of each stretch approaches round after round.</summary>
    public float 直道不抖极限 = 200;
    /// <summary>Fraction by which bends move toward their limits with each completed round.</summary>
    public float 弯道难度向极限每周目逼近百分之多少 = 0.1f;
    /// <summary>The login reward, one record per day.</summary>
    public LoginRewardConfig[] 七日登陆奖励 = Array.Empty<LoginRewardConfig>();
    /// <summary>Templates of which one instance each is taken from the pool and given back at start-up.</summary>
    public List<SceneObject> preload = new();
    /// <summary>The missions a driver is given, three at a time, by driver level; none: no missions.</summary>
    public MissionConfig[] missions = Array.Empty<MissionConfig>();
}

/// <summary>One selectable car.</summary>
public sealed class CarConfig
{
    public string info = "the car";
    /// <summary>Forward speed, units per second.</summary>
    public float 前进速度 = 90;
    public float MaxHP1 = 100;
    public float MaxHP2 = 100;
    /// <summary>hp1 regained per second.</summary>
    public float 每秒加多少hp1 = 15;
    /// <summary>hp2 regained per second.</summary>
    public float 每秒加多少hp2 = 5;
    /// <summary>Metres of forward travel the shield lasts.</summary>
    public float 无敌多远 = 600;
    /// <summary>Width of the car's trigger box.</summary>
    public float 车辆碰撞宽度 = 0.98f;
}

/// <summary>Interstitial advertisement settings.</summary>
public sealed class ADSetting
{
    /// <summary>An interstitial is considered only past this many metres.</summary>
    public float 插屏广告超过多少米才触发 = 1800;
    /// <summary>Chance in percent (compared with a random 0..99, inclusive).</summary>
    public float 插屏广告触发概率 = 40;
}

/// <summary>One day of the seven-day login reward.</summary>
public sealed class LoginRewardConfig
{
    /// <summary>Car unlocked by the day; 0 or less unlocks none.</summary>
    public int cardId;
    /// <summary>Revives granted by the day.</summary>
    public int reviveTimes;
    public string desc = "";
}
