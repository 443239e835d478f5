/*
 * Posts run bodies to a TestService whose FakeVerifier acts on the body's text: a line from
 * FakeVerifier.Replay counts as a run with that day and score, while "reject:", "slow" and
 * "throw:" bring about a refusal, an overrun and an exception. Most tests use PostAndWait, which
 * gives either the refusal of the post or the ended job's answer, and then look at the JSON, the
 * store, the log or the queue. Tests of the post's own answer use Post or the client, and so see
 * the 202, 413 or 503 itself.
 */
using System.Text;
using System.Text.Json;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Tests.Api;

/// <summary>
/// POST /runs's plumbing with a stand-in verifier: body limits, the refusals and their reasons, what is stored
/// and answered, through the post's 202 and the job's answer at runs/{id}. Re-simulation of real replays is the
/// real verifier's to test.
/// </summary>
public sealed class RunsEndpointTests : IDisposable
{
    private readonly SqliteKind _kind = new();
    /// <summary>
    /// The tests below spell out days that assume this is 2026-12-24; with another value the
    /// expected answer day and the cases for boards that are not open no longer fit.
    /// </summary>
    private static readonly DateOnly Today = TestService.Today;

    /// <summary>
    /// Starts from TestService.Unlimited and sets just the three limits these tests vary. A null
    /// verifier is replaced by a new FakeVerifier, so a server without one cannot be had from here.
    /// </summary>
    private TestService Service(FakeVerifier? verifier = null, int maxBody = 4096, double verifySeconds = 10, int workers = 2) =>
        new(_kind.NewStore(), TestService.Unlimited with { maxBodyBytes = maxBody, verifySeconds = verifySeconds, workers = workers }, verifier ?? new FakeVerifier());

    [Fact]
    public async Task A_verified_run_is_stored_with_the_verifiers_score_and_answered_with_its_day_rank()
    {
        await using var service = Service();
        var (status, body) = await service.PostAndWait("/runs?device=dev-a", FakeVerifier.Replay("dev-a", Today, 1234, 567.5));
        Assert.Equal(200, status);
        var answer = JsonDocument.Parse(body).RootElement;
        Assert.Equal("verified", answer.GetProperty("state").GetString());
        Assert.Equal("dev-a", answer.GetProperty("device").GetString());
        Assert.Equal("2026-12-24", answer.GetProperty("day").GetString());
        Assert.Equal(1234, answer.GetProperty("score").GetInt64());
        // 567.5 has an exact binary form, so the distance can be compared without a tolerance.
        Assert.Equal(567.5, answer.GetProperty("distance").GetDouble());
        Assert.Equal(1, answer.GetProperty("rank").GetInt64());
        var top = await service.store.Top(Today, 10);
        Assert.Equal(1234, Assert.Single(top).score);
    }

    /// <remarks>
    /// A status (400) is a refusal of the post itself; 200 is a job the playback refused, its reason in the job's
    /// answer. Either way nothing is stored.
    /// </remarks>
    [Theory]
    [InlineData("reject:the replay was recorded by build 0.9, which this server does not know", "dev-a", 200, "build 0.9")]
    [InlineData("reject:the replay is cut short", "dev-a", 200, "cut short")]
    [InlineData("reject:quoted \"a\r\nb\u001b[31m\u2028\"", "dev-a", 200, "quoted \"a\\r\\nb\\x1B[31m\\u{2028}\"")]
    [InlineData("REPLAY:dev-b", "dev-a", 200, "recorded on another device")]
    [InlineData("REPLAY:dev-a:2026-12-22", "dev-a", 200, "2026-12-22, whose board is not open")]
    [InlineData("REPLAY:dev-a:2026-12-25", "dev-a", 200, "2026-12-25, whose board is not open")]
    [InlineData("REPLAY:dev-a:2026-12-24:1000000001", "dev-a", 200, "outside the accepted range")]
    [InlineData("", "dev-a", 400, "the body is empty")]
    [InlineData("REPLAY:dev-a", "", 400, "device is missing")]
    [InlineData("REPLAY:dev-a", "a%2Fb", 400, "only letters")]
    public async Task A_refused_run_has_a_clear_reason_and_stores_nothing(string replay, string device, int expected, string reason)
    {
        await using var service = Service();
        // "REPLAY:" is this test's own shorthand and is expanded by Made; other texts go out as
        // they stand, the empty one as a body of zero bytes.
        var body = replay.StartsWith("REPLAY:", StringComparison.Ordinal) ? Made(replay) : Encoding.UTF8.GetBytes(replay);
        var (status, text) = await service.PostAndWait($"/runs?device={device}", body);
        Assert.Equal(expected, status);
        if (status == 200) Assert.Equal("refused", StateOf(text));
        Assert.Contains(reason, ErrorOf(text));
        Assert.Null(await service.store.Ghost(Today));
    }

    [Fact]
    public async Task Yesterdays_run_still_counts_on_yesterdays_board()
    {
        // Yesterday is the oldest day taken: the 23rd is stored here, while the refusal cases
        // above turn away the 22nd and the 25th.
        await using var service = Service();
        var (status, text) = await service.PostAndWait("/runs?device=dev-a", FakeVerifier.Replay("dev-a", Today.AddDays(-1), 50, 1));
        Assert.Equal((200, "verified"), (status, StateOf(text)));
        Assert.Single(await service.store.Top(Today.AddDays(-1), 10));
    }

    [Theory]
    [InlineData(4096, 202)]
    [InlineData(4097, 413)]
    [InlineData(1_000_000, 413)]
    public async Task A_body_over_the_limit_is_refused_whole_before_the_verifier_sees_it(int size, int expected)
    {
        var verifier = new FakeVerifier();
        await using var service = Service(verifier);
        var replay = FakeVerifier.Replay("dev-a", Today, 5, 1);
        // Blanks pad a valid run to the wanted size, so only the length differs between the cases:
        // 4096 bytes equal the limit and pass, 4097 are one too many.
        var body = new byte[size];
        Array.Fill(body, (byte)' ');
        replay.CopyTo(body, 0);
        // The stand-in reads "device;day;score;distance" and ignores trailing blanks.
        var (status, text) = await service.Post("/runs?device=dev-a", body);
        Assert.Equal(expected, status);
        if (expected == 413)
        {
            Assert.Contains("larger than 4096 bytes", text);
            // A count of zero shows the size was judged before any job reached the verifier.
            Assert.Equal(0, verifier.calls);
        }
    }

    [Fact]
    public async Task A_run_whose_check_overruns_the_time_limit_is_refused()
    {
        await using var service = Service(verifySeconds: 0.2);
        var (status, text) = await service.PostAndWait("/runs?device=dev-a", Encoding.UTF8.GetBytes("slow"));
        Assert.Equal((200, "refused"), (status, StateOf(text)));
        Assert.Contains("took longer than 0.2 s", ErrorOf(text));
    }

    [Fact]
    public async Task A_verifier_that_fails_is_tried_again_then_refused_and_each_failure_is_one_line_without_a_stack_trace()
    {
        await using var service = Service(workers: 1);
        // The line break in the message would split a log line in two if it were written raw; the
        // checks below expect it escaped.
        var (status, text) = await service.PostAndWait("/runs?device=dev-a", Encoding.UTF8.GetBytes("throw:index 7 out of range\r\nforged line"));
        Assert.Equal((200, "refused"), (status, StateOf(text)));
        // The device is told only how often the check failed. The exception's text goes to the log
        // and to the dead run's reason.
        Assert.Equal("not a usable replay: checking it failed 3 times", ErrorOf(text));
        var faults = service.log.lines.Where(l => l.Contains("checking a run failed", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, faults.Count);
        Assert.All(faults, l => Assert.EndsWith("checking a run failed: InvalidOperationException: index 7 out of range\\r\\nforged line", l));
        Assert.Single(service.log.lines, l => l.Contains("moved to the dead runs after 3 failed attempts", StringComparison.Ordinal));
        Assert.DoesNotContain(service.log.lines, l => l.Contains('\n'));
        // The cast ties this test to the channel queue, whose dead list holds runs that used up
        // their attempts.
        var dead = Assert.Single(((ChannelRunQueue)service.queue!).dead);
        Assert.Equal(("dev-a", 3), (dead.device, dead.attempts));
        Assert.Contains("index 7 out of range", dead.reason);
    }

    [Fact]
    public async Task A_posted_run_answers_202_with_its_job_and_an_unknown_job_is_404()
    {
        await using var service = Service();
        using var content = new ByteArrayContent(FakeVerifier.Replay("dev-a", Today, 5, 1));
        using var posted = await service.client.PostAsync("/runs?device=dev-a", content);
        Assert.Equal(202, (int)posted.StatusCode);
        var job = JsonDocument.Parse(await posted.Content.ReadAsStringAsync()).RootElement;
        var id = job.GetProperty("id").GetString()!;
        // The state is read from the post's own body, so it does not matter how far a worker has
        // come since.
        Assert.Equal(("queued", "dev-a"), (job.GetProperty("state").GetString(), job.GetProperty("device").GetString()));
        Assert.Equal("runs/" + id, posted.Headers.Location?.OriginalString);
        // Three ways to miss: a well-formed id that was not issued here, a malformed one, and the
        // real id in capitals, since ids are matched by case.
        foreach (var unknown in new[] { "0123456789abcdef0123456789abcdef", "nope", id.ToUpperInvariant() })
            Assert.Equal(404, (await service.Get("/runs/" + unknown)).status);
    }

    [Fact]
    public async Task Without_a_verifier_the_server_says_it_does_not_check_runs()
    {
        // Built directly because Service() would put a FakeVerifier in place of the null. The
        // refusal comes with the post, so there is no job to wait for.
        await using var service = new TestService(_kind.NewStore(), TestService.Unlimited, verifier: null);
        var (status, text) = await service.Post("/runs?device=dev-a", FakeVerifier.Replay("dev-a", Today, 5, 1));
        Assert.Equal(503, status);
        Assert.Contains("does not check runs", text);
    }

    /// <summary>"REPLAY:device[:day[:score]]" as the stand-in's replay text.</summary>
    private static byte[] Made(string text)
    {
        // Parts left out take defaults: "REPLAY:dev-a:2026-12-22" gives device dev-a, that day,
        // score 10 and distance 1, and without a day it is Today.
        var p = text.Split(':');
        var day = p.Length > 2 ? DateOnly.Parse(p[2]) : Today;
        long score = p.Length > 3 ? long.Parse(p[3]) : 10;
        return FakeVerifier.Replay(p[1], day, score, 1);
    }

    private static string? StateOf(string json) => JsonDocument.Parse(json).RootElement.GetProperty("state").GetString();

    /// <summary>
    /// Serves both forms of refusal, as a refused post and a refused job each carry an "error"
    /// field; GetProperty throws when it is missing, which fails the test.
    /// </summary>
    private static string ErrorOf(string json) => JsonDocument.Parse(json).RootElement.GetProperty("error").GetString()!;

    public void Dispose() => _kind.Dispose();
}
