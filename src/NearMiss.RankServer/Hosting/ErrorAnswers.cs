using Microsoft.AspNetCore.Diagnostics;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Hosting;

/// <summary>
/// Whatever fails inside a request is logged here on the server and answered with one short line: 503 when
/// the store cannot be reached, the request's own status for a malformed request, else 500. No exception
/// text or stack trace ever reaches the client.
/// </summary>
public static class ErrorAnswers
{
    public static void Use(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("NearMiss.RankServer");
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = async http =>
            {
                var error = http.Features.Get<IExceptionHandlerFeature>()?.Error;
                (int status, string text) = error switch
                {
                    BadHttpRequestException bad => (bad.StatusCode, "the request is malformed"),
                    _ when error != null && StoreFailure.Is(error) => (503, "the store cannot be reached; try again later"),
                    _ => (500, "the server failed on this request"),
                };
                if (status >= 500) log.LogError(error, "request {Path} failed", http.Request.Path.Value);
                http.Response.StatusCode = status;
                http.Response.ContentType = "text/plain; charset=utf-8";
                await http.Response.WriteAsync("error: " + text).ConfigureAwait(false);
            },
        });
    }
}
