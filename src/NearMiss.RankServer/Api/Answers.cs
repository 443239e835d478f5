using Microsoft.AspNetCore.Http.HttpResults;
using NearMiss.Platform;

namespace NearMiss.RankServer.Api;

/// <summary>/health's answer: "ok" or "unavailable", the kind of store, and why when it is not ok.</summary>
public sealed record HealthAnswer(string status, string store, string? reason = null);

/// <summary>Marks the endpoint whose refusals are a plain "error: reason" line (the game's rank request shows text) rather than problem details.</summary>
public sealed class PlainTextRefusals
{
    public static readonly PlainTextRefusals Instance = new();

    private PlainTextRefusals() { }

    public static bool Of(Endpoint? endpoint) => endpoint?.Metadata.GetMetadata<PlainTextRefusals>() != null;
}

/// <summary>
/// Refusals: one "error: reason" line for the game's rank request, RFC 7807 problem details for the JSON
/// endpoints, the reason in the problem's detail and, as the game reads it, in its "error" field. A reason may
/// quote what the request sent (a replay's text, a section's name): its control characters are escaped here, so
/// an answer never carries a line break or a terminal escape of the sender's.
/// </summary>
public static class Refuse
{
    public const string TextContentType = RankWire.RankMediaType + "; charset=utf-8";

    public static ContentHttpResult Text(int status, string reason) =>
        TypedResults.Text(RankWire.ErrorLinePrefix + SafeText.Escape(reason), TextContentType, statusCode: status);

    public static ProblemHttpResult Problem(int status, string reason)
    {
        reason = SafeText.Escape(reason);
        return TypedResults.Problem(detail: reason, statusCode: status, extensions: new Dictionary<string, object?> { [RankWire.ErrorField] = reason });
    }

    /// <summary>Answers a refusal outside an endpoint (a failure, a rate limit) in the form the endpoint's refusals take.</summary>
    public static Task Write(HttpContext http, Endpoint? endpoint, int status, string reason) =>
        PlainTextRefusals.Of(endpoint) ? Text(status, reason).ExecuteAsync(http) : Problem(status, reason).ExecuteAsync(http);
}
