/*
 * Sets out the numeric ranges and list sizes a configuration must keep to, as data rather than as
 * checks. A range row joins a field's name, built with nameof so that a rename carries over, to a
 * delegate that reads the value as a double, a Limits made by one of the statically imported
 * factories, and the reason for the bounds. A size row carries a plain minimum and maximum with a
 * reason for each end. A range row sees one record and compares one value with constants, so a
 * rule relating two fields or two records cannot be expressed as a row. The bounds lean on one
 * another across tables, so a change to one can invalidate the arithmetic behind another.
 */
using NearMiss.Game.Content.UI;
using NearMiss.Game.Core;
using static NearMiss.Game.Content.Limits;

namespace NearMiss.Game.Content;

/// <summary>
/// Every number of the configuration with the values the game can use, in one table per record kind. The
/// checks in <see cref="ConfigValidator"/> read these tables; nothing else decides a range. Bounds are chosen
/// so that no value inside them can hang, crash or overflow the game, and so that the shipped content sits
/// comfortably inside.
/// </summary>
internal static class ConfigRanges
{
    /// <summary>Upper bound of record distances: beyond any run (27 hours at the top speed), where a 32-bit position still resolves a few metres.</summary>
    public const double FarAway = 100_000_000;

    /// <summary>Upper bound of health values: keeps health arithmetic and the police car's distance (which follows hp1) in sight.</summary>
    public const double MaxHealth = 10_000;

    /// <summary>
    /// Above refuses its lower bound and Between accepts it: a steering gain of 0 fails while a
    /// drain of 0 passes. Some pairs pass row by row and still clash, such as a checkpoint interval
    /// of 100 with a spawn distance of 500, or a paved width of 100 inside a total width of 2, so
    /// those relations need a check of their own. Finite still refuses NaN and infinity. The curve
    /// approach is a fraction, so 0.1 passes and 10, meant as ten percent, fails.
    /// </summary>
    public static readonly NumberRule<GameConfig>[] game =
    {
        new(nameof(GameConfig.手指灵敏度), "steering follow rate", c => c.手指灵敏度, Above(0, 100),
            "the share of the gap to the steering target closed per second; 0 freezes the car sideways, 60 already closes it in one frame"),
        new(nameof(GameConfig.移动粒度), "steering gain", c => c.移动粒度, Above(0, 100),
            "0 disables steering, a negative gain reverses it"),
        new(nameof(GameConfig.单位分数), "unit score", c => c.单位分数, Finite,
            "read by nothing; only kept finite"),
        new(nameof(GameConfig.在多远的地方刷怪), "traffic spawn distance", c => c.在多远的地方刷怪, Between(20, 500),
            "traffic appears at least a few car lengths ahead, and on the road that is laid out ahead (always 500 m or more)"),
        new(nameof(GameConfig.路面含减速带宽度), "road width with rumble strips", c => c.路面含减速带宽度, Between(2, 100),
            "the steering target is kept within it; it must hold the paved road (checked below)"),
        new(nameof(GameConfig.路面宽度), "paved road width", c => c.路面宽度, Between(2, 100),
            "the car must fit on it; the autopilot plans over it in 10 cm steps, so 100 m keeps that plan small"),
        new(nameof(GameConfig.减速带上每米扣多少HP1), "hp1 lost per metre on the rumble strip", c => c.减速带上每米扣多少HP1, Between(0, MaxHealth),
            "a negative drain would heal; the top ends any run at once"),
        new(nameof(GameConfig.每跑多少米出一次检查站), "checkpoint interval", c => c.每跑多少米出一次检查站, Between(100, 100_000),
            "a checkpoint layout spans about 100 m; 0 divides by zero in the stage bar and the spawn test"),
        new(nameof(GameConfig.在多远的地方刷检查站), "checkpoint spawn distance", c => c.在多远的地方刷检查站, Between(20, 500),
            "ahead of the car and on the road laid out ahead; it must be shorter than the checkpoint interval (checked below)"),
        new(nameof(GameConfig.每跑多少米出一次建筑), "building interval", c => c.每跑多少米出一次建筑, Between(10, 1000),
            "0 hangs the road reset; at 10 m and a spawn distance of 500 m a reset places 50 blocks at once"),
        new(nameof(GameConfig.在多远的地方刷建筑), "building spawn distance", c => c.在多远的地方刷建筑, Between(0, 500),
            "at most the road laid out ahead; with the interval's lower bound it caps the blocks placed at a reset"),
        new(nameof(GameConfig.回复速率), "crash slow-down recovery rate", c => c.回复速率, Above(0, 100),
            "0 leaves the game in slow motion for good after a crash, a negative rate runs time backwards"),
        new(nameof(GameConfig.无敌提前多远减速), "shield boost lead", c => c.无敌提前多远减速, Between(0, 100_000),
            "metres before the shield ends that its boost ends"),
        new(nameof(GameConfig.奖励分), "points per combo step", c => c.奖励分, Between(0, 1000),
            "a combo scores steps × this; the top keeps the score far from the integer limit in any run"),
        new(nameof(GameConfig.复活次数上限), "number of revives per run", c => c.复活次数上限, Between(0, 100),
            "each revive is offered once per game over"),
        new(nameof(GameConfig.弯道半径极限), "curve radius limit", c => c.弯道半径极限, Between(0, 100_000),
            "the radius bends approach round after round; below 1 the road is drawn straight"),
        new(nameof(GameConfig.直道不抖极限), "straight-road limit", c => c.直道不抖极限, Between(0, 100_000),
            "metres of straight road each stretch approaches round after round"),
        new(nameof(GameConfig.弯道难度向极限每周目逼近百分之多少), "curve approach per round", c => c.弯道难度向极限每周目逼近百分之多少, Between(0, 1),
            "a fraction, not a percentage: 0.1 moves bends a tenth of the way to their limits each round"),
    };

    /// <summary>
    /// AtLeast leaves the top open, yet Limits.Allows tests for a finite number first, so 1000000
    /// passes and infinity does not. The chance runs from 0 to 100, so 0.5 here is half a percent,
    /// unlike the curve approach in the game table, where 0.5 is a half.
    /// </summary>
    public static readonly NumberRule<ADSetting>[] ad =
    {
        new(nameof(ADSetting.插屏广告超过多少米才触发), "interstitial distance", a => a.插屏广告超过多少米才触发, AtLeast(0),
            "metres a run must have gone before an interstitial is considered"),
        new(nameof(ADSetting.插屏广告触发概率), "interstitial chance", a => a.插屏广告触发概率, Between(0, 100),
            "a percentage"),
    };

    /// <summary>
    /// The health maxima exclude 0 while the regain rates include it, so a car may regain nothing
    /// but cannot start with an empty bar. The 16 days in the speed row come from 2,147,483,647 /
    /// 1500, about 1.43 million seconds. A width of 10 passes here even though the paved road may
    /// be only 2 wide, which is why that pair is compared separately.
    /// </summary>
    public static readonly NumberRule<CarConfig>[] car =
    {
        new(nameof(CarConfig.前进速度), "forward speed", c => c.前进速度, Between(1, 1000),
            "metres per second; 0 stands still and a negative speed drives backwards; at 1000 (1500 with the shield boost) the score needs 16 days to reach the integer limit"),
        new(nameof(CarConfig.MaxHP1), "hp1 maximum", c => c.MaxHP1, Above(0, MaxHealth),
            "a run starts with full bars and ends when one falls below 0"),
        new(nameof(CarConfig.MaxHP2), "hp2 maximum", c => c.MaxHP2, Above(0, MaxHealth),
            "a run starts with full bars and ends when one falls below 0"),
        new(nameof(CarConfig.每秒加多少hp1), "hp1 regained per second", c => c.每秒加多少hp1, Between(0, MaxHealth),
            "a negative rate would drain instead"),
        new(nameof(CarConfig.每秒加多少hp2), "hp2 regained per second", c => c.每秒加多少hp2, Between(0, MaxHealth),
            "a negative rate would drain instead"),
        new(nameof(CarConfig.无敌多远), "shield distance", c => c.无敌多远, Between(0, 100_000),
            "metres the shield lasts"),
        new(nameof(CarConfig.车辆碰撞宽度), "collision width", c => c.车辆碰撞宽度, Above(0, 10),
            "the car's hit box; it must be narrower than the paved road (checked below)"),
    };

    /// <summary>
    /// Holds the distance alone; the traffic, road and weather tables below leave it out, so their
    /// records need this table as well as their own. 0 is refused and 100,000,000 is accepted,
    /// where neighbouring 32-bit floats lie 8 apart. The order of records and repeated distances
    /// are beyond what a row can see.
    /// </summary>
    public static readonly NumberRule<DistanceConfig>[] record =
    {
        new(nameof(DistanceConfig.distance), "distance", r => r.distance, Above(0, FarAway),
            "a record governs the stretch up to its distance; tables read with rounds repeat after their last distance, which must be positive"),
    };

    /// <summary>
    /// Jitter is in hundredths, so 100 shifts the pitch by 1 m either way around 2.48 m, giving the
    /// 1.48 to 3.48 m in the reason. The figure of 550 cars is 500 m / 5 m = 100 spawns of 1 to 10
    /// cars, 5.5 on average. It rests on the spawn distance limit in the game table too, so raising
    /// either bound raises the load.
    /// </summary>
    public static readonly NumberRule<NpcConfig>[] npc =
    {
        new(nameof(NpcConfig.NPC车左右抖动率), "traffic side jitter", n => n.NPC车左右抖动率, Between(0, 100),
            "hundredths of a metre per lane step; up to 100 the lane pitch stays between 1.48 and 3.48 m, so lanes never merge or swap"),
        new(nameof(NpcConfig.每跑多少米尝试一次刷怪), "traffic spawn interval", n => n.每跑多少米尝试一次刷怪, Between(1, 1_000_000),
            "metres between traffic spawns (never below 5 in play); a large value switches traffic off"),
        new(nameof(NpcConfig.每次刷几辆), "number of cars per spawn", n => n.每次刷几辆, Between(0, 10),
            "1 to this many cars per spawn, no two in a row in one lane: ten fill the five lanes twice; with a spawn every 5 m (where every record's interval ends after a few rounds) and the longest spawn distance that is some 550 cars ahead"),
        new(nameof(NpcConfig.纵向间距), "spacing of a spawn's cars", n => n.纵向间距, Between(1, 100),
            "metres between successive cars of one spawn"),
    };

    /// <summary>
    /// The radius is signed, so its range is symmetric around 0, whereas the curve radius limit in
    /// the game table takes no negative value. A length of 0 passes, and whether a bend fits
    /// between its record and the one before is not something these rows can tell.
    /// </summary>
    public static readonly NumberRule<RoadConfig>[] road =
    {
        new(nameof(RoadConfig.radius), "bend radius", r => r.radius, Between(-100_000, 100_000),
            "its sign gives the side; below 1 the road is drawn straight"),
        new(nameof(RoadConfig.length), "bend length", r => r.length, Between(0, 100_000),
            "metres of bend before the record's distance"),
    };

    /// <summary>
    /// The colour is one array in the JSON but is checked as four rows, each with its index in the
    /// name, so a message can say groundColor[2] in the form ConfigLoader.PathOf writes.
    /// ColorConverter checks only that there are three or four numbers, so [2, 0, 0] is read
    /// without complaint and it is the [0] row that refuses it. An alpha left out is read as 1 and
    /// passes.
    /// </summary>
    public static readonly NumberRule<WeatherConfig>[] weather =
    {
        new(nameof(WeatherConfig.skyOffset), "sky offset", w => w.skyOffset, Between(-1000, 1000),
            "a texture offset; whole numbers wrap round, so larger values only lose precision"),
        new(nameof(WeatherConfig.groundColor) + "[0]", "ground colour's red", w => w.groundColor.r, Between(0, 1), "colours are fractions"),
        new(nameof(WeatherConfig.groundColor) + "[1]", "ground colour's green", w => w.groundColor.g, Between(0, 1), "colours are fractions"),
        new(nameof(WeatherConfig.groundColor) + "[2]", "ground colour's blue", w => w.groundColor.b, Between(0, 1), "colours are fractions"),
        new(nameof(WeatherConfig.groundColor) + "[3]", "ground colour's alpha", w => w.groundColor.a, Between(0, 1), "colours are fractions"),
    };

    /// <summary>
    /// The car number's range is the whole of the 32-bit integers, which a double holds exactly, so
    /// no such integer is refused. The cap on revives applies to one entry and not to the sum: two
    /// days of 100 each pass.
    /// </summary>
    public static readonly NumberRule<LoginRewardConfig>[] reward =
    {
        new(nameof(LoginRewardConfig.cardId), "car number", r => r.cardId, Between(int.MinValue, int.MaxValue),
            "any car number: 0 or less unlocks none, a number without a configured car stores an unlock nothing reads"),
        new(nameof(LoginRewardConfig.reviveTimes), "number of revives granted", r => r.reviveTimes, Between(0, 100),
            "bonus revives pile up in the preferences; a negative grant would take them away"),
    };

    /// <summary>The highest driver level the game counts to; a target is checked at it.</summary>
    public const int MaxMissionLevel = 10_000;

    /// <summary>Most near misses one burst mission asks for (the tracker keeps that many times).</summary>
    public const int MaxBurst = 20;

    /// <summary>
    /// At the far corner of these bounds a target reaches 1,000,000 + 10,000 × 9,999 = 100,990,000,
    /// about a twentieth of the integer limit; redo this sum before raising target, perLevel or
    /// MaxMissionLevel. Because 0 stands for no last level, maxLevel may lie below minLevel, and a
    /// first level of 5 with a last level of 3 passes both rows.
    /// </summary>
    public static readonly NumberRule<MissionConfig>[] mission =
    {
        new(nameof(MissionConfig.target), "target", m => m.target, Between(1, 1_000_000),
            "a count, metres or points one run can reach; 0 would be done before the run starts"),
        new(nameof(MissionConfig.within), "time window", m => m.within, Between(0, 60),
            "seconds of game time a near-miss burst must fit in; other kinds leave it 0"),
        new(nameof(MissionConfig.minLevel), "first level", m => m.minLevel, Between(1, MaxMissionLevel),
            "driver levels start at 1"),
        new(nameof(MissionConfig.maxLevel), "last level", m => m.maxLevel, Between(0, MaxMissionLevel),
            "0: no last level"),
        new(nameof(MissionConfig.perLevel), "target step per level", m => m.perLevel, Between(0, 10_000),
            "the target grows by this for each level above the first; with the other bounds it stays far below the integer limit"),
    };

    // ---------------------------------------------------------------- how many entries

    public static readonly CountRule missionCount = new(nameof(GameConfig.missions), "missions", 0, 200,
        "none switches missions off", "a mission is drawn from the entries of the driver's level");

    /// <summary>
    /// The arguments after the two names are minimum, maximum, why not fewer, why not more. Each
    /// pair shares a type, so swapping them still compiles and gives a wrong limit or a misleading
    /// reason. An empty list is refused here, unlike for missions, rewards and preload.
    /// </summary>
    public static readonly CountRule cars = new(nameof(GameConfig.car), "cars", 1, 5,
        "a run needs a car", "the car selection screen has room for five tabs");

    /// <summary>Each of the five distance-keyed tables.</summary>
    public static CountRule Table(string field) => new(field, "records", 1, 1000,
        "a lookup starts from the table's last record",
        "tables are scanned several times a frame and sorted once by insertion");

    /// <summary>The templates of one traffic or building record.</summary>
    public static CountRule Templates(string field) => new(field, "templates", 1, 1000,
        "a spawn picks one of them", "more than the game's templates many times over");

    /// <summary>
    /// The maximum follows the constant of the screen builder, but the number in the reason is
    /// fixed text and has to be edited by hand if that constant changes.
    /// </summary>
    public static readonly CountRule rewards = new(nameof(GameConfig.七日登陆奖励), "reward days", 0, LoginRewardScreenBuilder.MaxDays,
        "none means no reward is ever offered", "the reward screen shows seven days");

    /// <summary>
    /// The limit counts entries rather than distinct templates, so a name listed three times takes
    /// three of the 2000 places.
    /// </summary>
    public static readonly CountRule preload = new(nameof(GameConfig.preload), "templates", 0, 2000,
        "none leaves the pool to fill during the first run", "each entry is an object made before the start screen shows");

    /// <summary>Texts shown on the screens: a car's description and a reward day's.</summary>
    public const int MaxText = 200;
}
