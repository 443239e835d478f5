using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using NearMiss.Platform;
using NearMiss.RankServer.Hosting;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// The yardstick the rank service is measured against: a bare minimal-API endpoint on Kestrel with the service's
/// own settings (slim builder, the same limits, requests run on the socket thread, no server header, the same
/// minimum of threads) and nothing else: no store, no rate limits, no error handling, no logging. It answers
/// "1" as plain text at the rank request's own path, so the same client sends it the same request and reads the
/// same kind of answer, and the ratio of the two is what the service adds to a request.
/// </summary>
public static class HelloApp
{
    public static WebApplication Build(string urls)
    {
        ThreadPool.GetMinThreads(out int worker, out int io);
        ThreadPool.SetMinThreads(Math.Max(worker, 128), io);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], EnvironmentName = Environments.Production });
        builder.WebHost.UseUrls(urls);
        InlineIo.Use(builder.WebHost);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestLineSize = 4096;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapGet("/" + RankWire.Rank, () => Results.Text("1", RankWire.RankMediaType + "; charset=utf-8"));
        return app;
    }

    /// <summary>Serves the bare endpoint at <paramref name="urls"/> until the process is stopped (Ctrl-C, SIGTERM).</summary>
    public static async Task<int> Serve(string urls, TextWriter output)
    {
        await using var app = Build(urls);
        try { await app.StartAsync().ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException or UriFormatException)
        {
            Console.Error.WriteLine($"bench: error: cannot listen on {urls}: {e.Message}");
            return 2;
        }
        output.WriteLine($"bench: bare endpoint listening on {string.Join(", ", app.Urls)}");
        await app.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }
}
