/*
 * Feeds ConfigLoader edited copies of the shipped configuration and checks what is refused and how
 * it is reported. ShippedConfigEdits.Apply takes "path=value" edits and returns the new text with
 * the line of the first edit, which the tests compare with the line in the message.
 * JsonLines.LineOf, which finds a line from a field path, is also tested directly on a small text.
 * Other tests hold the accepted edge values, compare the ConfigRanges tables with the record types
 * by reflection, and try unusable file paths. The template registry comes from a class fixture
 * shared by the tests.
 */
using System.Reflection;
using NearMiss.Game.Content;
using NearMiss.Game.Core;

namespace NearMiss.Game.Tests.Content;

/// <summary>
/// What start-up refuses in a configuration: the shipped file with one value (or two) changed, each naming the
/// file, the line and the field, and for a number the range it must lie in.
/// </summary>
public sealed class ConfigValidationTests : IClassFixture<ShippedTemplates>
{
    /// <summary>
    /// xUnit makes a new test object for each case but one ShippedTemplates for the class, so the
    /// cases share this registry and must not change it.
    /// </summary>
    private readonly ShippedTemplates _templates;

    public ConfigValidationTests(ShippedTemplates templates) => _templates = templates;

    /// <summary>
    /// One character past the limit, taken from ConfigRanges so that it stays just too long if the
    /// limit moves. The row using it spells out 201 and 200, so that row must be changed along with
    /// MaxText.
    /// </summary>
    private static readonly string LongText = new('x', ConfigRanges.MaxText + 1);

    /// <summary>Field named in the message, a piece of its reason, then the edits (the first one's line is the line expected).</summary>
    public static TheoryData<string, string, string[]> BrokenConfigs => new()
    {
        // null rows and fields
        { "car", "null where a list of cars is needed", new[] { "car=null" } },
        { "car[1]", "null where a record is needed", new[] { "car[1]=null" } },
        { "car[0].info", "null where a text is needed", new[] { "car[0].info=null" } },
        { "adSetting", "null where an object is needed", new[] { "adSetting=null" } },
        { "stage", "null where a list of records is needed", new[] { "stage=null" } },
        { "stage[0]", "null where a record is needed", new[] { "stage[0]=null" } },
        { "weather[0]", "null where a record is needed", new[] { "weather=[null]" } },
        { "road[4]", "null where a record is needed", new[] { "road[4]=null" } },
        { "building[1].buildingList", "null where a list of templates is needed", new[] { "building[1].buildingList=null" } },
        { "building[0].buildingList[2]", "null where a template name is needed", new[] { "building[0].buildingList[2]=null" } },
        { "npc[2]", "null where a record is needed", new[] { "npc[2]=null" } },
        { "npc[2].npcList", "null where a list of templates is needed", new[] { "npc[2].npcList=null" } },
        { "npc[2].npcList[1]", "null where a template name is needed", new[] { "npc[2].npcList[1]=null" } },
        { "preload", "null where a list of templates is needed", new[] { "preload=null" } },
        { "preload[0]", "null where a template name is needed", new[] { "preload=[null]" } },
        { "preload[7]", "null where a template name is needed", new[] { "preload[7]=null" } },
        { "七日登陆奖励", "null where a list of reward days is needed", new[] { "七日登陆奖励=null" } },
        { "七日登陆奖励[3]", "null where a record is needed", new[] { "七日登陆奖励[3]=null" } },
        { "七日登陆奖励[2].desc", "null where a text is needed", new[] { "七日登陆奖励[2].desc=null" } },
        // empty or overlong lists
        { "road", "0 records, too few", new[] { "road=[]" } },
        { "npc", "0 records, too few", new[] { "npc=[]" } },
        { "building", "0 records, too few", new[] { "building=[]" } },
        { "npc[1].npcList", "0 templates, too few", new[] { "npc[1].npcList=[]" } },
        { "car", "0 cars, too few", new[] { "car=[]" } },
        { "car", "6 cars, too many", new[] { "car=" + SixCars } },
        { "七日登陆奖励", "8 reward days, too many", new[] { "七日登陆奖励=" + EightDays } },
        { "car[2].info", "201 characters long (allowed up to 200)", new[] { $"car[2].info=\"{LongText}\"" } },
        // numbers the game cannot use
        { "每跑多少米出一次建筑", "is 0, out of range (allowed range 10 to 1000)", new[] { "每跑多少米出一次建筑=0" } },
        { "每跑多少米出一次建筑", "is -50, out of range (allowed range 10 to 1000)", new[] { "每跑多少米出一次建筑=-50" } },
        { "每跑多少米出一次检查站", "is 0, out of range (allowed range 100 to 100000)", new[] { "每跑多少米出一次检查站=0" } },
        { "npc[4].每次刷几辆", "is 1000000, out of range (allowed range 0 to 10)", new[] { "npc[4].每次刷几辆=1000000" } },
        { "npc[0].每跑多少米尝试一次刷怪", "is 0, out of range (allowed range 1 to 1000000)", new[] { "npc[0].每跑多少米尝试一次刷怪=0" } },
        { "npc[3].NPC车左右抖动率", "is -1, out of range (allowed range 0 to 100)", new[] { "npc[3].NPC车左右抖动率=-1" } },
        { "npc[3].纵向间距", "is 0, out of range (allowed range 1 to 100)", new[] { "npc[3].纵向间距=0" } },
        { "路面宽度", "is -4, out of range (allowed range 2 to 100)", new[] { "路面宽度=-4" } },
        { "路面含减速带宽度", "is -16, out of range (allowed range 2 to 100)", new[] { "路面含减速带宽度=-16" } },
        { "car[1].前进速度", "too large to hold as a 32-bit number (allowed range 1 to 1000)", new[] { "car[1].前进速度=1e39" } },
        { "car[1].前进速度", "is 1E+30, out of range (allowed range 1 to 1000)", new[] { "car[1].前进速度=1e30" } },
        { "car[0].前进速度", "is 0, out of range (allowed range 1 to 1000)", new[] { "car[0].前进速度=0" } },
        { "car[2].前进速度", "is -90, out of range (allowed range 1 to 1000)", new[] { "car[2].前进速度=-90" } },
        { "car[0].MaxHP1", "is 0, out of range (allowed range above 0 up to 10000)", new[] { "car[0].MaxHP1=0" } },
        { "car[1].每秒加多少hp2", "is -5, out of range (allowed range 0 to 10000)", new[] { "car[1].每秒加多少hp2=-5" } },
        { "car[0].车辆碰撞宽度", "is -0.98, out of range (allowed range above 0 up to 10)", new[] { "car[0].车辆碰撞宽度=-0.98" } },
        { "手指灵敏度", "is 0, out of range (allowed range above 0 up to 100)", new[] { "手指灵敏度=0" } },
        { "回复速率", "is -2, out of range (allowed range above 0 up to 100)", new[] { "回复速率=-2" } },
        { "单位分数", "too large to hold as a 32-bit number (allowed range any finite number)", new[] { "单位分数=-1e39" } },
        { "奖励分", "is 100000, out of range (allowed range 0 to 1000)", new[] { "奖励分=100000" } },
        { "弯道难度向极限每周目逼近百分之多少", "is 10, out of range (allowed range 0 to 1)", new[] { "弯道难度向极限每周目逼近百分之多少=10" } },
        { "adSetting.插屏广告触发概率", "is 140, out of range (allowed range 0 to 100)", new[] { "adSetting.插屏广告触发概率=140" } },
        { "adSetting.插屏广告超过多少米才触发", "is -1, out of range (allowed range 0 or more)", new[] { "adSetting.插屏广告超过多少米才触发=-1" } },
        { "weather[2].groundColor[1]", "green is 1.5, out of range (allowed range 0 to 1)", new[] { "weather[2].groundColor=[0.5, 1.5, 0.2, 1]" } },
        { "weather[5].skyOffset", "is 1E+30, out of range (allowed range -1000 to 1000)", new[] { "weather[5].skyOffset=1e30" } },
        { "road[2].radius", "too large to hold as a 32-bit number", new[] { "road[2].radius=-1e39" } },
        { "road[2].length", "is -10, out of range (allowed range 0 to 100000)", new[] { "road[2].length=-10" } },
        { "七日登陆奖励[1].reviveTimes", "is -3, out of range (allowed range 0 to 100)", new[] { "七日登陆奖励[1].reviveTimes=-3" } },
        // distance keys
        { "road[0].distance", "is 0, out of range (allowed range above 0 up to 100000000)", new[] { "road[0].distance=0" } },
        { "npc[4].distance", "is -8000, out of range", new[] { "npc[4].distance=-8000" } },
        { "stage[3].distance", "3200 is also the distance of stage[0]", new[] { "stage[3].distance=3200" } },
        // values that depend on each other
        { "路面含减速带宽度", "less than the paved road width 12", new[] { "路面含减速带宽度=10" } },
        { "car[1].车辆碰撞宽度", "not narrower than the paved road width 8", new[] { "car[1].车辆碰撞宽度=9", "路面宽度=8" } },
        { "在多远的地方刷检查站", "not shorter than the checkpoint interval 300", new[] { "在多远的地方刷检查站=400", "每跑多少米出一次检查站=300" } },
        // the mission table
        { "missions[0].kind", "\"flying\" is not a mission kind (one of nearMissBurst, ", new[] { "missions[0].kind=\"flying\"" } },
        { "missions[0].kind", "\"3\" is not a mission kind", new[] { "missions[0].kind=\"3\"" } },
        { "missions[4].kind", "null where a text is needed", new[] { "missions[4].kind=null" } },
        { "missions[2].target", "is 0, out of range (allowed range 1 to 1000000)", new[] { "missions[2].target=0" } },
        { "missions[3].minLevel", "is 0, out of range (allowed range 1 to 10000)", new[] { "missions[3].minLevel=0" } },
        { "missions[1].maxLevel", "the last level 2 is below the first level 3", new[] { "missions[1].maxLevel=2", "missions[1].minLevel=3" } },
        { "missions[0].within", "a near-miss burst needs a time window above 0 seconds", new[] { "missions[0].within=0" } },
        { "missions[0].perLevel", "at most 20 near misses at any level", new[] { "missions[0].perLevel=1" } },
        { "missions", "only 2 entries apply at driver level 1", new[] { "missions=" + TwoMissions } },
        { "missions", "only 2 entries apply at driver level 3", new[] { "missions=" + ThreeMissionsToLevelTwo } },
    };

    /// <summary>
    /// A pattern, not JSON yet: MAX has to be replaced by a number first. A maxLevel of 0 means the
    /// entry has no last level, as the level 3 case below relies on.
    /// </summary>
    private const string Mission = "{ \"kind\": \"jumps\", \"target\": 2, \"within\": 0, \"minLevel\": 1, \"maxLevel\": MAX, \"perLevel\": 0 }";

    /// <summary>
    /// Both entries run from level 1 without end, so the shortage already shows at driver level 1,
    /// the level named in the expected message.
    /// </summary>
    private static string TwoMissions => "[" + string.Join(", ", Enumerable.Repeat(Mission.Replace("MAX", "0"), 2)) + "]";

    /// <summary>Three entries up to level 2, and only two of them go on past it.</summary>
    private static string ThreeMissionsToLevelTwo => "[" + Mission.Replace("MAX", "2") + ", " + Mission.Replace("MAX", "0") + ", " + Mission.Replace("MAX", "0") + "]";

    /// <summary>
    /// Gives just the info text and leaves the numbers at their defaults, so the length of the list
    /// is what gets refused.
    /// </summary>
    private static string SixCars => "[" + string.Join(", ", Enumerable.Repeat("{ \"info\": \"a car\" }", 6)) + "]";

    /// <summary>
    /// Each day is complete in itself, so the refusal is about having eight of them. The shipped
    /// table has seven.
    /// </summary>
    private static string EightDays => "[" + string.Join(", ", Enumerable.Repeat("{ \"cardId\": 0, \"reviveTimes\": 1, \"desc\": \"a day\" }", 8)) + "]";

    [Theory]
    [MemberData(nameof(BrokenConfigs))]
    public void A_broken_configuration_is_refused_at_start_up_naming_file_line_and_field(string field, string reason, string[] edits)
    {
        // The line belongs to the first edit, so in rows with two edits the one for the reported
        // field must come first. For example, the car width 9 stands before the road width 8
        // because the message names the car.
        var (json, line) = ShippedConfigEdits.Apply(edits);
        var e = Assert.Throws<ContentException>(() => ConfigLoader.Parse(json, "my/config.json", _templates.registry));
        // The closing quote and colon are part of the prefix, so the whole path has to match:
        // "car[1]" would not pass for "car[1].前进速度".
        Assert.StartsWith($"my/config.json: line {line}: field \"{field}\": ", e.Message);
        // The table holds a fragment of the reason, which lets a row leave out wording it does not
        // care about, such as the full list of mission kinds.
        Assert.Contains(reason, e.Message);
        // The message has to stay on one line even when the refused value is long or the JSON
        // around it spans several lines.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_shipped_configuration_and_the_edge_of_every_range_pass()
    {
        // The untouched file goes first: if it fails, the edits below are not to blame.
        ConfigLoader.Parse(ShippedConfigEdits.shippedText, "config.json", _templates.registry);
        // Several of these edits depend on each other. The road widths are both 2, which is
        // allowed because the outer width may equal the paved one but not be less. All three cars
        // are then set to 1.9, since a car must be narrower than the paved road. Raising a car to
        // 2 or dropping one of the three edits could turn this into a refusal.
        var (json, _) = ShippedConfigEdits.Apply("每跑多少米出一次建筑=10", "在多远的地方刷建筑=500", "npc[4].每次刷几辆=10",
            "npc[0].每次刷几辆=0", "car[0].前进速度=1000", "car[1].前进速度=1", "路面宽度=2", "路面含减速带宽度=2",
            "car[0].车辆碰撞宽度=1.9", "car[1].车辆碰撞宽度=1.9", "car[2].车辆碰撞宽度=1.9", "弯道难度向极限每周目逼近百分之多少=1",
            "preload=[]", "stage[0].checkPoint=null", "weather[0].groundColor=[0, 1, 0, 0]",
            "road[1].radius=0", "七日登陆奖励=[{ \"cardId\": 10, \"reviveTimes\": 0, \"desc\": \"\" }]");
        // One parse covers all the edits together, so a failure here has to be traced through the
        // message, which names the field.
        var cfg = ConfigLoader.Parse(json, "config.json", _templates.registry);
        Assert.Null(cfg.stage[0].checkPoint);   // a stretch without a checkpoint layout is allowed
        Assert.Equal(10, cfg.七日登陆奖励[0].cardId); // a car number without a car only stores an unlock
        (json, _) = ShippedConfigEdits.Apply("七日登陆奖励=[]");
        // An empty reward list is accepted, while null in the same place is refused by the table
        // above: a list may be empty but must be a list.
        Assert.Empty(ConfigLoader.Parse(json, "config.json", _templates.registry).七日登陆奖励);
        // No missions at all switches them off; a burst at its largest and the level bounds pass.
        (json, _) = ShippedConfigEdits.Apply("missions=[]");
        Assert.Empty(ConfigLoader.Parse(json, "config.json", _templates.registry).missions);
        (json, _) = ShippedConfigEdits.Apply("missions[0].target=20", "missions[0].within=60", "missions[1].maxLevel=10000", "missions[1].target=1000000");
        // 20 is the ceiling quoted by the refusal for missions[0].perLevel, so a target equal to
        // it has to pass. The value is read back to show that the edit reached the config.
        Assert.Equal(20, ConfigLoader.Parse(json, "config.json", _templates.registry).missions[0].target);
    }

    [Fact]
    public void A_list_left_out_is_reported_at_the_line_of_its_record()
    {
        // The record's first field is "distance", on the line after the record's opening brace.
        var (json, distanceLine) = ShippedConfigEdits.Apply("npc[1].distance=1600", "npc[1].npcList=~");
        // The value "~" takes the field out of the text. The distance edit comes first just to
        // learn a line number, because a field that is gone has no line of its own to return.
        var e = Assert.Throws<ContentException>(() => ConfigLoader.Parse(json, "c.json", _templates.registry));
        // One is subtracted to get from the distance field up to the opening brace. A list left
        // out counts as empty, hence "0 templates" and not the message about null.
        Assert.StartsWith($"c.json: line {distanceLine - 1}: field \"npc[1].npcList\": 0 templates, too few", e.Message);

        // A table left out entirely has no line of its own: the top of the file.
        (json, _) = ShippedConfigEdits.Apply("奖励分=10", "building=~");
        // The first edit merely gives Apply a field that still has a line; its number is
        // discarded, and the refusal is caused by the missing table.
        e = Assert.Throws<ContentException>(() => ConfigLoader.Parse(json, "c.json", _templates.registry));
        Assert.StartsWith("c.json: line 1: field \"building\": 0 records, too few", e.Message);
    }

    [Theory]
    [InlineData("car", 3)]
    [InlineData("car[1]", 3)]
    [InlineData("car[2]", 5)]
    [InlineData("car[2].info", 5)]
    [InlineData("car[2].前进速度", 5)]                 // left out: the record's line
    [InlineData("weather[0].groundColor[1]", 7)]
    [InlineData("weather[0].groundColor[2]", 8)]
    [InlineData("weather[1].distance", 9)]            // after a value of the same name in an earlier record
    [InlineData("building", 1)]                       // not in the text at all
    public void A_value_is_found_on_its_line_by_its_path(string path, int line)
    {
        const string text = "{\n" +
                            "  // the cars\n" +
                            "  \"car\": [ { \"info\": \"a\" }, null,\n" +
                            "    /* the third */\n" +
                            "    { \"info\": \"x\" } ],\n" +
                            "  \"weather\": [ { \"distance\": 5, \"groundColor\": [0,\n" +
                            "      0,\n" +
                            "      2] },\n" +
                            "    { \"distance\": 6 } ]\n" +
                            "}";
        Assert.Equal(line, JsonLines.LineOf(text, path));
    }

    /// <summary>Every number of every configuration record has its range in the one table.</summary>
    [Fact]
    public void Every_numeric_field_of_the_configuration_has_a_range()
    {
        // Pairs each record type with the field names its range table covers. Weather ranges are
        // kept per colour channel, so "groundColor[1]" is cut at the bracket to match the field
        // groundColor. StageConfig and BuildingSectionConfig have empty lists, which holds as long
        // as they declare no numeric field of their own; a new one there needs a range table and
        // an entry here.
        var tables = new (Type type, IEnumerable<string> fields)[]
        {
            (typeof(GameConfig), ConfigRanges.game.Select(r => r.field)),
            (typeof(ADSetting), ConfigRanges.ad.Select(r => r.field)),
            (typeof(CarConfig), ConfigRanges.car.Select(r => r.field)),
            (typeof(DistanceConfig), ConfigRanges.record.Select(r => r.field)),
            (typeof(NpcConfig), ConfigRanges.npc.Select(r => r.field)),
            (typeof(RoadConfig), ConfigRanges.road.Select(r => r.field)),
            (typeof(WeatherConfig), ConfigRanges.weather.Select(r => r.field.Split('[')[0])),
            (typeof(LoginRewardConfig), ConfigRanges.reward.Select(r => r.field)),
            (typeof(StageConfig), Array.Empty<string>()),
            (typeof(BuildingSectionConfig), Array.Empty<string>()),
        };
        foreach (var (type, fields) in tables)
        {
            // A set, so the several channel entries of one colour collapse into a single name.
            var covered = fields.ToHashSet();
            // DeclaredOnly leaves an inherited field to the entry of the type that declares it, so
            // it is not demanded again for each derived record. Public fields of type float, int
            // or Color are considered; a field of another numeric type would need adding to this
            // filter to be noticed.
            var numeric = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(f => f.FieldType == typeof(float) || f.FieldType == typeof(int) || f.FieldType == typeof(NearMiss.Platform.Color));
            // Adding a numeric field without a range fails here with its type and name, for
            // example "CarConfig.x has no range".
            foreach (var f in numeric) Assert.True(covered.Contains(f.Name), $"{type.Name}.{f.Name} has no range");
        }
    }

    [Fact]
    public void A_configuration_path_that_is_not_a_readable_file_is_one_clear_message()
    {
        // The random name keeps parallel or repeated runs apart. The folder must really exist,
        // because the first case passes the folder itself as the configuration path.
        var dir = Path.Combine(Path.GetTempPath(), "nearmiss-cfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var e = Assert.Throws<ContentException>(() => ConfigLoader.Load(dir, _templates.registry));
            // Compared in full, so the path must stand at the start and nothing may be added after
            // the reason.
            Assert.Equal($"{dir} is a folder, not a configuration file", e.Message);

            // An empty path gets a message of its own instead of the exception that the file
            // functions would raise for it.
            e = Assert.Throws<ContentException>(() => ConfigLoader.Load("", _templates.registry));
            Assert.Contains("no configuration file given", e.Message);

            var big = Path.Combine(dir, "big.json");
            // One character over the limit. The text is blank and so not valid JSON either, yet
            // the size is what has to be reported.
            File.WriteAllText(big, new string(' ', ConfigLoader.MaxFileChars + 1));
            e = Assert.Throws<ContentException>(() => ConfigLoader.Load(big, _templates.registry));
            Assert.Contains("is larger than 8 MB", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
