using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.Primitives;
using NearMiss.Platform;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Api;

/// <summary>
/// The game's rank request, as the game sends it: GET /rank.html?device=ID&amp;score=N. Keeps the device's best
/// on the all-time board and answers its rank as plain text, "1" for the top; a refused request answers 400
/// with "error: " and the reason (the game shows only 2xx answers). Its refusals of every kind stay plain text
/// (<see cref="PlainTextRefusals"/>): this is the game's protocol.
/// </summary>
public static class RankEndpoint
{
    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet("/" + RankWire.Rank, Answer).WithMetadata(PlainTextRefusals.Instance);

    /// <param name="device">every value the query gives it (a repeated field is refused)</param>
    /// <param name="score">every value the query gives it</param>
    public static async Task<ContentHttpResult> Answer(
        [FromQuery(Name = RankWire.DeviceParameter)] StringValues? device,
        [FromQuery(Name = RankWire.ScoreParameter)] StringValues? score,
        IRankStore store, RankOptions options)
    {
        var id = Fields.Device(device, out var refused);
        if (id == null) return Refuse.Text(400, refused!);
        var scoreText = Fields.Single(score, RankWire.ScoreParameter, out refused);
        if (refused != null) return Refuse.Text(400, refused);
        var best = Fields.Score(scoreText, options.maxScore, out refused);
        if (best == null) return Refuse.Text(400, refused!);
        long rank = await store.SubmitScore(id, best.Value).ConfigureAwait(false);
        return TypedResults.Text(rank.ToString(CultureInfo.InvariantCulture), Refuse.TextContentType);
    }
}
