namespace NearMiss.RankServer.Hosting;

/// <summary>
/// What one process of the service does. Api: serves HTTP and queues posted runs, never plays one. Worker: plays
/// the queued runs, with no HTTP listener. Both: the two in one process (the default, and the only one the
/// SQLite store allows, its queue living in that process).
/// </summary>
public enum RankRole { Both, Api, Worker }

public static class RankRoles
{
    public static bool serves(this RankRole role) => role != RankRole.Worker;
    public static bool plays(this RankRole role) => role != RankRole.Api;

    public static RankRole? Parse(string text) => text switch
    {
        "both" => RankRole.Both,
        "api" => RankRole.Api,
        "worker" => RankRole.Worker,
        _ => null,
    };
}
