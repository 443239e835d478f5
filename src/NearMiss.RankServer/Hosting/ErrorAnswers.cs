using Microsoft.AspNetCore.Diagnostics;
using NearMiss.RankServer.Api;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Hosting;

/// <summary>
/// Whatever fails inside a request is logged here on the server and answered with one short reason: 503 when
/// the store cannot be reached (logged as one warning line), the request's own status for a malformed request,
/// else 500 (logged with its stack trace: a fault of the service); as a plain line for
/// the game's rank request, as problem details elsewhere (<see cref="Refuse"/>). No exception text or stack
/// trace ever reaches the client.
/// </summary>
public sealed class ErrorAnswers(ILogger<ErrorAnswers> log) : IExceptionHandler
{
    public async ValueTask<bool> TryHandleAsync(HttpContext http, Exception error, CancellationToken cancellationToken)
    {
        (int status, string reason) = error switch
        {
            BadHttpRequestException bad => (bad.StatusCode, "the request is malformed"),
            _ when StoreFailure.Is(error) => (503, "the store cannot be reached; try again later"),
            _ => (500, "the server failed on this request"),
        };
        var failed = http.Features.Get<IExceptionHandlerFeature>();
        var path = failed?.Path ?? http.Request.Path.Value;
        // A store that is down is no fault of the service: one line for each refused request, no stack trace.
        if (status == 503) log.LogWarning("request {Path}: the store cannot be reached: {Failure}", path, FirstLine(error.Message));
        else if (status >= 500) log.LogError(error, "request {Path} failed", path);
        await Refuse.Write(http, failed?.Endpoint, status, reason).ConfigureAwait(false);
        return true;
    }

    private static string FirstLine(string text) => text.IndexOfAny(['\r', '\n']) is var end and >= 0 ? text[..end] : text;
}
