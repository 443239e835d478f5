using System.Diagnostics;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Tests.Stores;

/// <summary>
/// The service on a Redis that goes away and comes back (a redis-server of this test's own, stopped and started
/// again on its port): it opens while Redis is down, answers 503 with /health saying what is wrong, and serves
/// again once Redis is back, with no restart of its own.
/// </summary>
public sealed class RedisOutageTests
{
    [SkippableFact]
    public async Task The_service_starts_without_redis_answers_503_meanwhile_and_recovers_when_it_is_back()
    {
        using var redis = new RedisServer();
        Skip.If(redis.unavailable != null, redis.unavailable);
        redis.Stop();

        await using var service = new TestService(new RedisRankStore(redis.endpoint, $"test-{Guid.NewGuid():N}:", keepDays: 3));
        Assert.Equal((503, "error: the store cannot be reached; try again later"), await service.Get("/rank.html?device=dev-a&score=5"));
        Assert.Equal((503, """{"status":"unavailable","store":"redis","reason":"redis is not connected; the service keeps trying to reconnect"}"""), await service.Get("/health"));

        redis.Restart();
        var waited = Stopwatch.StartNew();
        while ((await service.Get("/health")).status != 200 && waited.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(100);
        Assert.Equal((200, """{"status":"ok","store":"redis"}"""), await service.Get("/health"));
        Assert.Equal((200, "1"), await service.Get("/rank.html?device=dev-a&score=5"));

        // Down again while running: refused, then served again.
        redis.Stop();
        Assert.Equal(503, (await service.Get("/rank.html?device=dev-a&score=6")).status);
        Assert.Equal(503, (await service.Get("/health")).status);
        redis.Restart();
        waited.Restart();
        while ((await service.Get("/health")).status != 200 && waited.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(100);
        Assert.Equal((200, "1"), await service.Get("/rank.html?device=dev-a&score=6"));
    }
}
