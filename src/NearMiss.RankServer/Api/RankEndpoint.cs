using System.Globalization;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Api;

/// <summary>
/// The game's rank request, as the game sends it: GET /rank.html?device=ID&amp;score=N. Keeps the device's best
/// on the all-time board and answers its rank as plain text, "1" for the top; a refused request answers 400
/// with "error: " and the reason (the game shows only 2xx answers).
/// </summary>
public static class RankEndpoint
{
    public static void Map(WebApplication app, IRankStore store, RankOptions options)
    {
        app.MapGet("/rank.html", async (HttpContext http) =>
        {
            var query = http.Request.Query;
            var deviceText = Fields.Single(query, "device", out var refused);
            if (refused != null) return Refuse.Text(400, refused);
            var device = Fields.Device(deviceText, out refused);
            if (device == null) return Refuse.Text(400, refused!);
            var scoreText = Fields.Single(query, "score", out refused);
            if (refused != null) return Refuse.Text(400, refused);
            var score = Fields.Score(scoreText, options.maxScore, out refused);
            if (score == null) return Refuse.Text(400, refused!);
            long rank = await store.SubmitScore(device, score.Value).ConfigureAwait(false);
            return Results.Text(rank.ToString(CultureInfo.InvariantCulture), "text/plain; charset=utf-8");
        });
    }
}
