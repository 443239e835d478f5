using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using NearMiss.Platform;
using NearMiss.RankServer.Api;

namespace NearMiss.RankServer.Hosting;

/// <summary>
/// Two fixed one-minute windows, both of which a request must pass: one per device (the query's device, when
/// it is a well-formed id) and one per client address. A request over either answers 429 with a reason and
/// Retry-After.
/// </summary>
public static class RateLimits
{
    /// <summary>Whether either limit is on (a limit of 0 is off).</summary>
    public static bool AnyOn(RankOptions o) => o.ratePerDevice > 0 || o.ratePerAddress > 0;

    public static void Configure(RateLimiterOptions limiter, RankOptions o)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        // A limit that is off costs a request nothing: no partition key is made for it.
        limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(http =>
            {
                if (o.ratePerDevice <= 0) return Unlimited;
                var device = http.Request.Query[RankWire.DeviceParameter];
                return device.Count == 1 && Fields.IsDevice(device[0])
                    ? Window("d:" + device[0], o.ratePerDevice)
                    : Unlimited;
            }),
            PartitionedRateLimiter.Create<HttpContext, string>(http => o.ratePerAddress <= 0 ? Unlimited
                : Window("a:" + (http.Connection.RemoteIpAddress?.ToString() ?? "unknown"), o.ratePerAddress)));
        limiter.OnRejected = (context, _) =>
        {
            var http = context.HttpContext;
            http.Response.Headers.RetryAfter = "60";
            return new ValueTask(Refuse.Write(http, http.GetEndpoint(), StatusCodes.Status429TooManyRequests, "too many requests; try again in a minute"));
        };
    }

    private static readonly RateLimitPartition<string> Unlimited = RateLimitPartition.GetNoLimiter("");

    private static RateLimitPartition<string> Window(string key, int perMinute) => perMinute <= 0
        ? RateLimitPartition.GetNoLimiter(key)
        : RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = perMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
}
