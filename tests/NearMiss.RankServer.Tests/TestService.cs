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

    /// <param name="queue">where posted runs wait (none: the one that goes with the store)</param>
    public TestService(IRankStore store, RankOptions? options = null, IRunVerifier? verifier = null, IRunQueue? queue = null)
    {
        this.store = store;
        clock = new ManualClock(new DateTimeOffset(Today.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero));
        _app = RankApp.Build(options ?? Unlimited, store, verifier, clock, b =>
        {
            b.WebHost.UseTestServer();
            b.Logging.AddProvider(log);
        }, queue);
        _app.StartAsync().GetAwaiter().GetResult();
        client = _app.GetTestClient();
    }

    /// <summary>Options with the rate limits off, for tests that are not about them.</summary>
    // No rate limits, and time enough to play a real run on a machine busy with the rest of the suite (the tests of
    // the time limit set their own).
    public static RankOptions Unlimited => new() { ratePerDevice = 0, ratePerAddress = 0, verifySeconds = 120, reclaimSeconds = 240 };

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

    /// <summary>The service's run queue (none without a verifier).</summary>
    public IRunQueue? queue => _app.Services.GetService(typeof(IRunQueue)) as IRunQueue;

    /// <summary>
    /// Posts a run and follows its job to its end: the post's status and body when it was refused at once, else
    /// 200 and the job's last answer (verified or refused) from GET runs/{id}, the address the post's Location named.
    /// It waits on the wall clock for the service's workers, at most <paramref name="within"/> (default 60 s).
    /// </summary>
    public async Task<(int status, string body)> PostAndWait(string path, byte[] body, TimeSpan? within = null)
    {
        using var content = new ByteArrayContent(body);
        using var posted = await client.PostAsync(path, content);
        var text = await posted.Content.ReadAsStringAsync();
        if ((int)posted.StatusCode != 202) return ((int)posted.StatusCode, text);
        var location = posted.Headers.Location?.OriginalString;
        Xunit.Assert.False(string.IsNullOrEmpty(location), "a queued run's answer names no Location");
        var job = "/" + location;
        var deadline = DateTime.UtcNow + (within ?? TimeSpan.FromSeconds(60));
        while (true)
        {
            var (status, answer) = await Get(job);
            Xunit.Assert.True(status == 200, $"GET {job}: {status} {answer}");
            var state = System.Text.Json.JsonDocument.Parse(answer).RootElement.GetProperty("state").GetString();
            if (state is NearMiss.Platform.RunJobStates.Verified or NearMiss.Platform.RunJobStates.Refused) return (200, answer);
            if (DateTime.UtcNow > deadline) Xunit.Assert.Fail($"the run's job is still {state}: {answer}");
            await Task.Delay(5);
        }
    }

    /// <summary>Posts a run and waits for its job, which must end verified (the job's answer is the failure's message).</summary>
    public async Task<string> PostAndVerify(string path, byte[] body)
    {
        var (status, answer) = await PostAndWait(path, body);
        Xunit.Assert.True(status == 200 && answer.Contains("\"state\":\"verified\"", StringComparison.Ordinal), $"{status} {answer}");
        return answer;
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
