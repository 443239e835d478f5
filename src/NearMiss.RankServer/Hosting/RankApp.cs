using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using NearMiss.RankServer.Api;
using NearMiss.RankServer.Stores;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Hosting;

/// <summary>
/// Builds the service: Kestrel with its limits, the proxy's forwarded address when a proxy is trusted, the
/// error answers (problem details, the rank request's plain line), the rate limits, the health check, then the
/// endpoints, which take what they need (store, options, clock, run queue) as parameters from the services
/// registered here; and, unless its role is api, the workers that play the queued runs. The app holds no state of
/// its own beyond the store's and the queue's connections, so any number of instances can share one Redis.
/// </summary>
public static class RankApp
{
    /// <param name="verifier">null: POST /runs answers that this server does not check runs</param>
    /// <param name="clock">the time every part of the service reads: the open days, the pruning, the verification time limit</param>
    /// <param name="configure">last changes to the builder (the tests put the in-process test server here)</param>
    /// <param name="queue">where posted runs wait (none: the one that goes with the store, <see cref="RunQueues.For"/>)</param>
    public static WebApplication Build(RankOptions options, IRankStore store, IRunVerifier? verifier, TimeProvider clock,
        Action<WebApplicationBuilder>? configure = null, IRunQueue? queue = null)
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
        RankLog.Configure(builder.Logging);

        var services = builder.Services;
        services.AddSingleton(store);
        services.AddSingleton(options);
        services.AddSingleton(clock);
        if (verifier != null) AddRunChecks(services, options, verifier, queue);
        services.AddHostedService<DayPruner>();
        services.ConfigureHttpJsonOptions(j => j.SerializerOptions.DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull);
        // A refusal's problem carries its status, title, detail and the reason the game reads; no trace id.
        services.AddProblemDetails(p => p.CustomizeProblemDetails = c => c.ProblemDetails.Extensions.Remove("traceId"));
        services.AddExceptionHandler<ErrorAnswers>();
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<RankOptions>(RateLimits.Configure);
        HealthEndpoint.Add(services);
        configure?.Invoke(builder);

        var app = builder.Build();
        if (options.proxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            foreach (var proxy in options.proxies) forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        app.UseExceptionHandler();
        // With both limits off the limiter would only hand out no-limit leases, two per request: it is left out.
        if (RateLimits.AnyOn(options)) app.UseRateLimiter();

        RankEndpoint.Map(app);
        RunsEndpoint.Map(app);
        BoardEndpoints.Map(app);
        HealthEndpoint.Map(app);
        return app;
    }

    /// <summary>
    /// The verifier (its cheap checks run when a run is posted), the queue and, when this process plays runs
    /// (<see cref="RankRole"/>), the pool and the workers that play the queued runs on it.
    /// </summary>
    public static void AddRunChecks(IServiceCollection services, RankOptions options, IRunVerifier verifier, IRunQueue? queue)
    {
        services.AddSingleton(verifier);
        if (queue != null) services.AddSingleton(queue);
        else services.AddSingleton(s => RunQueues.For(s.GetRequiredService<IRankStore>(), options, s.GetRequiredService<TimeProvider>()));
        if (!options.role.plays()) return;
        services.AddSingleton(VerificationPool.Of);
        services.AddSingleton<RunPlayer>();
        services.AddHostedService<RunWorker>();
    }
}
