using System.Diagnostics;
using System.Text.Json;
using NearMiss.Game;
using NearMiss.Game.Core;
using NearMiss.Platform;
using NearMiss.Platform.Raylib;

namespace NearMiss;

/// <summary>
/// The benchmarks of the command line. <c>--bench SECONDS</c> plays the seeded game (autopilot on, frame rate
/// uncapped; headless on its fixed frame time) and <c>--bench-bare SECONDS</c> redraws the busiest frame of the
/// same run with plain raylib calls. Each prints one JSON line to stdout with the same keys, measured by a
/// stopwatch over the timed stretch after a short warm-up:
/// <code>
/// {"bench":"window","effects":"game","seconds":30,"frames":2100,"fpsMedian":71.2,"fpsP1":55.0,"frameMsMedian":14.0,
///  "frameMsP99":18.1,"drawCalls":47.3,"triangles":21000,"allocatedBytesPerFrame":0,"logicUs":310.5,"cutShort":false}
/// </code>
/// A benchmark stopped before its time (a signal, the window closed, --bench-km's stretch left unreached for
/// the time allowed) says "cutShort":true, and its "seconds" are those really measured.
/// </summary>
public static class Bench
{
    /// <summary>Enough for the longest headless run at thousands of frames per second; older frames roll off.</summary>
    private const int Capacity = 1 << 18;
    /// <summary>Game frames (at 1/60 s each) the bare yardstick plays before it takes its busiest frame.</summary>
    public const int BareCaptureFrames = 360;

    public static double WarmUpSeconds(double seconds) => Math.Min(2.0, seconds * 0.2);

    /// <summary>Plays the game for the warm-up, then for <paramref name="seconds"/> of real time, keeping a run going.</summary>
    public static Measured Play(GameHost host, double seconds)
    {
        var stats = new FrameStats(Capacity);
        if (RunFor(host, WarmUpSeconds(seconds)) is (_, false)) return new Measured(stats, 0, true);
        host.stats = stats;
        host.engine.log.Info("bench: measuring");
        var (ran, complete) = RunFor(host, seconds);
        return new Measured(stats, complete ? seconds : ran, !complete);
    }

    /// <summary>What a benchmark measured: the frames, over how many seconds, and whether it stopped before its time.</summary>
    public readonly record struct Measured(FrameStats stats, double seconds, bool cutShort);

    /// <summary>
    /// As <see cref="Play"/>, but only the frames of a run while the car is <paramref name="fromKm"/> to
    /// <paramref name="toKm"/> km from the start count (the others are played unmeasured), until they add up to
    /// <paramref name="seconds"/> of real time, or the run has had ten times that in all.
    /// </summary>
    public static Measured PlayBetween(GameHost host, GameSession session, double seconds, float fromKm, float toKm)
    {
        var stats = new FrameStats(Capacity);
        if (RunFor(host, WarmUpSeconds(seconds)) is (_, false)) return new Measured(stats, 0, true);
        var elsewhere = new FrameStats();
        host.engine.log.Info($"bench: measuring between {fromKm:0.###} and {toKm:0.###} km");
        var player = session.player;
        long measured = 0, budget = (long)(seconds * Stopwatch.Frequency);
        long giveUp = Stopwatch.GetTimestamp() + 10 * budget;
        while (measured < budget && Stopwatch.GetTimestamp() < giveUp && !host.engine.quitRequested)
        {
            float km = player.transform.position.Z / 1000f;
            bool inside = player.gameState == GameState.PLAYING && km >= fromKm && km < toKm;
            host.stats = inside ? stats : elsewhere;
            long start = Stopwatch.GetTimestamp();
            if (!RunOne(host)) break;
            if (inside) measured += Stopwatch.GetTimestamp() - start;
        }
        host.stats = stats;
        bool complete = measured >= budget;
        return new Measured(stats, complete ? seconds : (double)measured / Stopwatch.Frequency, !complete);
    }

    private static bool RunOne(GameHost host)
    {
        if (host is RaylibHost window) return window.RunOneFrame();
        ((HeadlessHost)host).RunFrames(1);
        return true;
    }

    /// <summary>Plays the seeded run for its capture frames, then redraws the busiest of them for <paramref name="seconds"/>.</summary>
    public static (FrameStats stats, DrawCapture? capture) Bare(RaylibHost host, double seconds)
    {
        host.CaptureBusiestFrames();
        for (int i = 0; i < BareCaptureFrames; i++)
        {
            if (!host.RunOneFrame()) break;
        }
        var capture = host.TakeBusiestFrame();
        var stats = new FrameStats(Capacity);
        if (capture == null) return (stats, null);
        var warmUp = new FrameStats();
        BareRedraw.Run(capture, WarmUpSeconds(seconds), warmUp);
        BareRedraw.Run(capture, seconds, stats);
        return (stats, capture);
    }

    /// <summary>Plays for <paramref name="seconds"/> of real time: the seconds played, and whether that was all of them.</summary>
    private static (double ran, bool complete) RunFor(GameHost host, double seconds)
    {
        long start = Stopwatch.GetTimestamp(), end = start + (long)(seconds * Stopwatch.Frequency);
        bool stopped = false;
        while (Stopwatch.GetTimestamp() < end)
        {
            if (host.engine.quitRequested || !RunOne(host)) { stopped = true; break; }
        }
        return ((double)(Stopwatch.GetTimestamp() - start) / Stopwatch.Frequency, !stopped);
    }

    /// <summary>The one JSON line a benchmark prints.</summary>
    public static string JsonLine(string kind, string effects, double seconds, FrameStats s, bool cutShort = false)
    {
        var line = new Dictionary<string, object>
        {
            ["bench"] = kind,
            ["effects"] = effects,
            ["seconds"] = Round(seconds, 3),
            ["frames"] = s.frames,
            ["fpsMedian"] = Round(s.FramesPerSecond(50), 2),
            ["fpsP1"] = Round(s.FramesPerSecond(1), 2),
            ["frameMsMedian"] = Round(s.FrameSeconds(50) * 1000.0, 3),
            ["frameMsP99"] = Round(s.FrameSeconds(99) * 1000.0, 3),
            ["drawCalls"] = Round(s.averageDrawCalls, 1),
            ["triangles"] = Round(s.averageTriangles, 0),
            ["allocatedBytesPerFrame"] = Round(s.allocatedBytesPerFrame, 2),
            ["logicUs"] = Round(s.LogicSeconds(50) * 1e6, 1),
            ["cutShort"] = cutShort,
        };
        return JsonSerializer.Serialize(line);
    }

    private static double Round(double v, int digits) => Math.Round(v, digits);
}
