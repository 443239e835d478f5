using NearMiss.RankServer.Stores;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Hosting;

/// <summary>
/// The process of <c>--role worker</c>: no HTTP listener, only the workers that play the queued runs from the
/// shared Redis and store what they earn, one run per worker of the pool.
/// </summary>
public static class WorkerHost
{
    public static IHost Build(RankOptions options, IRankStore store, IRunVerifier verifier, TimeProvider clock, IRunQueue? queue = null)
    {
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { Args = [], EnvironmentName = Environments.Production });
        RankLog.Configure(builder.Logging);
        var services = builder.Services;
        services.AddSingleton(store);
        services.AddSingleton(options);
        services.AddSingleton(clock);
        RankApp.AddRunChecks(services, options with { role = RankRole.Worker }, verifier, queue);
        return builder.Build();
    }
}
