using System.Diagnostics;
using System.Globalization;
using NearMiss.Platform;

namespace NearMiss;

/// <summary>
/// Measures how long the game takes from its process's start to its first frame on screen against an empty raylib
/// window with the same flags, on the same machine at the same moment: the game launches itself N times and the
/// empty window N times, alternating (one unmeasured launch of each first, to warm the disk cache), each child
/// writing the monotonic clock's reading when its first frame is shown. Prints one JSON line with the medians.
/// </summary>
public static class LaunchBench
{
    /// <summary>The option a child is started with to be the empty window.</summary>
    public const string EmptyWindowOption = "--empty-window";

    /// <summary>Set in a child's environment: it writes its stamp line when the first frame is shown.</summary>
    public const string StampVariable = "NEARMISS_LAUNCH_STAMP";

    private const string StampPrefix = "first-frame-shown ";

    /// <summary>Whether this process was started by the launch benchmark and should write its stamp.</summary>
    public static bool stampAsked => Environment.GetEnvironmentVariable(StampVariable) == "1";

    /// <summary>Writes the stamp line: the system-wide monotonic clock (the parent reads the same clock).</summary>
    public static void Stamp()
    {
        Console.Out.WriteLine(StampPrefix + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }

    /// <summary>Runs the comparison; false (after one line on standard error) when a child failed.</summary>
    public static bool Run(int launches, int width, int height)
    {
        string prefs = Path.Combine(Path.GetTempPath(), $"nearmiss-bench-launch-{Environment.ProcessId}");
        Directory.CreateDirectory(prefs);
        try
        {
            string size = $"{width}x{height}";
            string[] game = { "--frames", "1", "--prefs-dir", prefs, "--window", size };
            string[] empty = { EmptyWindowOption, size };
            var gameTimes = new List<double>();
            var emptyTimes = new List<double>();
            for (int i = -1; i < launches; i++)
            {
                double g = Launch(game), e = Launch(empty);
                if (double.IsNaN(g) || double.IsNaN(e)) return false;
                if (i < 0) continue;
                gameTimes.Add(g);
                emptyTimes.Add(e);
            }
            double gm = Median(gameTimes), em = Median(emptyTimes);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"launch\",\"launches\":{launches},\"gameMedianSeconds\":{gm:F3},\"emptyMedianSeconds\":{em:F3}," +
                $"\"ratio\":{gm / em:F2},\"gameSeconds\":[{Join(gameTimes)}],\"emptySeconds\":[{Join(emptyTimes)}]}}"));
            return true;
        }
        finally
        {
            try { Directory.Delete(prefs, true); }
            catch (IOException) { }
        }
    }

    /// <summary>Seconds from just before the child is started to its stamp; NaN when it wrote none.</summary>
    private static double Launch(string[] args)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through `dotnet NearMiss.dll`, the assembly is the first argument again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") info.ArgumentList.Add(typeof(LaunchBench).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment[StampVariable] = "1";
        long start = Stopwatch.GetTimestamp();
        using var child = Process.Start(info)!;
        var errors = child.StandardError.ReadToEndAsync();
        long stamp = 0;
        while (child.StandardOutput.ReadLine() is string line)
            if (line.StartsWith(StampPrefix, StringComparison.Ordinal)) long.TryParse(line.AsSpan(StampPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out stamp);
        child.WaitForExit();
        if (stamp == 0)
        {
            Console.Error.WriteLine($"nearmiss: --bench-launch: {string.Join(' ', args)} showed no frame (exit code {child.ExitCode}): " +
                                   SafeText.Escape(errors.Result.ReplaceLineEndings(" ").Trim()));
            return double.NaN;
        }
        return (double)(stamp - start) / Stopwatch.Frequency;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static string Join(List<double> values) => string.Join(",", values.Select(v => v.ToString("F3", CultureInfo.InvariantCulture)));
}
