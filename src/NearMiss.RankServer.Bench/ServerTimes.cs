using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// The service's own time for each request, from the first middleware seeing it to the response written, so the
/// benchmark can tell time spent in the service from time spent on the wire and in the client.
/// </summary>
public sealed class ServerTimes : IStartupFilter
{
    private Latencies? _round;

    /// <summary>Starts collecting into a fresh set of <paramref name="capacity"/> latencies.</summary>
    public Latencies Begin(int capacity) => _round = new Latencies(capacity);

    /// <summary>Stops collecting.</summary>
    public void End() => _round = null;

    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use(async (http, inner) =>
        {
            long t0 = Stopwatch.GetTimestamp();
            await inner(http).ConfigureAwait(false);
            _round?.TryAdd(Stopwatch.GetTimestamp() - t0);
        });
        next(app);
    };
}
