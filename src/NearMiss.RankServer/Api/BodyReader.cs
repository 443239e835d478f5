using Microsoft.AspNetCore.Http.Features;

namespace NearMiss.RankServer.Api;

/// <summary>Reads a request body up to a limit: a body over it is refused as a whole (413), never cut.</summary>
public static class BodyReader
{
    /// <summary>The body, or null with the status and reason it is refused.</summary>
    public static async Task<(byte[]? body, int status, string? refused)> Read(HttpRequest request, int limit)
    {
        if (request.ContentLength > limit) return (null, 413, $"the body is larger than {limit} bytes");
        var feature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = limit;
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > limit) return (null, 413, $"the body is larger than {limit} bytes");
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's own limit, or a body that ended before its announced length.
            return (null, e.StatusCode, e.StatusCode == 413 ? $"the body is larger than {limit} bytes" : "the body is incomplete");
        }
        if (buffer.Length == 0) return (null, 400, "the body is empty: send the run's replay");
        return (buffer.ToArray(), 200, null);
    }
}
