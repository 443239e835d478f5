namespace NearMiss.Platform;

/// <summary>The outcome of a GET: the body text, or an error text.</summary>
public readonly record struct HttpResult(string? text, string? error)
{
    public bool ok => error == null;
}

public interface IHttpService
{
    /// <summary>Starts a GET; the task completes off the main thread, so wait for it with <see cref="WaitForTask"/>.</summary>
    Task<HttpResult> Get(string url);
}

/// <summary>HTTP GET with a timeout and a cap on the body read.</summary>
public sealed class HttpService : IHttpService, IDisposable
{
    private readonly HttpClient _client;
    private readonly int _maxBodyBytes;

    public HttpService(TimeSpan timeout, int maxBodyBytes = 64 * 1024)
    {
        _client = new HttpClient { Timeout = timeout };
        _maxBodyBytes = maxBodyBytes;
    }

    public async Task<HttpResult> Get(string url)
    {
        try
        {
            using var response = await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new HttpResult(null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var buffer = new byte[_maxBodyBytes];
            int total = 0, n;
            while (total < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(total)).ConfigureAwait(false)) > 0) total += n;
            return new HttpResult(System.Text.Encoding.UTF8.GetString(buffer, 0, total), null);
        }
        catch (TaskCanceledException)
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
