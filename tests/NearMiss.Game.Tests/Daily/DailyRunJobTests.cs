/*
 * Plays daily runs against a local RankServer with scripted answers and checks how the game
 * follows the job that checks each run. A test scripts the board, the post to /runs and the reads
 * of the job, drives a run to the result screen, then runs frames until the log shows the outcome.
 * It then compares the log lines, the strip's text and the requests the server received. Scripts
 * must be in place before the run ends, because the post follows from reaching the result screen.
 * Online shortens the polling intervals so that whole exchanges fit in a short test.
 */
using System.Text.RegularExpressions;
using NearMiss.Game.UI.Daily;

namespace NearMiss.Game.Tests.Daily;

/// <summary>
/// A rank service that checks a posted daily run as a job answers the post 202 with the job and where to read it;
/// the game reads the job until it is verified or refused, the strip saying VERIFYING… meanwhile and then the
/// rank, every bad or late answer one "error:" line. A service that still answers the post at once is read as before.
/// </summary>
public sealed partial class DailyRunJobTests
{
    /// <summary>
    /// With no entries there is no top run, so no ghost is fetched after the board and the traffic
    /// stays down to the board, the post and the job.
    /// </summary>
    private const string EmptyBoard = """{"day":"{day}","entries":[]}""";
    private const string Json = OnlineDaily.Json;
    private const string JobPath = "/runs/j1";
    /// <summary>
    /// These raw strings are not interpolated: {day} and {device} stay as literal text until Fill
    /// puts in the values of the running game.
    /// </summary>
    private const string Queued = """{"id":"j1","state":"queued","device":"{device}","day":"{day}"}""";
    private const string Playing = """{"id":"j1","state":"playing","device":"{device}","day":"{day}"}""";
    /// <summary>
    /// The expected log lines and strip texts quote this score and rank, so a change here must be
    /// made in the cases too.
    /// </summary>
    private const string Verified = """{"id":"j1","state":"verified","device":"{device}","day":"{day}","score":40,"distance":120.5,"rank":4}""";

    /// <summary>One exchange: the post's answer (and its Location), the job's answers in turn, what the strip ends on, and the daily lines logged in order.</summary>
    public sealed record Case(string name, int postStatus, string postBody, string? location, (int status, string body)[] job, string? shown, string[] lines)
    {
        /// <summary>
        /// The test runner shows this as the case's name instead of the record's full field dump.
        /// The theory also compares the name to pick the time limit, so renaming "never finishes"
        /// would change that case.
        /// </summary>
        public override string ToString() => name;
    }

    private static (int, string) Ok(string body) => (200, body);

    /// <summary>
    /// N stands where DailyLines has replaced the byte count, which depends on the replay.
    /// </summary>
    private static readonly string Posted = "daily run posted: job j1, queued (N bytes sent)";

    /// <summary>
    /// A state is logged only when it changes: the post has already said queued, so reading queued,
    /// playing, verified adds two state lines, then the result. When the reads outnumber the
    /// scripted answers the last one repeats, which is how "never finishes" stays at playing until
    /// its limit. A null shown means the strip ends without any verified text, as in each case that
    /// ends in an error.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("queued, playing, verified", 202, Queued, "runs/j1", [Ok(Queued), Ok(Playing), Ok(Verified)], "TODAY VERIFIED #4",
            [Posted, "daily run job j1: playing", "daily run job j1: verified", "daily run verified: {day}, score 40, rank 4 (job j1, N bytes sent)"]),
        new Case("no location: runs/{id}", 202, Queued, null, [Ok(Verified)], "TODAY VERIFIED #4",
            [Posted, "daily run job j1: verified", "daily run verified: {day}, score 40, rank 4 (job j1, N bytes sent)"]),
        new Case("absolute location on the same host", 202, Queued, "{base}runs/j1", [Ok(Verified)], "TODAY VERIFIED #4",
            [Posted, "daily run job j1: verified", "daily run verified: {day}, score 40, rank 4 (job j1, N bytes sent)"]),
        new Case("refused with a reason, escaped", 202, Queued, "runs/j1",
            [Ok(Playing), Ok("""{"id":"j1","state":"refused","device":"{device}","day":"{day}","error":"replay diverges at frame 120\u001b[2J"}""")], null,
            [Posted, "daily run job j1: playing", "daily run job j1: refused", "error: daily run not verified: the rank service refused the run (job j1): replay diverges at frame 120\\x1B[2J"]),
        new Case("location on another host", 202, Queued, "http://example.com/runs/j1", [Ok(Verified)], null,
            [Posted, "error: daily run not verified: the rank service named the run's job on another host (http://example.com); not followed"]),
        new Case("location on another host, scheme-relative", 202, Queued, "//example.com/runs/j1", [Ok(Verified)], null,
            [Posted, "error: daily run not verified: the rank service named the run's job on another host (http://example.com); not followed"]),
        new Case("job answer about another job", 202, Queued, "runs/j1", [Ok(Verified.Replace("\"j1\"", "\"j2\""))], null,
            [Posted, "error: daily run not verified: job j1: the rank service answered about the job \"j2\", not j1"]),
        new Case("unknown state", 202, Queued, "runs/j1", [Ok(Queued.Replace("queued", "paused"))], null,
            [Posted, "error: daily run not verified: job j1: the rank service's answer has the unknown state \"paused\""]),
        new Case("verified without a rank", 202, Queued, "runs/j1", [Ok(Verified.Replace(",\"rank\":4", ""))], null,
            [Posted, "error: daily run not verified: job j1: the rank service's answer has no \"rank\""]),
        new Case("verified with rank 0", 202, Queued, "runs/j1", [Ok(Verified.Replace("\"rank\":4", "\"rank\":0"))], null,
            [Posted, "error: daily run not verified: job j1: \"rank\" in the rank service's answer is not a whole number from 1 to 2147483647"]),
        new Case("refused without a reason", 202, Queued, "runs/j1", [Ok("""{"id":"j1","state":"refused","device":"{device}","error":" "}""")], null,
            [Posted, "error: daily run not verified: job j1: the rank service refused the run without a reason"]),
        new Case("job answer not JSON", 202, Queued, "runs/j1", [Ok("{\"id\":")], null,
            [Posted, "error: daily run not verified: job j1: the rank service's answer is not JSON"]),
        new Case("job answer for another device", 202, Queued, "runs/j1", [Ok(Verified.Replace("{device}", "someone-else"))], null,
            [Posted, "error: daily run not verified: job j1: the rank service answered for another device"]),
        new Case("no such job", 202, Queued, "runs/j1", [(404, """{"error":"no such job"}""")], null,
            [Posted, "error: daily run not verified: job j1: HTTP 404 Not Found: no such job"]),
        new Case("never finishes", 202, Queued, "runs/j1", [Ok(Queued), Ok(Playing)], null,
            [Posted, "daily run job j1: playing", "error: daily run not verified: the rank service had not verified the run within 1.5 s (job j1 was still playing)"]),
        new Case("202 without a job", 202, """{"state":"queued","device":"{device}"}""", "runs/j1", [Ok(Verified)], null,
            ["error: daily run not verified: the rank service's answer has no \"id\""]),
        new Case("old service: 200 with the run at once", 200, """{"device":"{device}","day":"{day}","score":40,"distance":120.5,"rank":3}""", null, [Ok(Verified)], "TODAY VERIFIED #3",
            ["daily run verified: {day}, score 40, rank 3 (N bytes sent)"]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_posted_run_checked_as_a_job_is_read_until_final_and_the_strip_and_log_say_what_happened(Case c)
    {
        using var server = new RankServer();
        // The 1.5 s is quoted in the expected error line of "never finishes". The other cases get
        // 10 s, so that their scripted answers end them and not the clock.
        using var d = Online(server, limit: c.name == "never finishes" ? 1.5f : 10f);
        // {base} needs its own step because the server's address is known only once it has been
        // created.
        string Fill(string s) => d.Fill(s).Replace("{base}", server.baseUrl);
        server.AnswerAt(OnlineDaily.TopPath(d.today), 200, Json, d.Fill(EmptyBoard));
        // A null location means the answer names no place for the job, and the game must then
        // build runs/{id} from the body's id.
        server.AnswerInTurn("/runs", (c.postStatus, Json, Fill(c.postBody), c.location == null ? null : Fill(c.location)));
        server.AnswerInTurn(JobPath, c.job.Select(j => (j.status, (string?)Json, Fill(j.body), (string?)null)).ToArray());
        d.DailyRunToResult();
        // Waits for either outcome, so a wrong one fails in the comparisons below with its actual
        // lines instead of as a timeout here.
        Assert.True(d.FramesUntil(() => d.Lines("daily run verified").Count + d.Lines("error: daily run").Count > 0), "no answer was told");
        d.game.Frames(2);

        Assert.Equal(c.shown, d.strip.verifiedText);
        // Compares the whole list in order, so a missing, repeated or extra daily line fails as
        // well as a wrong one.
        Assert.Equal(c.lines.Select(Fill), DailyLines(d));
        // A job named on another host is neither followed nor read at runs/{id} instead.
        if (c.lines.Any(l => l.Contains("another host"))) Assert.DoesNotContain(server.received, r => r.method == "GET" && r.url.AbsolutePath == JobPath);
        d.Again();
    }

    [Fact]
    public void The_strip_says_verifying_while_the_job_waits_and_leaving_the_result_screen_stops_the_polling()
    {
        using var server = new RankServer();
        // Long enough that the verify limit does not end the job before the test leaves the result
        // screen.
        using var d = Online(server, limit: 20f);
        server.AnswerAt(OnlineDaily.TopPath(d.today), 200, Json, d.Fill(EmptyBoard));
        server.AnswerInTurn("/runs", (202, Json, d.Fill(Queued), "runs/j1"));
        // Playing is the last answer and repeats, so the job never finishes by itself and the
        // strip has to keep waiting.
        server.AnswerInTurn(JobPath, (200, Json, d.Fill(Queued), null), (200, Json, d.Fill(Playing), null));
        d.DailyRunToResult();
        // Three reads are more than the two scripted answers, so by then the job has moved on to
        // playing and is being asked about again.
        Assert.True(d.FramesUntil(() => JobReads(server) >= 3));
        Assert.Equal(UIDailyResult.Verifying, d.strip.verifiedText);
        Assert.Contains("daily run job j1: playing", DailyLines(d));
        // Following the job costs the frames nothing: the polling is off the game's thread.
        Assert.Equal(0, AllocationMeter.SteadyBytes(() => d.game.Frames(60)));

        d.Again();
        Assert.True(d.FramesUntil(() => d.Lines("daily run job j1: no longer followed").Count == 1));
        // Counted only after the log says the job is no longer followed; an earlier count would
        // take ordinary polls for late ones.
        int reads = JobReads(server);
        // A read already on its way may still land; none starts after it.
        FramesFor(d, 0.5);
        Assert.InRange(JobReads(server), reads, reads + 1);
        // Leaving is not a failure: the strip is cleared, no error is logged and no verified
        // result is kept.
        Assert.Null(d.strip.verifiedText);
        Assert.Empty(d.Lines("error: daily run"));
        Assert.Null(d.online.lastVerified);

        // The next daily run starts afresh and follows its own job to the end.
        server.AnswerInTurn(JobPath, (200, Json, d.Fill(Verified), null));
        d.DailyRunToResult();
        Assert.True(d.FramesUntil(() => d.strip.verifiedText == "TODAY VERIFIED #4"));
        Assert.Empty(d.Lines("error: daily run"));
    }

    /// <summary>
    /// In the stuck case the job stays queued and the wait runs out with one error line; in the
    /// other the second read verifies it and the wait ends early.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "error: daily run not verified: job j1 was still queued 1 s after quitting; the rank service goes on with it")]
    public void Quitting_while_the_job_is_read_waits_for_it_as_for_a_post_then_stops(bool stuck, string? line)
    {
        using var server = new RankServer();
        using var d = Online(server, limit: 20f);
        server.AnswerAt(OnlineDaily.TopPath(d.today), 200, Json, d.Fill(EmptyBoard));
        server.AnswerInTurn("/runs", (202, Json, d.Fill(Queued), "runs/j1"));
        server.AnswerInTurn(JobPath, stuck ? [(200, Json, d.Fill(Queued), null)] : [(200, Json, d.Fill(Queued), null), (200, Json, d.Fill(Verified), null)]);
        d.DailyRunToResult();
        // Quitting before this line appears would test waiting for the post; after it, only the
        // job is left to wait for.
        Assert.True(d.FramesUntil(() => d.Lines("daily run posted").Count == 1));

        // FinishSending returns true only if the job ended within the time given. The 1 s of the
        // stuck case is the figure quoted in its error line, while 10 s leaves ample room for two
        // reads.
        Assert.Equal(!stuck, d.online.FinishSending(TimeSpan.FromSeconds(stuck ? 1 : 10)));
        if (stuck) Assert.Equal(line, Assert.Single(d.Lines("error: daily run")));
        else Assert.Equal(4, d.online.lastVerified!.Value.rank);
        int reads = JobReads(server);
        FramesFor(d, 0.5);
        Assert.InRange(JobReads(server), reads, reads + 1);
        // Told once: the frames after quitting add no second answer.
        Assert.Equal(1, d.Lines("error: daily run").Count + d.Lines("daily run verified").Count);
    }

    /// <summary>
    /// The intervals must be set before a run is posted. At 0.05 s to the first read and at most
    /// 0.1 s between reads, even the 1.5 s limit leaves room for several.
    /// </summary>
    private static OnlineDaily Online(RankServer server, float limit)
    {
        var d = new OnlineDaily(server);
        d.online.jobFirstPollSeconds = 0.05f;
        d.online.jobMaxPollSeconds = 0.1f;
        d.online.verifyLimitSeconds = limit;
        return d;
    }

    /// <summary>
    /// Matches method and path, so neither the post to /runs nor the board's request is counted.
    /// </summary>
    private static int JobReads(RankServer server) => server.received.Count(r => r.method == "GET" && r.url.AbsolutePath == JobPath);

    /// <summary>The daily run's lines in the order logged, the byte count (the replay's size) written N.</summary>
    private static List<string> DailyLines(OnlineDaily d) => d.game.engine.log.recent
        .Where(l => l.StartsWith("[info] daily run", StringComparison.Ordinal) || l.StartsWith("[info] error: daily run", StringComparison.Ordinal))
        .Select(l => Bytes().Replace(l["[info] ".Length..], "N bytes sent")).ToList();

    /// <summary>Runs frames on the wall clock for a while, as the game would go on after the fact.</summary>
    private static void FramesFor(OnlineDaily d, double seconds) => d.game.host.RunInRealTimeUntil(() => false, TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Takes in the digits and the words after them, so "812 bytes sent" becomes "N bytes sent"
    /// while the score and rank in the same line stay to be compared.
    /// </summary>
    [GeneratedRegex(@"\d+ bytes sent")]
    private static partial Regex Bytes();
}
