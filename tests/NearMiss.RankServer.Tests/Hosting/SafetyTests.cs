/*
 * Sends requests to the service with small rate limits, or with a store that fails, and checks the
 * status and the exact text a client gets. Most tests go through TestService; the proxy test
 * builds the app on a real loopback port, because it depends on the address a connection comes
 * from. FailingStore puts the word "secret" into its exceptions, so a test can tell when an
 * exception's message has leaked into an answer. The rank request answers its errors as a plain
 * line, the JSON endpoints as problem documents.
 */
using System.Text.Json;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;
using StackExchange.Redis;

namespace NearMiss.RankServer.Tests.Hosting;

/// <summary>The rate limits per device and per client address, and failures that never show their insides.</summary>
public sealed class SafetyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the scores of
    /// another.
    /// </summary>
    private readonly SqliteKind _kind = new();

    [Theory]
    [InlineData(3, 0, "same", 429)]      // a device over its limit
    [InlineData(3, 0, "different", 200)] // other devices are not held back by it
    [InlineData(0, 3, "different", 429)] // an address over its limit, whatever devices it names
    [InlineData(0, 0, "same", 200)]      // 0 switches a limit off
    public async Task Requests_over_a_limit_are_refused_with_429_and_a_reason(int perDevice, int perAddress, string devices, int fourth)
    {
        await using var service = new TestService(_kind.NewStore(), new RankOptions { ratePerDevice = perDevice, ratePerAddress = perAddress });
        // The first three requests use up a limit of 3 and must all pass; only the fourth tells
        // the cases apart.
        for (int i = 0; i < 3; i++)
            Assert.Equal(200, (await service.Get($"/rank.html?device={Device(devices, i)}&score={i}")).status);
        using var response = await service.client.GetAsync($"/rank.html?device={Device(devices, 3)}&score=3");
        Assert.Equal(fourth, (int)response.StatusCode);
        if (fourth == 429)
        {
            Assert.Equal("error: too many requests; try again in a minute", await response.Content.ReadAsStringAsync());
            // Retry-After is in seconds, and agrees with the minute named in the text.
            Assert.Equal("60", response.Headers.RetryAfter?.ToString());
        }
    }

    [Theory]
    [InlineData(true, 200)]  // behind a trusted proxy each forwarded client has its own limit
    [InlineData(false, 429)] // otherwise the header is ignored: it is all one address
    public async Task Behind_a_trusted_proxy_the_address_limit_counts_the_forwarded_client(bool trusted, int third)
    {
        using var store = _kind.NewStore();
        // The device limit is off and each request names another device, so only the address limit
        // of 2 can refuse. The requests really come from loopback, which is the proxy to trust.
        var options = new RankOptions { urls = "http://127.0.0.1:0", ratePerDevice = 0, ratePerAddress = 2, proxies = trusted ? [System.Net.IPAddress.Loopback] : [] };
        await using var app = RankApp.Build(options, store, null, TimeProvider.System);
        await app.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(app.Urls.Single()) };
        int last = 0;
        for (int i = 1; i <= 3; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, $"/rank.html?device=d{i}&score=1");
            // Three forwarded clients make one request each. Trusted, each has used 1 of its 2;
            // ignored, all three count for loopback and the third is over.
            request.Headers.Add("X-Forwarded-For", $"203.0.113.{i}");
            using var response = await http.SendAsync(request);
            last = (int)response.StatusCode;
        }
        Assert.Equal(third, last);
    }

    /// <summary>
    /// "same" names one device for every request; any other word gives a new device per index.
    /// </summary>
    private static string Device(string devices, int i) => devices == "same" ? "dev-a" : "dev-" + i;

    [Fact]
    public async Task The_per_device_limit_counts_verified_runs_too()
    {
        // The address limit is off, so the limit of 2 per device is what counts. One posted run
        // and one rank request use it up, and the third request is refused whichever endpoint it
        // goes to.
        await using var service = new TestService(_kind.NewStore(), new RankOptions { ratePerDevice = 2, ratePerAddress = 0 }, new FakeVerifier());
        // The replay names the same device as the query, and today as its day.
        var replay = FakeVerifier.Replay("dev-a", TestService.Today, 5, 1);
        Assert.Equal(202, (await service.Post("/runs?device=dev-a", replay)).status);
        Assert.Equal(200, (await service.Get("/rank.html?device=dev-a&score=1")).status);
        Assert.Equal(429, (await service.Post("/runs?device=dev-a", replay)).status);
    }

    [Theory]
    [InlineData("fault", 500, "error: the server failed on this request")]
    [InlineData("down", 503, "error: the store cannot be reached; try again later")]
    public async Task A_failure_answers_one_line_and_no_stack_trace(string failure, int status, string expected)
    {
        // The store throws on the submitted score: "fault" gives an InvalidOperationException and
        // a 500, "down" a Redis connection failure and a 503 that invites another try.
        await using var service = new TestService(new FailingStore(failure));
        var (code, body) = await service.Get("/rank.html?device=abc&score=1");
        Assert.Equal(status, code);
        Assert.Equal(expected, body);
        // .NET starts each line of a stack trace with these spaces and "at".
        Assert.DoesNotContain("   at ", body);
        Assert.DoesNotContain("Exception", body);
    }

    /// <summary>The JSON endpoints answer their refusals of every kind as RFC 7807 problems, the reason in "detail" and in the "error" the game reads.</summary>
    [Theory]
    [InlineData("fault", "/daily/2026-12-24/top", 500, "the server failed on this request")]
    [InlineData("down", "/daily/2026-12-24/around/abc", 503, "the store cannot be reached; try again later")]
    [InlineData("down", "/daily/2026-12-24/ghost", 503, "the store cannot be reached; try again later")]
    [InlineData("down", "/daily/2026-12-24/top?n=0", 400, "n must be a whole number from 1 to 100")]
    public async Task A_json_endpoints_refusal_is_a_problem_with_the_reason_and_no_insides(string failure, string path, int status, string reason)
    {
        // The store is down in the n=0 case too, yet the answer is 400: the number is checked
        // before the store is asked.
        await using var service = new TestService(new FailingStore(failure));
        using var response = await service.client.GetAsync(path);
        var body = await response.Content.ReadAsStringAsync();
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        var problem = JsonDocument.Parse(body).RootElement;
        Assert.Equal(status, problem.GetProperty("status").GetInt32());
        Assert.Equal(reason, problem.GetProperty("detail").GetString());
        Assert.Equal(reason, problem.GetProperty("error").GetString());
        // ASP.NET Core adds a traceId to the problems it writes by default; here it must be
        // absent.
        Assert.False(problem.TryGetProperty("traceId", out _));
        Assert.DoesNotContain("secret", body);
        Assert.DoesNotContain("Exception", body);
    }

    [Fact]
    public async Task Over_the_limit_a_json_endpoint_answers_a_problem_and_the_rank_request_its_line()
    {
        // One request per address is allowed and the first board request takes it. The later two
        // are refused, so both kinds of endpoint draw on the same allowance.
        await using var service = new TestService(_kind.NewStore(), new RankOptions { ratePerDevice = 0, ratePerAddress = 1 });
        Assert.Equal(200, (await service.Get("/daily/2026-12-24/top")).status);
        using var board = await service.client.GetAsync("/daily/2026-12-24/top");
        Assert.Equal(429, (int)board.StatusCode);
        Assert.Equal("60", board.Headers.RetryAfter?.ToString());
        Assert.Equal("application/problem+json", board.Content.Headers.ContentType?.MediaType);
        Assert.Equal("too many requests; try again in a minute", JsonDocument.Parse(await board.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        // The same reason as in the problem above, here with "error: " in front and no JSON around
        // it.
        Assert.Equal((429, "error: too many requests; try again in a minute"), await service.Get("/rank.html?device=a&score=1"));
    }

    [Fact]
    public async Task Health_answers_503_when_the_store_is_down()
    {
        // The store's health check throws instead of returning a result, and the endpoint must
        // still answer with a status and a body.
        await using var service = new TestService(new FailingStore("down"));
        var (status, body) = await service.Get("/health");
        Assert.Equal(503, status);
        Assert.Contains("\"status\":\"unavailable\"", body);
        Assert.DoesNotContain("secret", body);
    }

    /// <summary>A store whose every call fails: a fault of the code ("fault") or an unreachable Redis ("down").</summary>
    private sealed class FailingStore(string failure) : IRankStore
    {
        /// <summary>
        /// Anything but "down" counts as a fault of the code. Both messages hold "secret", which
        /// the tests look for in the answers.
        /// </summary>
        private Exception Failure() => failure == "down"
            ? new RedisConnectionException(ConnectionFailureType.UnableToConnect, CommandFlags.None, "secret host 10.1.2.3 is down", null, CommandStatus.Unknown)
            : new InvalidOperationException("secret internal detail");

        public string description => "failing";
        /// <summary>
        /// These methods are not async, so the exception leaves the call itself and no failed task
        /// is ever returned.
        /// </summary>
        public Task<long> SubmitScore(string device, long score) => throw Failure();
        public Task<long> SubmitRun(DateOnly day, string device, long score, double distance, byte[] replay) => throw Failure();
        public Task<string> ClaimRun(DateOnly day, string fingerprint, string device) => throw Failure();
        public Task<string?> RunOwner(DateOnly day, string fingerprint) => throw Failure();
        public Task<IReadOnlyList<BoardEntry>> Top(DateOnly day, int n) => throw Failure();
        public Task<IReadOnlyList<BoardEntry>> Around(DateOnly day, string device, int n) => throw Failure();
        public Task<byte[]?> Ghost(DateOnly day) => throw Failure();
        /// <summary>
        /// Pruning completes, so the failures come only from the calls that serve a request or a
        /// health check.
        /// </summary>
        public Task Prune(DateOnly oldestKept) => Task.CompletedTask;
        public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) => throw Failure();
        public void Dispose() { }
    }

    public void Dispose() => _kind.Dispose();
}
