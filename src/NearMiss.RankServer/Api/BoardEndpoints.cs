/*
 * Serves a day's ranking over HTTP by registering read-only GET routes on the app, all closing
 * over the one store passed in. The day routes first turn the path and query text into checked
 * values, answering 400 with the reason at the first bad one, and only then query the store. Board
 * rows go through a shared step that swaps device ids for tags. Only the health route catches
 * store failures; elsewhere they propagate out of the handler.
 */
using System.Globalization;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Api;

/// <summary>
/// The day boards: the top entries, the entries around one device, the top run's replay (the game's ghost),
/// and the health check. Boards show a short tag for each device, never the id.
/// </summary>
public static class BoardEndpoints
{
    public const int MaxTop = 100;
    public const int MaxAround = 50;

    public static void Map(WebApplication app, IRankStore store)
    {
        app.MapGet("/daily/{date}/top", async (string date, HttpContext http) =>
        {
            var day = Fields.Date(date, out var refused);
            if (day == null) return Refuse.Json(400, refused!);
            // The arguments after the name are the default and the bounds: 10 entries when n is
            // absent, from 1 to MaxTop.
            var n = Fields.Count(http.Request.Query, "n", 10, 1, MaxTop, out refused);
            if (n == null) return Refuse.Json(400, refused!);
            var entries = await store.Top(day.Value, n.Value).ConfigureAwait(false);
            return Results.Json(new BoardAnswer(Text(day.Value), Shown(entries, null)));
        });

        app.MapGet("/daily/{date}/around/{device}", async (string date, string device, HttpContext http) =>
        {
            var day = Fields.Date(date, out var refused);
            if (day == null) return Refuse.Json(400, refused!);
            if (Fields.Device(device, out refused) == null) return Refuse.Json(400, refused!);
            var n = Fields.Count(http.Request.Query, "n", 5, 0, MaxAround, out refused);
            if (n == null) return Refuse.Json(400, refused!);
            var entries = await store.Around(day.Value, device, n.Value).ConfigureAwait(false);
            // Stays null when the device is not among the returned entries. It is matched on the
            // raw id, which the shown rows no longer carry.
            long? rank = null;
            foreach (var e in entries)
                if (e.device == device) rank = e.rank;
            return Results.Json(new AroundAnswer(Text(day.Value), rank, Shown(entries, device)));
        });

        app.MapGet("/daily/{date}/ghost", async (string date) =>
        {
            var day = Fields.Date(date, out var refused);
            if (day == null) return Refuse.Json(400, refused!);
            var replay = await store.Ghost(day.Value).ConfigureAwait(false);
            // Success is the raw replay bytes, not JSON; only refusals are JSON.
            return replay == null ? Refuse.Json(404, "that day has no run yet") : Results.Bytes(replay, "application/octet-stream");
        });

        app.MapGet("/health", async () =>
        {
            try
            {
                await store.Ping().ConfigureAwait(false);
                return Results.Json(new HealthAnswer("ok", store.description));
            }
            catch (Exception e) when (StoreFailure.Is(e))
            {
                // The 503 status lets a probe detect the outage without reading the body.
                return Results.Json(new HealthAnswer("unavailable", store.description, "the store cannot be reached"), statusCode: 503);
            }
        });
    }

    /// <summary>
    /// The invariant culture keeps the Gregorian calendar and this format whatever the server's
    /// locale.
    /// </summary>
    public static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps the store's order; the you flag compares raw ids, so a null you marks no entry that
    /// has an id.
    /// </summary>
    private static List<EntryAnswer> Shown(IReadOnlyList<BoardEntry> entries, string? you)
    {
        var shown = new List<EntryAnswer>(entries.Count);
        foreach (var e in entries) shown.Add(new EntryAnswer(e.rank, DeviceTag.Of(e.device), e.score, e.distance, e.device == you));
        return shown;
    }
}
