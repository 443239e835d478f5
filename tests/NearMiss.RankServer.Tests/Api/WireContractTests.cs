using NearMiss.Game.Daily;
using NearMiss.Platform;
using NearMiss.RankServer.Hosting;

namespace NearMiss.RankServer.Tests.Api;

/// <summary>
/// The wire contract from both ends: the game's own addresses, HTTP client and answer readers against the
/// service's real answers on a loopback port. A route, a field name, the day's format or a refusal's form that
/// one side changed alone fails here.
/// </summary>
public sealed class WireContractTests : IDisposable
{
    private static readonly DateOnly Today = TestService.Today;
    private readonly SqliteKind _kind = new();

    [Fact]
    public async Task The_games_requests_reach_the_services_routes_and_its_readers_take_the_answers()
    {
        using var store = _kind.NewStore();
        var clock = new ManualClock(new DateTimeOffset(Today.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero));
        await using var app = RankApp.Build(TestService.Unlimited with { urls = "http://127.0.0.1:0" }, store, new FakeVerifier(), clock);
        await app.StartAsync();
        var root = app.Urls.Single();
        using var http = new HttpService(TimeSpan.FromSeconds(8), EngineServices.HttpBodyLimit);

        // A run posted as the game posts it is queued (202); its job, once verified, reads as the game reads a verified run.
        var posted = await http.Post(DailyServiceUrls.Runs(root, "dev-a", out _)!, FakeVerifier.Replay("", Today, 700, 1234.5), DailyOnline.ReplayMediaType);
        Assert.Equal(202, posted.status);
        var done = await Finished(http, root, posted);
        Assert.Equal(new VerifiedRun(Today, 700, 1234.5f, 1), VerifiedRun.Read(done, "dev-a", Today, out var error));
        Assert.Null(error);

        // The day's board and its ghost, where the game asks for them.
        var board = DailyBoard.Read(await http.Get(DailyServiceUrls.Top(root, Today, DailyOnline.BoardSize, out _)!), Today, DailyOnline.BoardSize, out error);
        Assert.Null(error);
        Assert.Equal(new BoardEntry(1, BoardTag.Of("dev-a"), 700, 1234.5f), Assert.Single(board!.entries));
        var ghost = await http.GetBytes(DailyServiceUrls.Ghost(root, Today, out _)!, 4096);
        Assert.Equal(FakeVerifier.Replay("", Today, 700, 1234.5), ghost.bytes);
        Assert.Equal(RankWire.ReplayMediaType, ghost.contentType);

        // A device's neighbours, under the same day's routes; the device's own entry marked.
        var around = await http.Get(root + "/" + RankWire.AroundRequest(Today, "dev-a", 5));
        Assert.True(around.ok, around.error);
        Assert.Contains($"\"{nameof(AroundAnswer.rank)}\":1,", around.text);
        Assert.Contains($"\"{nameof(EntryAnswer.you)}\":true", around.text);

        // The rank request answers plain text the result screen shows.
        Assert.Equal("1", RankRequest.Text(await http.Get(RankRequest.Url(root, "dev-a", 50, out _)!), out error));

        // A refusal of each form reaches the game's error line with the service's own reason.
        var late = await Finished(http, root, await http.Post(DailyServiceUrls.Runs(root, "dev-b", out _)!, FakeVerifier.Replay("", Today.AddDays(3), 1, 1), DailyOnline.ReplayMediaType));
        Assert.Contains($"\"{nameof(RunJobAnswer.state)}\":\"{RunJobStates.Refused}\"", late.text);
        Assert.Contains($"\"{nameof(RunJobAnswer.error)}\":\"the run is of 2026-12-27, whose board is not open\"", late.text);
        Assert.Null(VerifiedRun.Read(late, "dev-b", Today, out error));
        var empty = await http.Post(DailyServiceUrls.Runs(root, "dev-b", out _)!, [], DailyOnline.ReplayMediaType);
        Assert.StartsWith("HTTP 400 Bad Request: the body is empty", ServiceAnswer.Failure(empty));
        var badDay = await http.Get(root + "/" + RankWire.Daily.Replace("{" + RankWire.DateParameter + "}", "2026-12-1") + "/" + RankWire.Top);
        Assert.Equal("HTTP 400 Bad Request: the date must be yyyy-MM-dd", ServiceAnswer.Failure(badDay));
        var badScore = await http.Get(RankRequest.Url(root, "dev-a", 5, out _)!.Replace("score=5", "score=x"));
        Assert.Equal("HTTP 400 Bad Request: score must be a whole number of digits only", ServiceAnswer.Failure(badScore));
        await app.StopAsync();
    }

    /// <summary>The job a post queued, read with the game's client at runs/{id} until it is verified or refused.</summary>
    private static async Task<HttpResult> Finished(HttpService http, string root, HttpResult posted)
    {
        Assert.True(posted.ok, posted.error);
        using var job = System.Text.Json.JsonDocument.Parse(posted.text!);
        var address = root + "/" + RankWireJobs.JobRequest(job.RootElement.GetProperty(nameof(RunJobAnswer.id)).GetString()!);
        for (int tries = 0; tries < 6000; tries++)
        {
            var now = await http.Get(address);
            Assert.True(now.ok, now.error);
            if (now.text!.Contains($"\"{RunJobStates.Verified}\"") || now.text.Contains($"\"{RunJobStates.Refused}\"")) return now;
            await Task.Delay(10);
        }
        throw new TimeoutException("the job never ended");
    }

    [Theory]
    [InlineData("2026-12-24", true)]
    [InlineData("2026-02-29", false)] // not a day of 2026
    [InlineData("2026-12-1", false)]
    [InlineData("20261224", false)]
    [InlineData(" 2026-12-24", false)]
    [InlineData("２０２６-12-24", false)]
    public void A_day_on_the_wire_is_written_and_read_one_way(string text, bool isDay)
    {
        Assert.Equal(isDay, RankWire.TryParseDay(text, out var day));
        if (isDay) Assert.Equal(text, RankWire.Day(day));
    }

    public void Dispose() => _kind.Dispose();
}
