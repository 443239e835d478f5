using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// The rank service's daily requests, under the same base address as the rank request and held to the same
/// address rule (HTTPS, or HTTP to this machine): a finished daily run's replay is posted to "runs?device=ID"
/// (the install id escaped) and, when the service checks it as a job, the job's state read from "runs/{id}"
/// (or the same-origin address its answer names), the day's board is "daily/yyyy-MM-dd/top?n=N" and its top run's replay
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

    /// <summary>
    /// Where a posted run's job <paramref name="id"/> is read: the <paramref name="location"/> the service's answer
    /// named, resolved against the base address, when it has one, else runs/{id}; or null with the reason it may
    /// not be read. A location on another scheme, host or port is refused and not followed: the game sends its
    /// requests only to the address it was given.
    /// </summary>
    public static string? Job(string? baseUrl, string id, string? location, out string? refused)
    {
        var root = RankRequest.Root(baseUrl, out refused);
        if (root == null) return null;
        if (string.IsNullOrWhiteSpace(location)) return root + RankWireJobs.JobRequest(id);
        var rootUri = new Uri(root, UriKind.Absolute);
        if (!Uri.TryCreate(rootUri, location.Trim(), out var target))
        {
            refused = $"the rank service named the run's job at \"{location}\", which is not an address";
            return null;
        }
        const UriComponents Origin = UriComponents.Scheme | UriComponents.UserInfo | UriComponents.Host | UriComponents.Port;
        if (Uri.Compare(rootUri, target, Origin, UriFormat.UriEscaped, StringComparison.OrdinalIgnoreCase) != 0)
        {
            refused = $"the rank service named the run's job on another host ({target.GetLeftPart(UriPartial.Authority)}); not followed";
            return null;
        }
        return target.AbsoluteUri;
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
