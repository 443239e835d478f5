
namespace NearMiss.Game.Tests.Daily;

/// <summary>
/// The start screen's board of the day's top 10 from the rank service: read from its answer, laid out a row a
/// run with the player's own marked, fetched when the start screen shows and again at its pace; without a
/// service or on a failure it stays hidden (the DAILY ROAD button keeps the player's own best).
/// </summary>
public sealed class DailyBoardTests
{
    private static string Entry(int rank, string tag, int score, double distance) =>
        $$"""{"rank":{{rank}},"device":"{{tag}}","score":{{score}},"distance":{{distance.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""";

    private static string Board(params string[] entries) => """{"day":"{day}","entries":[""" + string.Join(",", entries) + "]}";

    private static string Many(int n) => Board(Enumerable.Range(1, n).Select(i => Entry(i, "A0000" + (i % 10), 5000 - i, 100)).ToArray());

    // The answer → the rows shown ("rank tag distance score", the player's own as YOU with the driver's level), or the end of the error line.
    public static TheoryData<int, string, string?, string?> Answers => new()
    {
        { 200, Board(Entry(1, "5AAA9C", 1359, 1349.54), Entry(2, "{own}", 1226, 1196.1), Entry(2, "a69f27", 1226, 1196.1), Entry(4, "01AAA7", 399, 49.2)),
            "1 5AAA9C 1.3 km 1359|2 YOU  LV 1 1.2 km 1226|2 A69F27 1.2 km 1226|4 01AAA7 0.0 km 399", null },
        { 200, Board(), "", null },
        { 200, Many(10), string.Join("|", Enumerable.Range(1, 10).Select(i => $"{i} A0000{i % 10} 0.1 km {5000 - i}")), null },
        { 200, Many(11), null, "the rank service's board has 11 entries, more than the 10 asked for" },
        { 200, Board(Entry(1, "XYZ123", 10, 1)), null, "entry 1 of the rank service's board has no six-hex device tag" },
        { 200, Board(Entry(1, "{device}", 10, 1)), null, "entry 1 of the rank service's board has no six-hex device tag" },
        { 200, Board(Entry(2, "A00001", 10, 1)), null, "\"rank\" in the rank service's answer is not a whole number from 1 to 1" },
        { 200, Board(Entry(1, "A00001", 10, 1), Entry(2, "A00002", 20, 1)), null, "entry 2 of the rank service's board is out of order" },
        { 200, Board(Entry(1, "A00001", 10, -1)), null, "\"distance\" in the rank service's answer is not a number from 0 to 100000000" },
        { 200, """{"day":"{day}"}""", null, "the rank service's board has no list of \"entries\"" },
        { 200, """{"day":"2001-01-01","entries":[]}""", null, "the rank service answered for the day \"2001-01-01\", not {day}" },
        { 400, """{"error":"date must be yyyy-MM-dd"}""", null, "HTTP 400 Bad Request: date must be yyyy-MM-dd" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_board_shows_the_days_top_runs_from_the_answer_or_stays_hidden_after_one_error_line(int status, string body, string? rows, string? error)
    {
        using var server = new RankServer();
        using var d = new OnlineDaily(server);
        server.AnswerAt(OnlineDaily.TopPath(d.today), status, OnlineDaily.Json, d.Fill(body));
        Assert.True(d.FramesUntil(() => d.online.boardRequests == 1 && !d.online.fetching), "the board was not fetched");
        d.game.Frames(2);
        // The first request is the board's (a board with a top run is followed by the ghost's).
        var asked = server.received[0];
        Assert.Equal("GET", asked.method);
        Assert.Equal(OnlineDaily.TopPath(d.today) + "?n=10", asked.url.PathAndQuery);

        var board = d.board;
        Assert.Equal(rows != null, board.panel.activeSelf);
        var errors = d.Lines("error: no daily board");
        if (error == null) Assert.Empty(errors);
        else Assert.Equal("error: no daily board: " + d.Fill(error), Assert.Single(errors));
        if (rows == null) return;
        var shown = board.rows.Where(r => r.root.activeSelf).Select(r => $"{r.rank.text} {r.tag.text} {r.distance.text} {r.score.text}");
        Assert.Equal(rows, string.Join("|", shown));
        Assert.Equal(rows == "", board.emptyNote.activeSelf);
        Assert.Equal(rows.Contains("YOU") ? 1 : -1, board.ownRow);
        for (int i = 0; i < board.rows.Length; i++) Assert.Equal(i == board.ownRow, board.rows[i].mark.sceneObject.activeSelf);
        // The own row also shows a swatch of the paint the player's car wears (the factory red of the first car here).
        for (int i = 0; i < board.rows.Length; i++) Assert.Equal(i == board.ownRow, board.rows[i].swatch!.sceneObject.activeSelf);
        if (board.ownRow >= 0) Assert.Equal(NearMiss.Game.Content.Models.Cars.PlayerCarStyles.ForCar(0).defaultPaint, board.rows[board.ownRow].swatch!.color);
        Assert.Equal(DayText(d.today), board.txtDay.text);
    }

    private static string DayText(DateOnly day)
    {
        var buf = new char[8];
        return new string(buf, 0, NearMiss.Game.Daily.DayText.Write(day, buf));
    }

    [Fact]
    public void The_board_is_fetched_when_the_start_screen_shows_again_each_minute_and_on_coming_back_after_ten_seconds()
    {
        using var server = new RankServer();
        using var d = new OnlineDaily(server, record: false);
        server.AnswerAt(OnlineDaily.TopPath(d.today), 200, OnlineDaily.Json, d.Fill(Board(Entry(1, "5AAA9C", 10, 1))));
        bool Fetched(int n) => d.FramesUntil(() => d.online.boardRequests == n && !d.online.fetching);
        Assert.True(Fetched(1));
        Assert.True(d.board.panel.activeSelf);
        // The settings panel opens over it: the board steps aside until it closes.
        d.game.Click("btnSettings");
        d.game.Frames(1);
        Assert.True(d.game.session.uimgr.startView.settingsPanel!.activeSelf);
        Assert.False(d.board.panel.activeSelf);
        d.game.Click("btnSettings");
        d.game.Frames(1);
        Assert.True(d.board.panel.activeSelf);

        // While the start screen stays up: once a minute of play time.
        d.game.Frames(60 * 50);
        Assert.Equal(1, d.online.boardRequests);
        d.game.Frames(60 * 11);
        Assert.True(Fetched(2));

        // A run and straight back: the board is fresh enough. Back after a longer run: asked again.
        d.game.Click("btnStart");
        d.game.Wreck();
        d.Again();
        d.game.Frames(30);
        Assert.Equal(2, d.online.boardRequests);
        d.game.Click("btnStart");
        d.game.FramesAlive(60 * 11);
        d.game.Wreck();
        d.Again();
        Assert.True(Fetched(3));
        Assert.Empty(d.Lines("error: no daily board"));
    }

    [Fact]
    public void Without_a_rank_service_the_board_is_never_asked_for_and_says_nothing()
    {
        using var d = new OnlineDaily(null);
        d.game.Frames(120);
        d.DailyRunToResult();
        d.Again();
        d.game.Frames(120);
        Assert.Equal(0, d.online.boardRequests);
        Assert.False(d.board.panel.activeSelf);
        Assert.Empty(d.Lines("error: no daily board"));
        Assert.Equal(DayText(d.today) + " \u00B7 BEST " + d.daily.store.Best(d.today)!.Value.score, d.game.session.uimgr.dailyStart!.txtDailyInfo.text);
    }
}
