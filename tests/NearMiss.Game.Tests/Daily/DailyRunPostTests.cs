/*
 * Plays runs in a headless game against a local HTTP server and checks what the daily road posts,
 * shows on the result strip and logs. The tests script the server's answers by path, play a run
 * through OnlineDaily, and pump frames until a log line or counter shows that the exchange is
 * over. They then compare the requests the server received with the game's own state. Answers are
 * scripted before the run ends, because the post goes out on its own once the result screen is
 * reached.
 */
using NearMiss.Game.Core;
using NearMiss.Game.Daily;
using NearMiss.Game.UI.Daily;

namespace NearMiss.Game.Tests.Daily;

/// <summary>
/// A daily run that ends at the result screen is posted to the rank service as its replay, and the result's daily
/// strip shows the verified rank from the answer; every failure is one "error:" line and the game goes on.
/// </summary>
public sealed class DailyRunPostTests
{
    /// <summary>
    /// The braces are plain text, not interpolation: OnlineDaily.Fill swaps in the day and device,
    /// which are known only once a game exists.
    /// </summary>
    private const string EmptyBoard = """{"day":"{day}","entries":[]}""";
    /// <summary>
    /// The Answers rows make their bad variants by replacing exact pieces of this text. Replace
    /// leaves the text alone when nothing matches, so after a change of spacing or value here such
    /// a row would post a valid answer and fail.
    /// </summary>
    private const string Good = """{"device":"{device}","day":"{day}","score":40,"distance":120.5,"rank":3}""";

    // The service's answer to the post → what the strip shows, or the end of the one error line.
    public static TheoryData<int, string?, string, string?, string?> Answers => new()
    {
        { 200, OnlineDaily.Json, Good, "TODAY VERIFIED #3", null },
        { 200, null, """{"device":"{device}","day":"{day}","score":0,"distance":0,"rank":1,"you":true}""", "TODAY VERIFIED #1", null },
        { 422, OnlineDaily.Json, """{"error":"replay diverges at frame 120"}""", null, "HTTP 422 Unprocessable Entity: replay diverges at frame 120" },
        { 503, "text/plain; charset=utf-8", "error: the store cannot be reached; try again later", null, "HTTP 503 Service Unavailable: the store cannot be reached; try again later" },
        { 500, "text/html", "<html><body>oops</body></html>", null, "HTTP 500 Internal Server Error" },
        { 200, OnlineDaily.Json, """{"device":""", null, "the rank service's answer is not JSON" },
        { 200, "text/html", "<html></html>", null, "the rank service answered with text/html, not JSON" },
        { 200, OnlineDaily.Json, "[3]", null, "the rank service's answer is not a JSON object" },
        { 200, OnlineDaily.Json, """{"device":"{device}","day":"{day}","score":40,"distance":120.5}""", null, "the rank service's answer has no \"rank\"" },
        { 200, OnlineDaily.Json, Good.Replace("\"rank\":3", "\"rank\":0"), null, "\"rank\" in the rank service's answer is not a whole number from 1 to 2147483647" },
        { 200, OnlineDaily.Json, Good.Replace("\"rank\":3", "\"rank\":\"3\""), null, "\"rank\" in the rank service's answer is not a whole number from 1 to 2147483647" },
        { 200, OnlineDaily.Json, Good.Replace("\"score\":40", "\"score\":-5"), null, "\"score\" in the rank service's answer is not a whole number from 0 to 2147483647" },
        { 200, OnlineDaily.Json, Good.Replace("120.5", "\"far\""), null, "\"distance\" in the rank service's answer is not a number from 0 to 100000000" },
        { 200, OnlineDaily.Json, Good.Replace("{day}", "2001-01-01"), null, "the rank service answered for the day \"2001-01-01\", not {day}" },
        { 200, OnlineDaily.Json, Good.Replace("{device}", "someone-else"), null, "the rank service answered for another device" },
    };

    /// <summary>
    /// Each row ends in exactly one of two ways: a strip text with no error, or an error with no
    /// strip text. A null content type with a JSON body counts as a good answer, while text/html is
    /// refused even with status 200.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void The_run_is_posted_as_its_replay_and_the_answer_shows_as_the_verified_rank_or_is_one_error_line(
        int status, string? type, string body, string? shown, string? error)
    {
        // The server is declared first so that it is disposed last, after the game that talks to
        // it.
        using var server = new RankServer();
        using var d = new OnlineDaily(server);
        server.AnswerAt(OnlineDaily.TopPath(d.today), 200, OnlineDaily.Json, d.Fill(EmptyBoard));
        server.AnswerAt("/runs", status, type, d.Fill(body));
        d.DailyRunToResult();
        // Waits for either outcome, so a row that goes the wrong way fails at the comparisons
        // below and not by running out the 20 seconds.
        Assert.True(d.FramesUntil(() => d.Lines("daily run verified").Count + d.Lines("error: daily run").Count > 0), "no answer was told");
        // A second line told in these extra frames would still be counted by the single-line
        // checks below.
        d.game.Frames(2);

        // One POST of the run's own replay, the install id escaped into the query.
        var post = Assert.Single(server.received, r => r.method == "POST");
        Assert.Equal("/runs", post.url.AbsolutePath);
        // ParseQueryString undoes the escaping, so the comparison is with the raw identifier.
        Assert.Equal(d.device, System.Web.HttpUtility.ParseQueryString(post.url.Query)["device"]);
        var replay = NearMiss.Game.Replays.Replay.FromBytes(post.body);
        Assert.Equal(d.today, replay.runDaily);
        Assert.True(replay.runFinished);
        Assert.Equal(d.game.data.score, replay.outcome.score);
        // The score and the sample count tie the posted bytes to the run just played, and show
        // that its ghost track was added before the replay was sent.
        Assert.Equal(d.daily.recording.count, GhostSection.From(replay)!.count);

        Assert.Equal(shown, d.strip.verifiedText);
        var errors = d.Lines("error: daily run");
        if (error == null) Assert.Empty(errors);
        else Assert.Equal("error: daily run not verified: " + d.Fill(error), Assert.Single(errors));
        // For the row with rank 0, shown is null, so no verified line may appear beside the one
        // error line.
        Assert.Equal(shown == null ? 0 : 1, d.Lines("daily run verified").Count);
        d.Again();
    }

    [Fact]
    public void The_strip_says_verifying_while_it_waits_and_an_answer_after_the_result_screen_left_only_refreshes_the_board()
    {
        using var server = new RankServer();
        using var d = new OnlineDaily(server);
        server.AnswerAt(OnlineDaily.TopPath(d.today), 200, OnlineDaily.Json, d.Fill(EmptyBoard));
        server.AnswerAt("/runs", 200, OnlineDaily.Json, d.Fill(Good));
        // The start screen's own board request must be over before the server holds its answers;
        // otherwise it could be held too, and the board count taken later would not be steady.
        Assert.True(d.FramesUntil(() => d.online.boardRequests == 1 && !d.online.fetching));
        server.Hold();
        d.DailyRunToResult();
        // The server has the post but keeps back its answer, which pins the game in the waiting
        // state.
        Assert.True(d.FramesUntil(() => server.received.Any(r => r.method == "POST")));
        d.game.Frames(5);
        Assert.Equal(UIDailyResult.Verifying, d.strip.verifiedText);

        d.Again();
        // Counted after leaving the result screen and before the release, so the one further
        // request expected below can only follow the verified answer.
        int boards = d.online.boardRequests;
        server.Release();
        // The strip no longer tells when the late answer lands, so the wait is on lastVerified.
        Assert.True(d.FramesUntil(() => d.online.lastVerified != null));
        Assert.Null(d.strip.verifiedText);
        Assert.Equal(3, d.online.lastVerified!.Value.rank);
        // A verified run changed the board: the start screen asks for it again at once.
        Assert.True(d.FramesUntil(() => d.online.boardRequests == boards + 1));

        // The next daily run's strip starts afresh and shows its own answer.
        server.AnswerAt("/runs", 200, OnlineDaily.Json, d.Fill(Good.Replace("\"rank\":3", "\"rank\":2")));
        d.DailyRunToResult();
        // Rank 2 differs from the first answer's 3, so a text left over from the earlier run
        // cannot satisfy this wait.
        Assert.True(d.FramesUntil(() => d.strip.verifiedText == "TODAY VERIFIED #2"));
        Assert.Empty(d.Lines("error: daily run"));
    }

    /// <summary>
    /// The address is judged when the run is to be sent: a null, a plain HTTP address of another
    /// host and a foreign scheme each give their own reason in the log.
    /// </summary>
    [Theory]
    [InlineData(null, "no address is set")]
    [InlineData("http://example.com/", "\"http://example.com/\" is plain HTTP to another machine; use HTTPS (plain HTTP is allowed only to a loopback address)")]
    [InlineData("ftp://127.0.0.1/", "\"ftp://127.0.0.1/\" is neither HTTPS nor HTTP")]
    public void Without_a_usable_address_the_run_is_not_sent_one_error_line_and_the_game_goes_on(string? url, string why)
    {
        using var d = new OnlineDaily(null);
        d.online.rankBaseUrl = url;
        d.DailyRunToResult();
        // A few frames are enough, as no request leaves the game and there is no socket to wait
        // for.
        d.game.Frames(5);
        Assert.Equal("error: daily run not sent: " + why, Assert.Single(d.Lines("error: daily run")));
        Assert.Equal(0, d.online.postsSent);
        Assert.Null(d.strip.verifiedText);
        d.Again();
    }

    /// <summary>
    /// The two rows cover the two conditions apart: the classic run reaches a result screen but is
    /// not daily, and the daily run is quit before it has one.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // a classic run at its result screen
    [InlineData(true, true)]   // a daily run left from the pause panel: it has no result screen
    public void Only_a_daily_run_that_reached_its_result_screen_is_sent(bool daily, bool quit)
    {
        using var server = new RankServer();
        using var d = new OnlineDaily(server);
        server.AnswerAt(OnlineDaily.TopPath(d.today), 200, OnlineDaily.Json, d.Fill(EmptyBoard));
        d.game.Click(daily ? "btnDaily" : "btnStart");
        d.game.FramesAlive(30);
        if (quit)
        {
            d.game.player.QuitRun();
            d.game.Frames(3);
            Assert.Equal(GameState.START, d.game.player.gameState);
        }
        else
        {
            d.game.Wreck();
            d.game.Frames(3);
            d.Again();
        }
        // Gives a post that starts late the time to show itself before its absence is checked,
        // both in the game's counter and at the server.
        d.game.Frames(30);
        Assert.Equal(0, d.online.postsSent);
        Assert.DoesNotContain(server.received, r => r.method == "POST");
        Assert.Empty(d.Lines("error: daily run"));
    }
}
