using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// The rank service's daily requests, under the same base address as the rank request and held to the same
/// address rule (HTTPS, or HTTP to this machine): a finished daily run's replay is posted to "runs?device=ID"
/// (the install id escaped), the day's board is "daily/yyyy-MM-dd/top?n=N" and its top run's replay
/// "daily/yyyy-MM-dd/ghost".
/// </summary>
public static class DailyServiceUrls
{
    /// <summary>Where a finished daily run is posted, or null with the reason it cannot be.</summary>
    public static string? Runs(string? baseUrl, string deviceId, out string? refused)
    {
        var root = RankRequest.Root(baseUrl, out refused);
        return root == null ? null : root + RankWire.RunsRequest(deviceId);
    }

    /// <summary>The day's board of the first <paramref name="n"/> runs, or null with the reason it cannot be asked for.</summary>
    public static string? Top(string? baseUrl, DateOnly day, int n, out string? refused)
    {
        var root = RankRequest.Root(baseUrl, out refused);
        return root == null ? null : root + RankWire.TopRequest(day, n);
    }

    /// <summary>The replay of the day's top run, or null with the reason it cannot be asked for.</summary>
    public static string? Ghost(string? baseUrl, DateOnly day, out string? refused)
    {
        var root = RankRequest.Root(baseUrl, out refused);
        return root == null ? null : root + RankWire.GhostRequest(day);
    }

    /// <summary>A day as the service writes it: yyyy-MM-dd.</summary>
    public static string Day(DateOnly day) => RankWire.Day(day);
}
