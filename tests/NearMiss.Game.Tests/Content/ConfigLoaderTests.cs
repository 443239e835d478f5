/*
 * Checks ConfigLoader from the outside through three entry points. Parse reads the text and
 * applies the checks, Read turns text into a config without them, and Load starts from a path.
 * Template names in the JSON are looked up in a TemplateRegistry, so the cases differ mainly in
 * which registry they pass: the session's own, an empty one, or one filled by hand. Refusals are
 * expected as a ContentException whose message lets a person find the fault.
 */
using NearMiss.Game.Content;
using NearMiss.Game.Objects;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Content;

public sealed class ConfigLoaderTests
{
    /// <summary>
    /// Read from the content folder beside the test binaries, so the build must copy config.json
    /// there; if it is absent, File.ReadAllText throws before the loader is reached.
    /// </summary>
    private static string ShippedConfig =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "config.json"));

    [Fact]
    public void The_shipped_configuration_loads_with_real_content()
    {
        using var g = new GameFixture();
        var cfg = ConfigLoader.Parse(ShippedConfig, "config.json", g.session.templates);
        Assert.True(cfg.car.Length >= 3);
        // Counts distinct triples of speed, hit points and recovery, so exactly three different
        // cars must exist. A fourth car could only repeat one of the triples.
        Assert.Equal(3, cfg.car.Select(c => (c.前进速度, c.MaxHP1, c.每秒加多少hp1)).Distinct().Count());
        Assert.Equal(7, cfg.七日登陆奖励.Length);
        Assert.NotEmpty(cfg.npc);
        Assert.NotEmpty(cfg.road);
        Assert.NotEmpty(cfg.stage);
        Assert.NotEmpty(cfg.weather);
        Assert.NotEmpty(cfg.building);
        Assert.Equal(16f, cfg.路面含减速带宽度);
        Assert.NotEmpty(cfg.preload);
        Assert.All(cfg.npc, r => Assert.NotEmpty(r.npcList));
        Assert.All(cfg.building, r => Assert.NotEmpty(r.buildingList));
        // Both properties must hold for the same NpcController: a police car with zero or positive
        // speed does not satisfy this.
        Assert.Contains(cfg.npc.SelectMany(r => r.npcList), n => n is NpcController { isPolice: true, speed: < 0 });
        Assert.Contains(cfg.road, r => r.radius > 0);
        Assert.Contains(cfg.road, r => r.radius < 0);
        Assert.True(cfg.weather.Select(w => w.groundColor).Distinct().Count() >= 4);
    }

    [Fact]
    public void Fields_left_out_keep_their_defaults()
    {
        // Read as it stands: a file this short is refused by the checks (no tables), see ConfigValidationTests.
        var cfg = ConfigLoader.Read("""{ "car": [ { "info": "x" } ] }""", "c.json", new TemplateRegistry());
        Assert.Equal(10f, cfg.手指灵敏度);
        Assert.Equal(0.6f, cfg.减速带上每米扣多少HP1);
        Assert.Equal(1800f, cfg.adSetting.插屏广告超过多少米才触发);
        Assert.Equal(90f, cfg.car[0].前进速度);
        Assert.Equal(0.98f, cfg.car[0].车辆碰撞宽度);
    }

    [Theory]
    // broken JSON: the line of the fault
    [InlineData("{\n  \"car\": [ {} ],\n  \"手指灵敏度\": ,\n}", 3, "手指灵敏度")]
    // a value of the wrong kind
    [InlineData("{\n  \"car\": [ {} ],\n  \"奖励分\": \"ten\"\n}", 3, "奖励分")]
    // a misspelt field
    [InlineData("{\n  \"car\": [ {} ],\n  \"speeed\": 3\n}", 3, "speeed")]
    // a template that does not exist
    [InlineData("{\n  \"car\": [ {} ],\n  \"stage\": [\n    { \"distance\": 5, \"checkPoint\": \"NoSuchGate\" }\n  ]\n}", 4, "checkPoint")]
    // a colour that is not a colour
    [InlineData("{\n  \"car\": [ {} ],\n  \"weather\": [ { \"groundColor\": [1] } ]\n}", 3, "groundColor")]
    // no car at all
    [InlineData("{\n  \"奖励分\": 3,\n  \"car\": []\n}", 3, "car")]
    // a field given twice
    [InlineData("{\n  \"car\": [ {} ],\n  \"奖励分\": 3,\n  \"奖励分\": 4\n}", 4, "奖励分")]
    // a whole number too large for its field
    [InlineData("{\n  \"car\": [ {} ],\n  \"奖励分\": 1e12\n}", 3, "奖励分")]
    public void A_malformed_file_is_refused_naming_file_line_and_field(string json, int line, string field)
    {
        var e = Assert.Throws<ContentException>(() => ConfigLoader.Parse(json, "my/config.json", new TemplateRegistry()));
        // The prefix stops at the opening quote and the field name is looked for separately,
        // because a nested field may be reported by a longer path that merely contains the name.
        Assert.StartsWith($"my/config.json: line {line}: field \"", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void Templates_are_resolved_by_name()
    {
        using var g = HeadlessHostFor();
        var engine = g.engine;
        var templates = new TemplateRegistry();
        var gate = engine.CreateObject("TollGate");
        var car = engine.CreateObject("Sedan");
        // The npcList entries resolve to this component rather than to the car object, so it has
        // to be on the car before the config is read.
        var npc = car.AddComponent<NpcController>();
        templates.Add(gate);
        templates.Add(car);
        var cfg = ConfigLoader.Read("""
            { "car": [ {} ],
              "stage": [ { "distance": 1600, "checkPoint": "TollGate" } ],
              "npc": [ { "distance": 1600, "npcList": [ "Sedan", "Sedan" ] } ],
              "preload": [ "Sedan" ] }
            """, "c.json", templates);
        Assert.Same(gate.transform, cfg.stage[0].checkPoint);
        // Naming a template twice keeps two entries that refer to the same component, in the order
        // of the JSON.
        Assert.Equal(new[] { npc, npc }, cfg.npc[0].npcList);
        Assert.Same(car, Assert.Single(cfg.preload));

        // TollGate is registered but carries no NpcController, so the name is found and the
        // refusal is about its type.
        var e = Assert.Throws<ContentException>(() =>
            ConfigLoader.Read("""{ "car": [ {} ], "npc": [ { "npcList": [ "TollGate" ] } ] }""", "c.json", templates));
        Assert.Contains("is not a NpcController", e.Message);
    }

    [Fact]
    public void A_missing_file_names_its_path()
    {
        var path = Path.Combine(Path.GetTempPath(), "nearmiss-nope", "config.json");
        var e = Assert.Throws<ContentException>(() => ConfigLoader.Load(path, new TemplateRegistry()));
        Assert.Contains(path, e.Message);
    }

    private static HostScope HeadlessHostFor() => new(HeadlessHost.Create());

    private sealed class HostScope : IDisposable
    {
        public HostScope(HeadlessHost h) { host = h; }
        public HeadlessHost host { get; }
        public Engine engine => host.engine;
        /// <summary>
        /// Disposing the scope closes just the engine's log.
        /// </summary>
        public void Dispose() => host.engine.log.Dispose();
    }
}
