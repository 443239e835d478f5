using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using NearMiss.Game;
using NearMiss.Platform;

namespace NearMiss.Tests;

/// <summary>
/// A seeded headless run replays exactly: the same seed and input script give the same state in every frame and
/// the same report at the end. The run is long and busy (near misses, crashes, a ramp and a coin, three game
/// overs, a video revive and a bonus revive, a second run with a pause and steering keys), and the runs share one
/// process, as tests do, so any state one game leaves behind for the next shows up too.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private const int Frames = 5600;

    /// <summary>
    /// Report fields that measure the machine rather than the game: stopwatch times, and the runtime's allocation
    /// counter (which also counts what the JIT and the first game of a process allocate).
    /// </summary>
    private static readonly string[] Measurements = { "frameMsMedian", "frameMsP99", "logicUs", "allocatedBytesPerFrame" };

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    private sealed record Run(List<string> trace, Dictionary<string, string> report, int crashes, int nearMisses, List<string> failedClicks);

    /// <summary>Plays the script from a fresh preferences folder, always at the same path (the report names it).</summary>
    private Run Play(int seed)
    {
        var prefs = _dir.File("prefs");
        if (Directory.Exists(prefs)) Directory.Delete(prefs, recursive: true);
        var clock = new ManualClock(new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Local));
        var engine = new Engine(EngineServices.Create(prefs, clock, seed, logToStderr: false));
        var host = new HeadlessHost(engine);
        try
        {
            var session = GameSession.Build(engine, new GameOptions { configPath = Fixture("scripted-run.json"), seed = seed });
            host.script = InputScript.Load(Fixture("replay-run.txt"));
            var trace = new List<string>(Frames);
            for (int i = 0; i < Frames; i++)
            {
                host.RunFrames(1);
                trace.Add(State(session));
            }
            var path = _dir.File("run.json");
            RunReport.Write(path, session, host);
            var report = new Dictionary<string, string>();
            foreach (var p in JsonDocument.Parse(File.ReadAllText(path)).RootElement.EnumerateObject())
                if (!Measurements.Contains(p.Name)) report[p.Name] = p.Value.GetRawText();
            return new Run(trace, report, session.player.counters.crashes, session.player.counters.nearMisses, host.script.failedClicks);
        }
        finally
        {
            host.Shutdown();
            engine.log.Dispose();
        }
    }

    /// <summary>One frame's state, floats in their shortest round-trip form so equal text means equal bits.</summary>
    private static string State(GameSession s)
    {
        var e = s.engine;
        var p = s.player;
        var d = p.gameData;
        var g = e.shaderGlobals;
        var sb = new StringBuilder(256);
        sb.Append(CultureInfo.InvariantCulture, $"frame {e.time.frameCount} {p.gameState} paused={e.paused} scale={e.time.timeScale}");
        sb.Append(CultureInfo.InvariantCulture, $" car={V(p.transform.position)} police={V(p.policeCar.position)}");
        sb.Append(CultureInfo.InvariantCulture, $" score={d?.score} hp1={d?.hp1} hp2={d?.hp2} combo={d?.comble}");
        sb.Append(CultureInfo.InvariantCulture,
            $" bend={g.GetGlobalFloat(ShaderNames.QStart)},{g.GetGlobalFloat(ShaderNames.QEnd)},{g.GetGlobalFloat(ShaderNames.QRadius)},{g.GetGlobalFloat(ShaderNames.QDir)}");
        var traffic = s.roadManager.npcObjects;
        sb.Append(CultureInfo.InvariantCulture, $" traffic={traffic.Count}:");
        for (int i = 0; i < traffic.Count; i++) sb.Append(' ').Append(traffic[i].name).Append(V(traffic[i].transform.position));
        return sb.ToString();
    }

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R},{v.Z:R})");

    [Fact]
    public void The_same_seed_and_script_replay_frame_for_frame_and_report_the_same()
    {
        var first = Play(1);
        var second = Play(1);

        // The run is the busy one it is meant to be: every click of the script found its button.
        Assert.Empty(first.failedClicks);
        Assert.True(first.crashes >= 5, $"crashes {first.crashes}");
        Assert.True(first.nearMisses >= 10, $"near misses {first.nearMisses}");
        Assert.Equal(Frames, second.trace.Count);
        for (int i = 0; i < Frames; i++)
            if (first.trace[i] != second.trace[i])
                Assert.Fail($"the replay left the run in frame {i + 1}:\nfirst:  {first.trace[i]}\nsecond: {second.trace[i]}");
        Assert.Equal(first.report.Keys.Order(), second.report.Keys.Order());
        foreach (var (key, value) in first.report)
            Assert.True(value == second.report[key], $"report \"{key}\": {value} then {second.report[key]}");

        // The trace is fine enough to tell runs apart: another seed brings other traffic.
        var other = Play(2);
        Assert.NotEqual(first.trace, other.trace);
    }
}
