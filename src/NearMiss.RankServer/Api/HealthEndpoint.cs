using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Api;

/// <summary>
/// GET /health: the framework's health checks, the store being the one registered check (each store answers
/// whether it works). The answer keeps its short JSON: {"status":"ok","store":"sqlite"}, or 503 with
/// "unavailable" and the check's reason, which says what is wrong ("redis is not connected") but never shows the
/// failure's insides: its exception and addresses go to the log.
/// </summary>
public static class HealthEndpoint
{
    public const string Path = "/health";
    public const string StoreCheck = "store";

    public static void Add(IServiceCollection services) => services.AddHealthChecks().AddCheck<IRankStore>(StoreCheck);

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapHealthChecks(Path, new HealthCheckOptions { ResponseWriter = Write });

    private static Task Write(HttpContext http, HealthReport report)
    {
        var store = http.RequestServices.GetRequiredService<IRankStore>().description;
        var answer = report.Status == HealthStatus.Unhealthy
            ? new HealthAnswer("unavailable", store, Reason(report))
            : new HealthAnswer("ok", store);
        return http.Response.WriteAsJsonAsync(answer, http.RequestAborted);
    }

    /// <summary>
    /// The store check's own reason (each store words it for the public); a check that threw instead has the
    /// exception's message there, which may hold anything, and answers a plain reason.
    /// </summary>
    private static string Reason(HealthReport report) =>
        report.Entries.TryGetValue(StoreCheck, out var entry) && entry.Description is { Length: > 0 } said && said != entry.Exception?.Message
            ? said
            : "the store cannot be reached";
}
