/*
 * Runs the benchmark options through Program.Main inside the test process and reads back the
 * single JSON line they print. Tests go through Run, which swaps Console.Out for a buffer and
 * keeps preferences under a temp folder. Console.Out belongs to the whole process, so the class
 * sits in the console collection, whose classes xUnit does not run in parallel with each other.
 * xUnit builds a new instance for each test case, so each case gets its own folder, deleted in
 * Dispose.
 */
using System.Text.Json;

namespace NearMiss.Tests;

/// <summary>The benchmark options, headless, through the executable's entry.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class BenchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-bench-" + Guid.NewGuid().ToString("N"));

    public BenchTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (int code, string stdout) Run(params string[] args)
    {
        // The preferences folder goes in front of the caller's options, so a bench neither reads
        // nor changes the preferences of whoever runs the tests.
        var all = new List<string> { "--prefs-dir", Path.Combine(_dir, "prefs") };
        all.AddRange(args);
        var saved = Console.Out;
        var capture = new StringWriter();
        Console.SetOut(capture);
        // Tuple elements are evaluated left to right, so Main has finished before the buffer is
        // read. Swapping the two would always return empty output.
        try { return (Program.Main(all.ToArray()), capture.ToString()); }
        finally { Console.SetOut(saved); }
    }

    [Fact]
    public void A_short_headless_bench_prints_one_json_line_with_every_measurement()
    {
        var report = Path.Combine(_dir, "r.json");
        var (code, stdout) = Run("--headless", "--bench", "0.5", "--seed", "5", "--report", report);
        Assert.Equal(0, code);
        // Dropping empty entries removes the piece after the final newline, so one printed line
        // counts as one.
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        var j = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("headless", j.GetProperty("bench").GetString());
        Assert.Equal(0.5, j.GetProperty("seconds").GetDouble(), 3);
        Assert.True(j.GetProperty("frames").GetInt32() > 0);
        foreach (var key in new[] { "fpsMedian", "fpsP1", "frameMsMedian", "frameMsP99", "logicUs" })
            Assert.True(j.GetProperty(key).GetDouble() > 0, key + " should be measured");
        // Zero is accepted for these figures, unlike the timings above. GetProperty still throws
        // if a key is missing, so presence is checked too.
        foreach (var key in new[] { "drawCalls", "triangles", "allocatedBytesPerFrame" })
            Assert.True(j.GetProperty(key).GetDouble() >= 0, key);
        // The slow tail has to lie on the right side of the median: a high percentile for frame
        // times, a low one for frame rates. Mixing up the sort direction would fail here.
        Assert.True(j.GetProperty("frameMsP99").GetDouble() >= j.GetProperty("frameMsMedian").GetDouble());
        Assert.True(j.GetProperty("fpsMedian").GetDouble() >= j.GetProperty("fpsP1").GetDouble());

        // The bench kept a run going, and the report has the same stopwatch measurements.
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal("PLAYING", r.GetProperty("gameState").GetString());
        foreach (var key in new[] { "frameMsMedian", "frameMsP99", "logicUs" })
            Assert.True(r.GetProperty(key).GetDouble() > 0, key + " should be measured");
        Assert.True(r.TryGetProperty("triangles", out _));
        Assert.False(r.TryGetProperty("averageFrameMs", out _), "the frame-cap figure is gone");
    }

    [Fact]
    public void A_bench_between_two_distances_measures_only_the_frames_the_car_spends_there()
    {
        var (code, stdout) = Run("--headless", "--bench", "0.1", "--seed", "3", "--bench-km", "0.2-3");
        Assert.Equal(0, code);
        var j = JsonDocument.Parse(stdout.Trim()).RootElement;
        Assert.True(j.GetProperty("frames").GetInt32() > 0);
        // A busy machine may not give the stretch its 0.1 s within the time allowed: then the line says so.
        if (j.GetProperty("cutShort").GetBoolean()) Assert.InRange(j.GetProperty("seconds").GetDouble(), 0, 0.1);
        else Assert.Equal(0.1, j.GetProperty("seconds").GetDouble(), 3);
    }

    [Fact]
    public void A_stretch_never_reached_is_a_failure_not_an_all_zero_measurement()
    {
        // Far beyond where a run gets in the time the bench allows itself.
        var (code, stdout) = Run("--headless", "--bench", "0.1", "--seed", "3", "--bench-km", "500-501");
        // An empty stretch must give a failing exit code and print nothing, so a script reading
        // stdout cannot take zeros for a result.
        Assert.Equal(1, code);
        Assert.Equal("", stdout.Trim());
    }

    [Theory]
    [InlineData("--headless", "--bench-bare", "1")]
    [InlineData("--headless", "--bench", "1", "--frames", "10")]
    [InlineData("--bench", "1", "--bench-bare", "1")]
    [InlineData("--headless", "--frames", "10", "--bench-km", "1-2")]
    public void Benchmarks_refuse_contradicting_options(params string[] args)
    {
        // Each row is a whole command line: a bench without its window, a bench with a frame
        // count, two benches at once, and a distance range with no bench to apply it to.
        Assert.Equal(Program.ExitUsage, Run(args).code);
    }
}
