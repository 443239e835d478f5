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

    /// <summary>"host:port" from "redis://host:port" (a trailing slash allowed).</summary>
    public static string RedisEndpoint(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != "redis" || string.IsNullOrEmpty(uri.Host)
            || (uri.AbsolutePath != "/" && uri.AbsolutePath != "") || uri.UserInfo.Length > 0 || uri.Query.Length > 0)
            throw new ArgumentException($"\"{url}\" is not redis://host:port");
        int port = uri.IsDefaultPort || uri.Port < 0 ? 6379 : uri.Port;
        return $"{uri.Host}:{port}";
    }
}
