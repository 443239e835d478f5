using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Verify;

/// <summary>The run queue that goes with a store: a Redis stream beside a Redis store, else one in this process.</summary>
public static class RunQueues
{
    public static IRunQueue For(IRankStore store, RankOptions options, TimeProvider clock) => store is RedisRankStore redis
        ? new RedisRunQueue(redis.endpoint, redis.keyPrefix, TimeSpan.FromSeconds(options.reclaimSeconds))
        : new ChannelRunQueue(clock);
}
