/*
 * Checks the address twice: as text against exact literals, and by a real HTTP request whose
 * recorded query is parsed back.
 */
using NearMiss.Game.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Daily;

/// <summary>The result screen's rank request: how the device id travels in its address, whole to the server.</summary>
public sealed class RankRequestTests
{
    /// <summary>
    /// A base with or without its trailing slash gives one slash before rank.html. Escaping works
    /// on UTF-8 bytes, so ü becomes %C3%BC.
    /// </summary>
    [Theory]
    [InlineData("https://r.example.com/", "abc123", 42, "https://r.example.com/rank.html?device=abc123&score=42")]
    [InlineData("https://r.example.com", "abc", 0, "https://r.example.com/rank.html?device=abc&score=0")]
    [InlineData("https://r.example.com/", "a b&score=999#x", 7, "https://r.example.com/rank.html?device=a%20b%26score%3D999%23x&score=7")]
    [InlineData("https://r.example.com/", "ü/?", 1, "https://r.example.com/rank.html?device=%C3%BC%2F%3F&score=1")]
    public void The_device_id_is_escaped_into_the_request(string baseUrl, string device, int best, string expected)
        => Assert.Equal(expected, RankRequest.Url(baseUrl, device, best, out _));

    [Fact]
    public async Task An_escaped_device_id_arrives_at_the_server_whole()
    {
        using var server = new RankServer();
        // Unescaped, &score=1 would become a second score, and everything from # on would be a
        // fragment, which HTTP clients don't send.
        const string id = "id with spaces&score=1#frag/é";
        var url = RankRequest.Url(server.baseUrl, id, 55, out _)!;
        using var http = new HttpService(TimeSpan.FromSeconds(5), EngineServices.HttpBodyLimit);
        var result = await http.Get(url);
        Assert.True(result.ok, result.error);
        var q = System.Web.HttpUtility.ParseQueryString(server.requests.Single().Query);
        Assert.Equal(id, q["device"]);
        Assert.Equal("55", q["score"]);
        // A leaked score would give two values here, 1 and 55, which the indexer above joins as
        // 1,55.
        Assert.Single(q.GetValues("score")!);
    }
}
