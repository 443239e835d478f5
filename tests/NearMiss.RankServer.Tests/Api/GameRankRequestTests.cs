using NearMiss.Game.Daily;
using NearMiss.Platform;
using NearMiss.RankServer.Hosting;

namespace NearMiss.RankServer.Tests.Api;

/// <summary>
/// The game's own rank request (its URL, its HTTP client with its timeout and body limit, its answer check)
/// against the service listening on a real loopback port, as the result screen uses them.
/// </summary>
public sealed class GameRankRequestTests : IDisposable
{
    private readonly SqliteKind _kind = new();

    [Fact]
    public async Task The_games_rank_request_shows_the_services_rank()
    {
        using var store = _kind.NewStore();
        await using var app = RankApp.Build(new RankOptions { urls = "http://127.0.0.1:0" }, store, null, TimeProvider.System);
        await app.StartAsync();
        var baseUrl = app.Urls.Single();
        Assert.StartsWith("http://127.0.0.1:", baseUrl);
        using var http = new HttpService(TimeSpan.FromSeconds(8), EngineServices.HttpBodyLimit);

        async Task<string?> Shown(string device, int best)
        {
            var url = RankRequest.Url(baseUrl, device, best, out var refused);
            Assert.Null(refused);
            var text = RankRequest.Text(await http.Get(url!), out var error);
            Assert.True(text != null, error);
            return text;
        }

        string first = Guid.NewGuid().ToString("N"), second = Guid.NewGuid().ToString("N");
        Assert.Equal("1", await Shown(first, 800));
        Assert.Equal("1", await Shown(second, 1200));
        Assert.Equal("2", await Shown(first, 800));
        Assert.Equal("1", await Shown(first, 1500));

        // A refused request is an error to the game, so no rank shows (one "error:" line).
        var bad = RankRequest.Text(await http.Get(RankRequest.Url(baseUrl, "", 5, out _)!), out var why);
        Assert.Null(bad);
        Assert.Equal("HTTP 400 Bad Request", why);
    }

    public void Dispose() => _kind.Dispose();
}
