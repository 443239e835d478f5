/*
 * Runs HttpService against a RankServer that each test sets up with the status, media type and
 * body it is to answer. A test makes its server, then its client, sends one request and checks the
 * HttpResult fields: ok, error, status, text and bytes. The theories name the request by a kind
 * string, which the Request helper turns into a text GET, a bytes GET or a POST, so one set of
 * checks covers them side by side. Both objects are held by using declarations, so the client is
 * disposed before the server it talks to.
 */
using System.Text;

namespace NearMiss.Platform.Tests.Services;

/// <summary>The platform's HTTP requests against a real local server: the POST and the bytes GET beside the text GET, each with its cap and timeout.</summary>
public sealed class HttpServiceTests
{
    /// <summary>
    /// Bounds the text answers through the constructor; a bytes GET takes its own cap with the
    /// call. It is a const because the InlineData attributes below build their lengths from it.
    /// </summary>
    private const int Cap = 1000;

    [Fact]
    public async Task A_post_sends_its_body_and_media_type_and_reads_the_answer_as_text()
    {
        using var server = new RankServer { status = 200, contentType = "application/json", body = "{\"rank\":3}" };
        using var http = new HttpService(TimeSpan.FromSeconds(5), Cap);
        // The 0 and the 255 show that the body travels as raw bytes: 255 cannot occur in UTF-8, so
        // a detour through text would change it.
        var body = new byte[] { 1, 2, 3, 0, 255 };
        var result = await http.Post(server.baseUrl + "runs?device=x", body, "application/octet-stream");
        Assert.True(result.ok, result.error);
        Assert.Equal(("{\"rank\":3}", "application/json", 200), (result.text, result.contentType, result.status));
        var sent = Assert.Single(server.received);
        Assert.Equal(("POST", "/runs"), (sent.method, sent.url.AbsolutePath));
        Assert.Equal(body, sent.body);
    }

    // A refused text request keeps the service's reason beside the error; a bytes GET keeps nothing of it.
    [Theory]
    [InlineData("post", 422, "{\"error\":\"replay diverges at frame 60\"}", "{\"error\":\"replay diverges at frame 60\"}")]
    [InlineData("get", 400, "error: score is missing", "error: score is missing")]
    [InlineData("bytes", 404, "{\"error\":\"that day has no run yet\"}", null)]
    [InlineData("post", 500, "", "")]
    public async Task A_refusal_is_an_error_with_the_status_and_a_text_request_keeps_the_reason(string kind, int status, string body, string? kept)
    {
        using var server = new RankServer { status = status, contentType = "application/json", body = body };
        using var http = new HttpService(TimeSpan.FromSeconds(5), Cap);
        var result = await Request(http, kind, server.baseUrl + "x");
        Assert.False(result.ok);
        Assert.StartsWith($"HTTP {status} ", result.error);
        Assert.Equal(status, result.status);
        // For a bytes GET kept is null, while a POST refused with an empty body keeps "", so null
        // means no text was kept and not that the reason was empty.
        Assert.Equal(kept, result.text);
        Assert.Null(result.bytes);
    }

    // The cap holds for every kind of request: a body at the cap is read whole, one byte more is an error.
    [Theory]
    [InlineData("get", Cap, true)]
    [InlineData("get", Cap + 1, false)]
    [InlineData("post", Cap, true)]
    [InlineData("post", Cap + 1, false)]
    [InlineData("bytes", 0, true)]
    [InlineData("bytes", 40_000, true)]
    [InlineData("bytes", 40_001, false)]
    public async Task A_body_over_its_cap_is_an_error_not_a_cut_answer(string kind, int length, bool ok)
    {
        // An ASCII digit is one byte, so length is both the character count and the byte count
        // that the cap is held against.
        var body = new string('7', length);
        using var server = new RankServer { contentType = "application/octet-stream", body = body };
        using var http = new HttpService(TimeSpan.FromSeconds(5), Cap);
        // The bytes cap is far above Cap, so reading 40,000 bytes whole proves that the cap given
        // with the call applies and not the constructor's 1000.
        var result = await Request(http, kind, server.baseUrl + "x", bytesCap: 40_000);
        Assert.Equal(ok, result.ok);
        if (!ok)
        {
            Assert.Equal($"the answer is longer than {(kind == "bytes" ? 40_000 : Cap)} bytes", result.error);
            return;
        }
        if (kind == "bytes")
        {
            Assert.Equal(Encoding.ASCII.GetBytes(body), result.bytes);
            Assert.Null(result.text);
        }
        else Assert.Equal(body, result.text);
    }

    [Theory]
    [InlineData("get")]
    [InlineData("bytes")]
    [InlineData("post")]
    public async Task A_request_that_is_not_answered_in_time_is_an_error(string kind)
    {
        using var server = new RankServer();
        server.Hold();
        // A POST has a timeout of its own, so both are shortened; otherwise the "post" case would
        // wait for a different limit than the two GETs.
        using var http = new HttpService(TimeSpan.FromMilliseconds(300), Cap, postTimeout: TimeSpan.FromMilliseconds(300));
        var result = await Request(http, kind, server.baseUrl + "x");
        Assert.Equal("the request timed out", result.error);
    }

    private static Task<HttpResult> Request(HttpService http, string kind, string url, int bytesCap = Cap) => kind switch
    {
        "get" => http.Get(url),
        "bytes" => http.GetBytes(url, bytesCap),
        _ => http.Post(url, "body"u8.ToArray(), "application/octet-stream"),
    };
}
