using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using NearMiss.Game;
using NearMiss.Game.Content;
using NearMiss.Game.Replays;
using NearMiss.Game.Runs;
using NearMiss.Platform;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// How much a check of one run costs (<c>--verify-speed</c>): records a short run (the menus-only crash run,
/// about 13 s) and a long one (the autopilot's first run, several minutes), then plays each back headless in this
/// process with the verifier's own playback, one check at a time. For each it prints the game seconds checked,
/// the wall seconds, the CPU seconds the whole process spent meanwhile (every thread, the garbage collector's
/// too) and those of the checking thread alone, the game seconds per CPU second and per wall second, the
/// threads the process started and the work items it handed to the thread pool. The CPU figures hold on a
/// busy machine; the wall figures do not (another process's load slows the wall clock, not the CPU time).
/// Then one check of each is cut into its parts: building the game, its warm-up to the start screen, the frames.
/// </summary>
public static class VerifySpeed
{
    public const string Option = "--verify-speed";

    public static int Run(TextWriter output, string? configPath = null)
    {
        var day = DateOnly.FromDateTime(TimeProvider.System.GetUtcNow().UtcDateTime);
        var shortRun = SampleRun.Record(day);
        var longRun = SampleRun.RecordAutopilot(day);
        configPath = Path.GetFullPath(configPath ?? GameSession.DefaultConfigPath);
        var cache = new ContentCache();
        int wrong = 0;
        foreach (var (name, replay, checks) in new[] { ("short", shortRun, 20), ("long", longRun, 3) })
        {
            // The first check of the process compiles the game's code as it goes; it is shown on a line of its own.
            var options = new ReplaySimulationOptions { configPath = configPath, cache = cache };
            var first = Measure(() => wrong += Check(replay, options) ? 0 : 1);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench: verify speed, {name} run, first check of the process (compiling included): {first.cpu:0.000} CPU s of the process (checking thread {first.threadCpu:0.000}), {first.wall:0.000} wall s; threads started {first.threadsStarted}, pool work items {first.workItems}, GCs {first.gcs}"));
            foreach (var (label, shared) in new[] { ("shared content", options), ("content built per check", new ReplaySimulationOptions { configPath = configPath }) })
            {
                var m = Measure(() => { for (int i = 0; i < checks; i++) wrong += Check(replay, shared) ? 0 : 1; });
                double game = checks * (double)replay.outcome.unscaledTime;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"bench: verify speed, {name} run ({label}): {checks} checks of {replay.outcome.unscaledTime:0.0} s of game time ({replay.frames} frames): {game:0.0} game s in {m.wall:0.000} wall s, {m.cpu:0.000} CPU s of the process ({m.cpu / checks:0.000} per check; checking thread {m.threadCpu:0.000}, others {m.cpu - m.threadCpu:0.000}; {m.allocated / checks / 1e6:0.0} MB allocated per check): {game / m.cpu:0} × real time per CPU second, {game / m.wall:0} × per wall second; threads started {m.threadsStarted}, pool work items {m.workItems}, GCs {m.gcs}"));
            }
            Phases(name, replay, configPath, cache, output);
        }
        output.WriteLine("bench: verify speed: CPU seconds are the process's own whatever else runs on the machine; wall seconds stretch when other processes share the cores");
        return wrong;
    }

    private static bool Check(Replay replay, ReplaySimulationOptions options)
    {
        var result = ReplaySimulation.Run(replay, options);
        return result.ok && result.outcome!.SameAs(replay.outcome);
    }

    /// <summary>One check in its parts, as <see cref="ReplaySimulation"/> plays it.</summary>
    private static void Phases(string name, Replay replay, string configPath, ContentCache cache, TextWriter output)
    {
        foreach (var (label, shared) in new (string, ContentCache?)[] { ("shared content", cache), ("content built per check", null) })
        {
            var services = ReplayStart.Services(replay, ReplayStart.Clock(replay), logToStderr: false);
            var engine = new Engine(services);
            ReplayStart.ApplyAds(replay, engine);
            var host = new HeadlessHost(engine);
            GameSession session = null!;
            var build = Measure(() => session = GameSession.Build(engine, ReplayStart.Options(replay, configPath, ReplayStart.Settings(replay, services.log), batching: false, drawn: false, content: shared)));
            ReplayStart.Finish(replay, session);
            var player = new ReplayPlayer(replay, session);
            host.playback = player;
            bool warm = false;
            session.context.events.warmedUp += () => warm = true;
            var warmUp = Measure(() => { while (!warm && !player.finished) host.RunFrames(1); });
            int warmFrames = player.framesPlayed;
            var frames = Measure(() => { while (!player.finished && !engine.quitRequested) host.RunFrames(240); });
            services.log.Dispose();
            string Part(string what, Measured m) => string.Create(CultureInfo.InvariantCulture, $"{what} {m.cpu:0.000} CPU s / {m.wall:0.000} wall s ({m.allocated / 1e6:0.0} MB allocated, threads started {m.threadsStarted}, pool work items {m.workItems})");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench: verify speed, {name} run, one check in parts ({label}): {Part("build", build)}; {Part($"warm-up ({warmFrames} frames)", warmUp)}; {Part($"{player.framesPlayed - warmFrames} frames", frames)}"));
        }
    }

    private readonly record struct Measured(double wall, double cpu, double threadCpu, int threadsStarted, long workItems, int gcs, long allocated);

    private static Measured Measure(Action action)
    {
        var process = Process.GetCurrentProcess();
        var threadsBefore = ThreadIds();
        long items0 = ThreadPool.CompletedWorkItemCount;
        int gc0 = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        double thread0 = ThreadCpuSeconds();
        long bytes0 = GC.GetTotalAllocatedBytes(precise: true);
        long t0 = Stopwatch.GetTimestamp();
        action();
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        double thread1 = ThreadCpuSeconds();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - bytes0;
        process.Refresh();
        var cpu1 = process.TotalProcessorTime;
        int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gc0;
        long items = ThreadPool.CompletedWorkItemCount - items0;
        var threadsAfter = ThreadIds();
        threadsAfter.ExceptWith(threadsBefore);
        return new Measured(wall, (cpu1 - cpu0).TotalSeconds, thread1 - thread0, threadsAfter.Count, items, gcs, allocated);
    }

    /// <summary>The process's threads now (Linux: /proc/self/task); threads that came and went between two looks are not seen.</summary>
    private static HashSet<string> ThreadIds()
    {
        try { return Directory.EnumerateDirectories("/proc/self/task").Select(Path.GetFileName).OfType<string>().ToHashSet(); }
        catch (IOException) { return new HashSet<string>(); }
        catch (UnauthorizedAccessException) { return new HashSet<string>(); }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long seconds; public long nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    /// <summary>The CPU time of the calling thread (Linux), or NaN where it cannot be read.</summary>
    private static double ThreadCpuSeconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.seconds + t.nanoseconds * 1e-9 : double.NaN;
    }
}
