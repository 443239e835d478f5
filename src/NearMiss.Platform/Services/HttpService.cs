namespace NearMiss.Platform;

/// <summary>
/// The outcome of a GET: the body text (with the status and the media type it was sent as), or an error text.
/// A status outside 2xx, a timeout, a failed connection or a body over the size limit are errors.
/// </summary>
public readonly record struct HttpResult(string? text, string? error, string? contentType = null, int status = 0)
{
    public bool ok => error == null;
}

public interface IHttpService
{
    /// <summary>Starts a GET; the task completes off the main thread, so wait for it with <see cref="WaitForTask"/>.</summary>
    Task<HttpResult> Get(string url);
}

/// <summary>HTTP GET with a timeout and a cap on the body read: a longer body is an error, not a cut one.</summary>
public sealed class HttpService : IHttpService, IDisposable
{
    private readonly HttpClient _client;
    private readonly int _maxBodyBytes;
    private readonly TimeSpan _timeout;

    public HttpService(TimeSpan timeout, int maxBodyBytes = 64 * 1024)
    {
        _client = new HttpClient { Timeout = timeout };
        _timeout = timeout;
        _maxBodyBytes = maxBodyBytes;
    }

    public int maxBodyBytes => _maxBodyBytes;

    public async Task<HttpResult> Get(string url)
    {
        // The client's own timeout ends at the headers; this one also covers reading the body.
        using var deadline = new CancellationTokenSource(_timeout);
        try
        {
            using var response = await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return new HttpResult(null, $"HTTP {status} {response.ReasonPhrase}", null, status);
            var type = response.Content.Headers.ContentType?.MediaType;
            if (response.Content.Headers.ContentLength > _maxBodyBytes)
                return new HttpResult(null, $"the answer is longer than {_maxBodyBytes} bytes", type, status);
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            // One byte more than allowed tells a body at the limit from one beyond it.
            var buffer = new byte[_maxBodyBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(total), deadline.Token).ConfigureAwait(false)) > 0) total += n;
            if (total > _maxBodyBytes)
                return new HttpResult(null, $"the answer is longer than {_maxBodyBytes} bytes", type, status);
            return new HttpResult(System.Text.Encoding.UTF8.GetString(buffer, 0, total), null, type, status);
        }
        catch (OperationCanceledException)
        {
            return new HttpResult(null, "the request timed out");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException or IOException)
        {
            return new HttpResult(null, e.Message);
        }
    }

    public void Dispose() => _client.Dispose();
}
