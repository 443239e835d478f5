using NearMiss.Platform;
using System.Globalization;
using System.Net;

namespace NearMiss.RankServer.Hosting;

/// <summary>
/// The service's settings. Each comes from its command-line option, else its environment variable, else its
/// default; <see cref="OptionTable"/> lists them with their help lines.
/// </summary>
public sealed record RankOptions
{
    /// <summary>Plain HTTP on loopback: serving other machines goes through a TLS-terminating proxy.</summary>
    public const string DefaultUrls = "http://127.0.0.1:5080";

    public string urls { get; init; } = DefaultUrls;
    /// <summary>"sqlite", "redis://host:port", or a cluster's "redis://host:port,host:port,…".</summary>
    public string store { get; init; } = "sqlite";
    /// <summary>The SQLite database's folder.</summary>
    public string data { get; init; } = "rank-data";
    /// <summary>Days a day's board is kept after its day ends.</summary>
    public int keepDays { get; init; } = 30;
    /// <summary>The largest request body (a replay) in bytes.</summary>
    public int maxBodyBytes { get; init; } = 1024 * 1024;
    /// <summary>The highest score accepted.</summary>
    public long maxScore { get; init; } = 1_000_000_000;
    /// <summary>Requests per minute one device may make; 0 switches the limit off.</summary>
    public int ratePerDevice { get; init; } = 30;
    /// <summary>Requests per minute one client address may make; 0 switches the limit off.</summary>
    public int ratePerAddress { get; init; } = 600;
    /// <summary>Runs checked at once; at most one per core.</summary>
    public int workers { get; init; } = Environment.ProcessorCount;
    /// <summary>The longest one run's check may take, in seconds.</summary>
    public double verifySeconds { get; init; } = 10;
    /// <summary>Proxies whose X-Forwarded-For names the client address (for the per-address limit).</summary>
    public IReadOnlyList<IPAddress> proxies { get; init; } = [];
    /// <summary>The game configuration runs are played with; none: the game's shipped one.</summary>
    public string? config { get; init; }
    /// <summary>What this process does: serve HTTP, play queued runs, or both.</summary>
    public RankRole role { get; init; } = RankRole.Both;
    /// <summary>Seconds a run taken by a worker may stay unacknowledged before another worker takes it over (Redis).</summary>
    public double reclaimSeconds { get; init; } = 60;
    /// <summary>Runs are not checked (no verifier).</summary>
    public bool noVerify { get; init; }
    public bool help { get; init; }
    /// <summary>--version: print the release and the build id of the game code runs are checked with, and exit.</summary>
    public bool version { get; init; }
    /// <summary>--bench: only says where the benchmark is now.</summary>
    public bool bench { get; init; }

    /// <summary>The options from a command line and an environment, or null with the reason they are wrong.</summary>
    public static RankOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string? error)
    {
        error = null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var option in OptionTable.All)
            if (option.environment != null && environment(option.environment) is { Length: > 0 } fromEnvironment)
                values[option.name] = fromEnvironment;
        var o = new RankOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var option = OptionTable.Find(args[i]);
            if (option == null) { error = $"unknown option \"{args[i]}\" (see --help)"; return null; }
            if (!option.takesValue) { values[option.name] = "true"; continue; }
            if (i + 1 >= args.Count) { error = $"{option.name} needs a value"; return null; }
            values[option.name] = args[++i];
        }
        foreach (var (name, text) in values)
        {
            o = Apply(o, name, text, out error);
            if (error != null) return null;
        }
        if (o.workers > Environment.ProcessorCount) o = o with { workers = Environment.ProcessorCount };
        if (o.role != RankRole.Both && o.store == "sqlite")
        {
            // The SQLite store's queue lives in its one process: an API here and a worker there would never meet.
            error = $"--role {(o.role == RankRole.Api ? "api" : "worker")} needs --store redis://host:port (with sqlite one process serves and plays: --role both)";
            return null;
        }
        if (o.store != "sqlite" && o.reclaimSeconds <= o.verifySeconds)
        {
            error = $"--reclaim-seconds ({o.reclaimSeconds:0.#}) must be longer than --verify-seconds ({o.verifySeconds:0.#}), or a run still being checked is taken over";
            return null;
        }
        return o;
    }

    private static RankOptions Apply(RankOptions o, string name, string text, out string? error)
    {
        error = null;
        switch (name)
        {
            case "--urls":
                error = UrlsProblem(text);
                return o with { urls = text };
            case "--store":
                if (text != "sqlite" && !text.StartsWith("redis://", StringComparison.Ordinal))
                    error = $"--store must be sqlite or redis://host:port, not \"{text}\"";
                return o with { store = text };
            case "--data": return o with { data = text };
            case "--keep-days": return o with { keepDays = Int(name, text, 1, 3650, ref error) };
            case "--max-body": return o with { maxBodyBytes = Int(name, text, 1024, 64 * 1024 * 1024, ref error) };
            case "--max-score": return o with { maxScore = Int(name, text, 1, int.MaxValue, ref error) };
            case "--rate-device": return o with { ratePerDevice = Int(name, text, 0, 1_000_000, ref error) };
            case "--rate-address": return o with { ratePerAddress = Int(name, text, 0, 1_000_000, ref error) };
            case "--workers": return o with { workers = Int(name, text, 1, 4096, ref error) };
            case "--verify-seconds":
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0 && s <= 600))
                    error = $"--verify-seconds must be a number of seconds in (0, 600], not \"{text}\"";
                return o with { verifySeconds = s };
            case "--proxy":
                var list = new List<IPAddress>();
                foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    if (!IPAddress.TryParse(part, out var address)) { error = $"--proxy: \"{part}\" is not an IP address"; break; }
                    list.Add(address);
                }
                return o with { proxies = list };
            case "--config": return o with { config = text };
            case "--role":
                if (RankRoles.Parse(text) is not { } role) { error = $"--role must be api, worker or both, not \"{SafeText.Escape(text)}\""; return o; }
                return o with { role = role };
            case "--reclaim-seconds":
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) || !(r > 0 && r <= 86400))
                    error = $"--reclaim-seconds must be a number of seconds in (0, 86400], not \"{SafeText.Escape(text)}\"";
                return o with { reclaimSeconds = r };
            case "--no-verify": return o with { noVerify = true };
            case "--bench": return o with { bench = true };
            case "--help": return o with { help = true };
            case "--version": return o with { version = true };
            default: error = $"unknown option {name}"; return o;
        }
    }

    /// <summary>
    /// Why the service cannot listen where <paramref name="text"/> says, or null: each of its ';'-separated URLs
    /// must be http:// or https:// with a host (an IP address, a name, or * or + for every address) and a port
    /// from 0 to 65535, and nothing after it.
    /// </summary>
    public static string? UrlsProblem(string text)
    {
        var parts = text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return "--urls needs at least one URL, such as " + DefaultUrls;
        foreach (var url in parts)
        {
            var shown = SafeText.Escape(url);
            int scheme = url.IndexOf("://", StringComparison.Ordinal);
            if (scheme < 0) return $"--urls: \"{shown}\" is not a URL such as {DefaultUrls}";
            var kind = url[..scheme].ToLowerInvariant();
            if (kind != "http" && kind != "https") return $"--urls: \"{shown}\" is not http:// or https://";
            // host[:port], then at most a '/'; Kestrel's "every address" hosts (* and +) are no host names to Uri.
            var rest = url[(scheme + 3)..];
            int end = rest.IndexOfAny(['/', '?', '#']);
            var authority = end < 0 ? rest : rest[..end];
            if (end >= 0 && rest[end..] != "/") return $"--urls: \"{shown}\" may name only the scheme, host and port";
            int colon = authority.LastIndexOf(':');
            if (colon >= 0 && !authority[colon..].Contains(']'))
            {
                var portText = authority[(colon + 1)..];
                if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                    return $"--urls: \"{shown}\" has no port from 0 to 65535";
            }
            if (authority.StartsWith('*') || authority.StartsWith('+')) authority = "any" + authority[1..];
            if (authority.Contains('@') || !Uri.TryCreate(kind + "://" + authority + "/", UriKind.Absolute, out var uri) || uri.Host.Length == 0)
                return $"--urls: \"{shown}\" is not a URL such as {DefaultUrls}";
        }
        return null;
    }

    /// <summary>A whole number option within [min, max]; else <paramref name="min"/> with the reason in <paramref name="error"/>.</summary>
    public static int Int(string name, string text, int min, int max, ref string? error)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max) return v;
        error = $"{name} must be a whole number from {min} to {max}, not \"{text}\"";
        return min;
    }
}
