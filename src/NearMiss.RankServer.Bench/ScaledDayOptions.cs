/*
 * Turns the arguments after --scaled-day into one immutable settings record for ScaledDay.Run.
 * Parse starts from the property defaults and copies the record with each option it reads, so a
 * repeated option keeps its last value. The first bad argument ends parsing with null and a
 * message, which the caller prints before returning 2. Whether the service binary exists is
 * checked by the caller, not here.
 */
using System.Globalization;

namespace NearMiss.RankServer.Bench;

/// <summary>The scaled day's command line (after --scaled-day): how many runs, over how long, on how many worker processes.</summary>
public sealed record ScaledDayOptions
{
    /// <summary>
    /// Also the number of devices, since each recorded run is posted by its own device.
    /// </summary>
    public int runs { get; init; } = 10_000;
    public double minutes { get; init; } = 10;
    /// <summary>Worker processes of the service.</summary>
    public int workers { get; init; } = 3;
    /// <summary>Runs each worker process plays at once (its --workers).</summary>
    public int workerCores { get; init; } = 4;
    /// <summary>Runs recorded at once for the pool.</summary>
    public int recordCores { get; init; } = Math.Min(Environment.ProcessorCount, 12);
    /// <summary>The service binary: by default the Release build beside this bench's folder in the tree.</summary>
    public string? service { get; init; }
    /// <summary>
    /// When set, ScaledDay.Run prints Help and returns 0 before it looks for the service binary.
    /// </summary>
    public bool help { get; init; }

    /// <summary>
    /// The defaults are written out by hand here, so a changed initializer above needs the same
    /// change in this text.
    /// </summary>
    public static string Help() => """
        --scaled-day [OPTIONS]: a day at scale on this machine: a three-master Redis Cluster on loopback, one API
        and the worker processes of the service binary, N distinct recorded runs posted from as many devices over
        the window (a peak), each job followed to its end, every score and rank checked; one JSON line at the end.
          --runs N           runs posted (default 10000)
          --minutes M        the window they are posted over (default 10)
          --workers P        worker processes (default 3)
          --worker-cores K   runs each worker plays at once, its --workers (default 4)
          --record-cores C   runs recorded at once for the pool (default the cores, at most 12)
          --service DLL      the service binary (default src/NearMiss.RankServer/bin/Release/net10.0/NearMiss.RankServer.dll)

        """;

    public static ScaledDayOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new ScaledDayOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Parsing goes on after --help, so a bad option later in the line still gives an error
            // instead of the help.
            if (name == "--help") { o = o with { help = true }; continue; }
            // A name needs both this list and a case in the switch: listed here only, it would be
            // accepted and its value dropped.
            if (name is not ("--runs" or "--minutes" or "--workers" or "--worker-cores" or "--record-cores" or "--service"))
            {
                error = $"--scaled-day: unknown option \"{name}\" (see --scaled-day --help)";
                return null;
            }
            if (i + 1 >= args.Count) { error = $"--scaled-day: {name} needs a value"; return null; }
            // The next argument is taken as the value whatever it looks like: "--service --runs"
            // makes "--runs" the path.
            string text = args[++i];
            switch (name)
            {
                case "--runs": o = o with { runs = Int(name, text, 1, 1_000_000, ref error) }; break;
                case "--minutes":
                    // The range test is negated as a whole so that NaN, which fails every
                    // comparison, is refused too.
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) || !(m > 0 && m <= 24 * 60))
                        error = $"--scaled-day: --minutes must be a number of minutes in (0, 1440], not \"{text}\"";
                    o = o with { minutes = m };
                    break;
                case "--workers": o = o with { workers = Int(name, text, 1, 64, ref error) }; break;
                case "--worker-cores": o = o with { workerCores = Int(name, text, 1, 4096, ref error) }; break;
                case "--record-cores": o = o with { recordCores = Int(name, text, 1, 4096, ref error) }; break;
                case "--service": o = o with { service = text }; break;
            }
            // Must follow the switch: a failed case has already copied an unusable number into the
            // record, and returning null discards it.
            if (error != null) return null;
        }
        return o;
    }

    private static int Int(string name, string text, int least, int most, ref string? error)
    {
        // NumberStyles.None admits digits only, so "+5", "-1" and " 5" fail, as does a number too
        // large for int.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= least && v <= most) return v;
        error = $"--scaled-day: {name} must be a whole number from {least} to {most}, not \"{text}\"";
        return 0;
    }
}
