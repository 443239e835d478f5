using NearMiss.RankServer.Hosting;

namespace NearMiss.RankServer.Stores;

/// <summary>Opens the store the options name.</summary>
public static class StoreFactory
{
    /// <summary>The prefix of every Redis key the service writes.</summary>
    public const string RedisPrefix = "nearmiss:";

    /// <param name="logs">where a store reports what goes wrong beside the requests (the SQLite checkpoints)</param>
    /// <param name="clock">the time a store's own timers run on</param>
    public static IRankStore Open(RankOptions o, ILoggerFactory logs, TimeProvider clock)
    {
        if (o.store == "sqlite") return new SqliteRankStore(o.data, o.maxScore, log: logs.CreateLogger<SqliteRankStore>(), clock: clock);
        return new RedisRankStore(RedisEndpoint(o.store), RedisPrefix, o.keepDays);
    }

    /// <summary>
    /// The client's endpoint list from a store URL: "host:port" from "redis://host:port", and
    /// "h1:p1,h2:p2,h3:p3" from "redis://h1:p1,h2:p2,h3:p3" (a trailing slash allowed, the port 6379 when left out).
    /// Several seeds are nodes of one cluster (or one server and its replicas): the client connects to those that
    /// answer and learns the rest, and whether it is a cluster, from Redis itself, so one seed of a cluster is
    /// enough and more let the service start while one of them is down.
    /// </summary>
    public static string RedisEndpoint(string url)
    {
        const string scheme = "redis://";
        var error = new ArgumentException($"\"{url}\" is not redis://host:port (or redis://host:port,host:port,… for a cluster)");
        if (!url.StartsWith(scheme, StringComparison.Ordinal)) throw error;
        var seeds = url[scheme.Length..];
        if (seeds.EndsWith('/')) seeds = seeds[..^1];
        var endpoints = new List<string>();
        foreach (var seed in seeds.Split(','))
        {
            // Each seed a host name or address and a port only: the client reads "key=value" in its list as an option.
            if (!Uri.TryCreate(scheme + seed, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host)
                || uri.HostNameType is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6)
                || (uri.AbsolutePath != "/" && uri.AbsolutePath != "") || uri.UserInfo.Length > 0 || uri.Query.Length > 0
                || uri.Fragment.Length > 0 || seed.Contains('/'))
                throw error;
            int port = uri.IsDefaultPort || uri.Port < 0 ? 6379 : uri.Port;
            endpoints.Add($"{uri.Host}:{port}");
        }
        return string.Join(",", endpoints);
    }
}
