/*
 * Starts a complete game on small templates, so that the world tests can check exact positions.
 * Start writes the JSON to a temporary file and constructs a GameFixture, handing it AddTemplates
 * as the callback that fills the registry; AddTemplates builds its cars with Car. The template
 * names in Config must match names registered there. The caller owns the returned fixture and
 * disposes it.
 */
using System.Numerics;
using NearMiss.Game.Content;
using NearMiss.Game.Objects;
using NearMiss.Game.World;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.World;

/// <summary>
/// The game with small stand-in templates and a configuration at the documented defaults: traffic every 30 m,
/// up to 2 cars, jitter 15, spacing 3; checkpoints every 1600 m; buildings every 50 m; the curve table of the
/// worked example (last record at 2000, a record at 500 with radius −300 and length 150 after one at 200).
/// </summary>
internal static class WorldFixture
{
    /// <summary>
    /// A record's distance is where its stretch ends: the weather changes at 1000, and the last
    /// distance in the road and npc tables sets the length of their rounds (2000 and 1600 m).
    /// </summary>
    public const string Config = """
        {
          "car": [ {} ],
          "npc": [ { "distance": 1600, "npcList": [ "TestCar" ] } ],
          "road": [
            { "distance": 200, "radius": 100, "length": 50 },
            { "distance": 500, "radius": -300, "length": 150 },
            { "distance": 2000, "radius": 400, "length": 100 }
          ],
          "stage": [ { "distance": 100000, "checkPoint": "TestGate" } ],
          "weather": [
            { "distance": 1000, "skyOffset": 0, "groundColor": [0, 1, 0, 1] },
            { "distance": 100000, "skyOffset": 0.5, "groundColor": [1, 0, 0, 1] }
          ],
          "building": [ { "distance": 100000, "buildingList": [ "TestBlock" ] } ]
        }
        """;

    public static GameFixture Start(string? config = null, Action<SimulatedAdvertising>? ads = null, float dt = 1f / 60f)
    {
        // Test classes may run in parallel, so each start needs a file name of its own.
        var path = Path.Combine(Path.GetTempPath(), "nearmiss-world-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, config ?? Config);
        try
        {
            // The configuration has to be read inside this constructor, since the file is deleted
            // before the caller gets the fixture.
            return new GameFixture(dt: dt, configPath: path, templates: AddTemplates, ads: ads);
        }
        finally { File.Delete(path); }
    }

    public static void AddTemplates(Engine e, TemplateRegistry registry, Transform root)
    {
        registry.Add(Car(e, root, "TestCar", speed: 5, police: false));
        registry.Add(Car(e, root, "TestPolice", speed: 10, police: true));
        var block = e.CreateObject("TestBlock", root);
        registry.Add(block);

        var gate = e.CreateObject("TestGate", root);
        var parked = Car(e, gate.transform, "Parked", speed: 5, police: true);
        // The NoTraffic zone below covers 30 m either side of the gate and so this car too; being
        // static keeps it from being cleared.
        parked.GetComponent<NpcController>()!.isStatic = true;
        parked.transform.localPosition = new Vector3(6, 0, 10);
        var ramp = e.CreateObject("Ramp", gate.transform);
        ramp.transform.localPosition = new Vector3(0, 0, -20);
        var rampBox = ramp.AddComponent<BoxCollider>();
        rampBox.isTrigger = true;
        rampBox.size = new Vector3(2.4f, 1, 5);
        var coin = e.CreateObject("Coin", ramp.transform);
        coin.transform.localPosition = new Vector3(0, 2, 2);
        var coinBox = coin.AddComponent<BoxCollider>();
        coinBox.isTrigger = true;
        var jp = ramp.AddComponent<JumpPlatform>();
        jp.coin = coin.AddComponent<Eatable>();
        var zone = e.CreateObject("NoTraffic", gate.transform);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.isTrigger = true;
        zoneBox.center = new Vector3(0, 1, 0);
        zoneBox.size = new Vector3(20, 2, 60);
        zone.AddComponent<BoundNoNpc>();
        registry.Add(gate);
    }

    public static SceneObject Car(Engine e, Transform parent, string name, float speed, bool police)
    {
        var o = e.CreateObject(name, parent);
        var box = o.AddComponent<BoxCollider>();
        // A centre at half the height puts the box on the ground. Its 2.3 m length leaves 0.7 m
        // between cars spawned 3 m apart.
        box.center = new Vector3(0, 0.4f, 0);
        box.size = new Vector3(1, 0.8f, 2.3f);
        var npc = o.AddComponent<NpcController>();
        npc.speed = speed;
        npc.isPolice = police;
        return o;
    }
}
