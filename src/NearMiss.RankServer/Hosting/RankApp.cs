using Microsoft.AspNetCore.HttpOverrides;
using NearMiss.RankServer.Api;
using NearMiss.RankServer.Stores;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Hosting;

/// <summary>
/// Builds the service: Kestrel with its limits, the proxy's forwarded address when a proxy is trusted, the
/// error answers, the rate limits, then the endpoints. The app holds no state of its own beyond the store's
/// connection, so any number of instances can share one Redis.
/// </summary>
public static class RankApp
{
    /// <param name="verifier">null: POST /runs answers that this server does not check runs</param>
    /// <param name="configure">last changes to the builder (the tests put the in-process test server here)</param>
    public static WebApplication Build(RankOptions options, IRankStore store, IRunVerifier? verifier, TimeProvider clock,
        Action<WebApplicationBuilder>? configure = null)
    {
        // SQLite's calls block their thread: enough threads from the start keep a burst from queueing behind
        // the thread pool's slow growth.
        ThreadPool.GetMinThreads(out int worker, out int io);
        ThreadPool.SetMinThreads(Math.Max(worker, 128), io);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], EnvironmentName = Environments.Production });
        builder.WebHost.UseUrls(options.urls);
        InlineIo.Use(builder.WebHost);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.maxBodyBytes;
            k.Limits.MaxRequestLineSize = 4096;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(clock);
        builder.Services.AddHostedService<DayPruner>();
        builder.Services.ConfigureHttpJsonOptions(j => j.SerializerOptions.DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull);
        builder.Services.AddRateLimiter(limiter => RateLimits.Configure(limiter, options));
        configure?.Invoke(builder);

        var app = builder.Build();
        if (options.proxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            foreach (var proxy in options.proxies) forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        ErrorAnswers.Use(app);
        app.UseRateLimiter();

        var pool = verifier == null ? null
            : new VerificationPool(verifier, Math.Min(options.workers, verifier.parallelism), TimeSpan.FromSeconds(options.verifySeconds));
        RankEndpoint.Map(app, store, options);
        RunsEndpoint.Map(app, store, pool, options, clock);
        BoardEndpoints.Map(app, store);
        return app;
    }
}
