/*
 * Describes the service's command-line options as data, so that looking up an argument and
 * printing the help both work from the same records. An argument goes through Find, which returns
 * the matching record or null, and the record then tells whether a value goes with it and which
 * environment variable belongs to it. Help writes the usage text and hands the table to Lines for
 * the rows. Find and Lines also accept another table of the same records. Nothing here reads the
 * environment or parses a value.
 */
using System.Text;

namespace NearMiss.RankServer.Hosting;

/// <summary>One option: its name, its environment variable (if any), whether it takes a value, its help line.</summary>
public sealed record OptionInfo(string name, string? environment, string? value, string help)
{
    /// <summary>
    /// The value text does two jobs: it is the placeholder the help prints after the name, and its
    /// being non-null marks the option as taking a value. "--store" has STORE and takes one;
    /// "--no-verify" has null and stands alone.
    /// </summary>
    public bool takesValue => value != null;
}

/// <summary>Every option of the service, in the order --help prints them.</summary>
public static class OptionTable
{
    /// <summary>
    /// Most defaults quoted in these help lines are plain text, so a default changed elsewhere has
    /// to be changed here too; only the listening address and the verifier's parallelism are read
    /// from code.
    /// </summary>
    public static readonly OptionInfo[] All =
    [
        new("--role", "NEARMISS_RANK_ROLE", "ROLE", "api (serve HTTP and queue posted runs), worker (play queued runs, no HTTP) or both (default); api and worker need a redis store"),
        new("--urls", "NEARMISS_RANK_URLS", "URLS", $"where to listen (default {RankOptions.DefaultUrls}: plain HTTP on loopback only; put a TLS-terminating proxy in front to serve other machines)"),
        new("--store", "NEARMISS_RANK_STORE", "STORE", "sqlite (default: one database file in --data) or redis://host:port (shared by any number of instances; a cluster by its nodes, redis://host:port,host:port,…)"),
        new("--data", "NEARMISS_RANK_DATA", "DIR", "the SQLite database's folder (default rank-data in the working folder)"),
        new("--keep-days", "NEARMISS_RANK_KEEP_DAYS", "N", "days a day's board is kept after the day (default 30)"),
        new("--max-body", "NEARMISS_RANK_MAX_BODY", "BYTES", "largest request body, i.e. replay (default 1048576)"),
        new("--max-score", "NEARMISS_RANK_MAX_SCORE", "N", "highest score accepted (default 1000000000)"),
        new("--rate-device", "NEARMISS_RANK_RATE_DEVICE", "N", "requests per minute per device, 0 = no limit (default 30)"),
        new("--rate-address", "NEARMISS_RANK_RATE_ADDRESS", "N", "requests per minute per client address, 0 = no limit (default 600)"),
        new("--workers", "NEARMISS_RANK_WORKERS", "N", $"runs re-simulated at once, at most one per core (default: the number of cores); held to what the game's verifier plays at once in one process ({NearMiss.RankServer.Verify.GameRunVerifier.Parallelism})"),
        new("--config", "NEARMISS_RANK_CONFIG", "FILE", "the game configuration runs are played with (default: the game's shipped content/config.json); replays recorded with another are refused"),
        new("--no-verify", null, null, "do not check runs: POST /runs answers 503 (the rank request and the boards still work)"),
        new("--verify-seconds", "NEARMISS_RANK_VERIFY_SECONDS", "S", "time limit for checking one run (default 10)"),
        new("--reclaim-seconds", "NEARMISS_RANK_RECLAIM_SECONDS", "S", "with redis: a run a worker took and left unacknowledged this long is taken over by another worker (default 60; longer than --verify-seconds)"),
        new("--proxy", "NEARMISS_RANK_PROXY", "ADDRS", "comma-separated addresses of trusted proxies whose X-Forwarded-For gives the client address"),
        new("--bench", null, null, "the benchmark is a program of its own: this names it (dotnet run -c Release --project src/NearMiss.RankServer.Bench -- [the same options]) and exits"),
        new("--version", null, null, "print the release and the build id of the game runs are checked with, and exit"),
        new("--help", null, null, "print this help and exit"),
    ];

    public static OptionInfo? Find(string arg) => Find(All, arg);

    /// <summary>
    /// The match is exact and case-sensitive, and the first record with the name wins.
    /// "--store=sqlite" or "--Store" finds nothing and gives null, so the caller must handle an
    /// unknown argument.
    /// </summary>
    public static OptionInfo? Find(IEnumerable<OptionInfo> table, string arg)
    {
        foreach (var o in table)
            if (o.name == arg) return o;
        return null;
    }

    /// <summary>
    /// The text already ends with a line break.
    /// </summary>
    public static string Help()
    {
        var b = new StringBuilder();
        b.AppendLine("NearMiss rank service: the game's rank request, verified daily runs and their boards.");
        b.AppendLine("usage: NearMiss.RankServer [options]   (each option can also be set by its environment variable)");
        b.AppendLine();
        Lines(b, All);
        return b.ToString();
    }

    /// <summary>One help line per option (and its environment variable beneath).</summary>
    public static void Lines(StringBuilder b, IEnumerable<OptionInfo> table)
    {
        foreach (var o in table)
        {
            var head = o.value == null ? o.name : o.name + " " + o.value;
            // Two spaces plus a head padded to 24 put the help text after 26 characters: "--store
            // STORE" is 13 long and gets 11 spaces. PadRight never cuts, so a head of 24 or more
            // would run straight into its help.
            b.Append("  ").Append(head.PadRight(24)).AppendLine(o.help);
            // The 26 spaces match the 2 + 24 above, so change them together.
            if (o.environment != null) b.Append(' ', 26).Append("env ").AppendLine(o.environment);
        }
    }
}
