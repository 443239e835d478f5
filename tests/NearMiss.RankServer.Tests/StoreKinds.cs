using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Tests;

/// <summary>A fresh, empty store of one kind per call; the Redis kinds skip (with the reason) where no redis-server runs.</summary>
public interface IStoreKind
{
    IRankStore NewStore(int keepDays = 30);
}

/// <summary>SQLite in a temporary folder of its own, removed at the end.</summary>
public sealed class SqliteKind : IStoreKind, IDisposable
{
    private readonly List<string> _folders = [];

    public IRankStore NewStore(int keepDays = 30)
    {
        var folder = Path.Combine(Path.GetTempPath(), "nearmiss-rank-test-" + Guid.NewGuid().ToString("N"));
        lock (_folders) _folders.Add(folder);
        return new SqliteRankStore(folder, 1_000_000_000);
    }

    public void Dispose()
    {
        foreach (var folder in _folders)
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}

/// <summary>Redis on the fixture's server, each store under a prefix of its own so tests never share keys.</summary>
public sealed class RedisKind(RedisServer server) : IStoreKind
{
    public IRankStore NewStore(int keepDays = 30)
    {
        Skip.If(server.unavailable != null, server.unavailable);
        return new RedisRankStore(server.endpoint, $"test-{Guid.NewGuid():N}:", keepDays);
    }
}

/// <summary>
/// Redis on the shared three-master cluster, opened as the service opens it (its URL with every master as a seed),
/// each store under a prefix of its own.
/// </summary>
public sealed class RedisClusterKind(RedisCluster cluster) : IStoreKind
{
    public IRankStore NewStore(int keepDays = 30)
    {
        Skip.If(cluster.unavailable != null, cluster.unavailable);
        return new RedisRankStore(StoreFactory.RedisEndpoint("redis://" + cluster.endpoints), $"test-{Guid.NewGuid():N}:", keepDays);
    }
}
