using System.Net.Http.Headers;

namespace NearMiss.Platform;

/// <summary>
/// The outcome of a request: the body as text (or as bytes, for <see cref="IHttpService.GetBytes"/>), with the
/// status and the media type it was sent as, or an error text. A status outside 2xx, a timeout, a failed
/// connection or a body over the size limit are errors. A refusal (a status outside 2xx) of a text request keeps
/// the answer's body in <see cref="text"/> beside the error when it fits the limit, since services put their reason there.
/// <see cref="location"/> is the answer's Location header as sent (often relative), or none.
/// </summary>
public readonly record struct HttpResult(string? text, string? error, string? contentType = null, int status = 0, byte[]? bytes = null,
    string? location = null)
{
    public bool ok => error == null;
}

public interface IHttpService
{
    /// <summary>Starts a GET of a text answer; the task completes off the main thread, so wait for it with <see cref="WaitForTask"/>.</summary>
    Task<HttpResult> Get(string url);

    /// <summary>Starts a GET of a binary answer of at most <paramref name="maxBytes"/> bytes (<see cref="HttpResult.bytes"/>).</summary>
    Task<HttpResult> GetBytes(string url, int maxBytes);

    /// <summary>Starts a POST of <paramref name="body"/> (sent as <paramref name="contentType"/>); the answer is read as text as a GET's is.</summary>
    Task<HttpResult> Post(string url, byte[] body, string contentType);
}

/// <summary>HTTP with a timeout and a cap on the body read: a longer body is an error, not a cut one.</summary>
public sealed class HttpService : IHttpService, IDisposable
{
    private readonly HttpClient _client;
    private readonly int _maxBodyBytes;
    private readonly TimeSpan _timeout;
    private readonly TimeSpan _postTimeout;

    /// <param name="postTimeout">How long a POST may take (a service may do real work on it); none: <paramref name="timeout"/>.</param>
    public HttpService(TimeSpan timeout, int maxBodyBytes = 64 * 1024, TimeSpan? postTimeout = null)
    {
        _timeout = timeout;
        _postTimeout = postTimeout ?? timeout;
        // Each request keeps its own deadline (which also covers reading the body); the client's is the longest.
        _client = new HttpClient { Timeout = _postTimeout > timeout ? _postTimeout : timeout };
        _maxBodyBytes = maxBodyBytes;
    }

    public int maxBodyBytes => _maxBodyBytes;

    public Task<HttpResult> Get(string url) => Send(() => new HttpRequestMessage(HttpMethod.Get, url), _timeout, _maxBodyBytes, asText: true);

    public Task<HttpResult> GetBytes(string url, int maxBytes) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, url), _timeout, maxBytes, asText: false);

    public Task<HttpResult> Post(string url, byte[] body, string contentType) => Send(() =>
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
    }, _postTimeout, _maxBodyBytes, asText: true);

    private async Task<HttpResult> Send(Func<HttpRequestMessage> make, TimeSpan timeout, int maxBytes, bool asText)
    {
        // The client's own timeout ends at the headers; this one also covers reading the body.
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            using var request = make();
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            var type = response.Content.Headers.ContentType?.MediaType;
            var location = response.Headers.Location?.OriginalString;
            if (!response.IsSuccessStatusCode)
            {
                string? reason = asText ? await RefusalText(response, maxBytes, deadline.Token).ConfigureAwait(false) : null;
                return new HttpResult(reason, $"HTTP {status} {response.ReasonPhrase}", asText ? type : null, status, location: location);
            }
            var (body, length) = await ReadCapped(response, maxBytes, deadline.Token).ConfigureAwait(false);
            if (body == null) return new HttpResult(null, $"the answer is longer than {maxBytes} bytes", type, status);
            if (asText) return new HttpResult(System.Text.Encoding.UTF8.GetString(body, 0, length), null, type, status, location: location);
            return new HttpResult(null, null, type, status, length == body.Length ? body : body.AsSpan(0, length).ToArray(), location);
        }
        catch (OperationCanceledException)
        {
            return new HttpResult(null, "the request timed out");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException or IOException or FormatException)
        {
            return new HttpResult(null, e.Message);
        }
    }

    /// <summary>A refusal's body when it fits the cap; none when it does not or cannot be read.</summary>
    private static async Task<string?> RefusalText(HttpResponseMessage response, int maxBytes, CancellationToken cancel)
    {
        try
        {
            var (body, length) = await ReadCapped(response, maxBytes, cancel).ConfigureAwait(false);
            return body == null ? null : System.Text.Encoding.UTF8.GetString(body, 0, length);
        }
        catch (Exception e) when (e is HttpRequestException or IOException) { return null; }
    }

    /// <summary>
    /// The body and its length, or null when it is longer than <paramref name="maxBytes"/>. A stated length sizes
    /// the buffer; without one it grows as the body comes, never past the cap.
    /// </summary>
    private static async Task<(byte[]? body, int length)> ReadCapped(HttpResponseMessage response, int maxBytes, CancellationToken cancel)
    {
        long? stated = response.Content.Headers.ContentLength;
        if (stated > maxBytes) return (null, 0);
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // One byte more than allowed (or than stated) tells a body at the limit from one beyond it.
        var buffer = new byte[(int)Math.Min(maxBytes, stated ?? Math.Min(maxBytes, 16 * 1024)) + 1];
        int total = 0, n;
        while ((n = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false)) > 0)
        {
            total += n;
            if (total > maxBytes) return (null, 0);
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
        }
        return (buffer, total);
    }

    public void Dispose() => _client.Dispose();
}
