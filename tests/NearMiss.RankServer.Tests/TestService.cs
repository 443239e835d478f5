using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Logging;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Tests;

/// <summary>The service on the in-process test host, with a store, a verifier and a clock of the test's choosing.</summary>
public sealed class TestService : IAsyncDisposable
{
    public static readonly DateOnly Today = new(2026, 12, 24);

    private readonly WebApplication _app;

    public TestService(IRankStore store, RankOptions? options = null, IRunVerifier? verifier = null)
    {
        this.store = store;
        clock = new ManualClock(new DateTimeOffset(Today.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero));
        _app = RankApp.Build(options ?? Unlimited, store, verifier, clock, b =>
        {
            b.WebHost.UseTestServer();
            b.Logging.AddProvider(log);
        });
        _app.StartAsync().GetAwaiter().GetResult();
        client = _app.GetTestClient();
    }

    /// <summary>Options with the rate limits off, for tests that are not about them.</summary>
    public static RankOptions Unlimited => new() { ratePerDevice = 0, ratePerAddress = 0 };

    public IRankStore store { get; }
    /// <summary>What the service logged, as the console would show it.</summary>
    public LogLines log { get; } = new();
    public ManualClock clock { get; }
    public HttpClient client { get; }

    public async Task<(int status, string body)> Get(string path)
    {
        using var response = await client.GetAsync(path);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<(int status, string body)> Post(string path, byte[] body)
    {
        using var content = new ByteArrayContent(body);
        using var response = await client.PostAsync(path, content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        store.Dispose();
    }
}

/// <summary>A clock that stands still at the time it is set to.</summary>
public sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => now;
}
