/*
 * Serves read-only board requests over HTTP from the injected rank store. Map binds three GET
 * handlers, and each one validates its route and query fields through Fields, returning a 400
 * problem before the store is touched. The two board handlers then pass the store's entries
 * through Shown, which swaps device ids for tags, while the replay handler returns stored bytes as
 * they are.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.Primitives;
using NearMiss.Platform;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Api;

/// <summary>
/// A day's board, under daily/{date}/: the top entries, the entries around one device, and the top run's replay
/// (the game's ghost). Boards show a short tag for each device, never the id.
/// </summary>
public static class BoardEndpoints
{
    /// <summary>
    /// Upper bound of the count in a query; a larger one is refused with 400, not clamped, so n=101
    /// fails.
    /// </summary>
    public const int MaxTop = 100;
    public const int MaxAround = 50;

    public static void Map(IEndpointRouteBuilder app)
    {
        var day = app.MapGroup("/" + RankWire.Daily);
        day.MapGet("/" + RankWire.Top, Top);
        day.MapGet("/" + RankWire.Around, Around);
        day.MapGet("/" + RankWire.Ghost, Ghost);
    }

    public static async Task<Results<Ok<BoardAnswer>, ProblemHttpResult>> Top(
        [FromRoute(Name = RankWire.DateParameter)] string date,
        [FromQuery(Name = RankWire.CountParameter)] StringValues? n,
        IRankStore store)
    {
        // Fields.Day returns null exactly when it sets the reason, which is what makes the
        // null-forgiving refused! hold here and in the checks below.
        if (Fields.Day(date, out var refused) is not DateOnly day) return Refuse.Problem(400, refused!);
        if (Fields.Count(n, RankWire.CountParameter, 10, 1, MaxTop, out refused) is not int count) return Refuse.Problem(400, refused!);
        var entries = await store.Top(day, count).ConfigureAwait(false);
        return TypedResults.Ok(new BoardAnswer(RankWire.Day(day), Shown(entries, null)));
    }

    public static async Task<Results<Ok<AroundAnswer>, ProblemHttpResult>> Around(
        [FromRoute(Name = RankWire.DateParameter)] string date,
        [FromRoute(Name = RankWire.DeviceParameter)] string device,
        [FromQuery(Name = RankWire.CountParameter)] StringValues? n,
        IRankStore store)
    {
        if (Fields.Day(date, out var refused) is not DateOnly day) return Refuse.Problem(400, refused!);
        if (Fields.Device(device, out refused) == null) return Refuse.Problem(400, refused!);
        // Unlike Top, zero is accepted here and reaches the store; an absent n means 5.
        if (Fields.Count(n, RankWire.CountParameter, 5, 0, MaxAround, out refused) is not int count) return Refuse.Problem(400, refused!);
        var entries = await store.Around(day, device, count).ConfigureAwait(false);
        // Stays null when the store's entries don't include this device, so the answer is still
        // 200, without a rank.
        long? rank = null;
        foreach (var e in entries)
            if (e.device == device) rank = e.rank;
        return TypedResults.Ok(new AroundAnswer(RankWire.Day(day), rank, Shown(entries, device)));
    }

    public static async Task<Results<FileContentHttpResult, ProblemHttpResult>> Ghost(
        [FromRoute(Name = RankWire.DateParameter)] string date, IRankStore store)
    {
        if (Fields.Day(date, out var refused) is not DateOnly day) return Refuse.Problem(400, refused!);
        var replay = await store.Ghost(day).ConfigureAwait(false);
        return replay == null ? Refuse.Problem(404, "that day has no run yet") : TypedResults.Bytes(replay, RankWire.ReplayMediaType);
    }

    /// <summary>
    /// Keeps the store's order. With a null you, as Top passes, no entry is marked as the caller's
    /// own.
    /// </summary>
    private static List<EntryAnswer> Shown(IReadOnlyList<BoardEntry> entries, string? you)
    {
        var shown = new List<EntryAnswer>(entries.Count);
        foreach (var e in entries) shown.Add(new EntryAnswer(e.rank, DeviceTag.Of(e.device), e.score, e.distance, e.device == you));
        return shown;
    }
}
