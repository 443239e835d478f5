using System.Globalization;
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
/// It is the service's busiest request, so it is a plain request handler: the game's plain query is read
/// without the query collection (<see cref="RankQuery"/>), the store and options are taken once, and the rank
/// is written straight into the response; when the store answers at once (a device resending its best) no
/// task is awaited.
/// </summary>
public static class RankEndpoint
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var store = app.ServiceProvider.GetRequiredService<IRankStore>();
        var options = app.ServiceProvider.GetRequiredService<RankOptions>();
        app.MapGet("/" + RankWire.Rank, http => Answer(http, store, options)).WithMetadata(PlainTextRefusals.Instance);
    }

    public static Task Answer(HttpContext http, IRankStore store, RankOptions options)
    {
        StringValues? device, score;
        if (RankQuery.TryRead(http.Request.QueryString.Value, out var deviceText, out var scoreText))
            (device, score) = (deviceText, scoreText);
        else
        {
            var query = http.Request.Query;
            (device, score) = (query[RankWire.DeviceParameter], query[RankWire.ScoreParameter]);
        }
        var id = Fields.Device(device, out var refused);
        if (id == null) return Refuse.Text(400, refused!).ExecuteAsync(http);
        var single = Fields.Single(score, RankWire.ScoreParameter, out refused);
        if (refused != null) return Refuse.Text(400, refused).ExecuteAsync(http);
        var best = Fields.Score(single, options.maxScore, out refused);
        if (best == null) return Refuse.Text(400, refused!).ExecuteAsync(http);
        var rank = store.SubmitScore(id, best.Value);
        if (!rank.IsCompletedSuccessfully) return Answered(http, rank);
        Write(http.Response, rank.Result);
        return Task.CompletedTask;
    }

    private static async Task Answered(HttpContext http, Task<long> rank) => Write(http.Response, await rank.ConfigureAwait(false));

    /// <summary>The rank as the answer's body, as plain text; the server sends it when the request ends.</summary>
    private static void Write(HttpResponse response, long rank)
    {
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = Refuse.TextContentType;
        var body = response.BodyWriter;
        var digits = body.GetSpan(20);
        rank.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        response.ContentLength = length;
        body.Advance(length);
    }
}
