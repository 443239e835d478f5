using Microsoft.Data.Sqlite;
using StackExchange.Redis;

namespace NearMiss.RankServer.Stores;

/// <summary>Tells a store that cannot be reached or failed (answered 503) from a fault of the service itself.</summary>
public static class StoreFailure
{
    public static bool Is(Exception e) => e is RedisException or RedisTimeoutException or SqliteException or TimeoutException;
}
