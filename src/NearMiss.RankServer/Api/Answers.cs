
namespace NearMiss.RankServer.Api;

/// <summary>The JSON shapes the service answers with.</summary>
public sealed record EntryAnswer(long rank, string device, long score, double distance, bool you = false);
public sealed record BoardAnswer(string day, IReadOnlyList<EntryAnswer> entries);
public sealed record AroundAnswer(string day, long? rank, IReadOnlyList<EntryAnswer> entries);
public sealed record RunAnswer(string device, string day, long score, double distance, long rank);
public sealed record ErrorAnswer(string error);
public sealed record HealthAnswer(string status, string store, string? reason = null);

/// <summary>Refusals: plain text for the game's rank request (which shows text), JSON elsewhere.</summary>
public static class Refuse
{
    public static IResult Text(int status, string reason) => Results.Text("error: " + reason, "text/plain; charset=utf-8", statusCode: status);
    public static IResult Json(int status, string reason) => Results.Json(new ErrorAnswer(reason), statusCode: status);
}
