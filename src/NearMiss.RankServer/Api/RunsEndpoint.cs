using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.Primitives;
using NearMiss.Platform;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Api;

/// <summary>
/// POST /runs?device=ID with a replay as the body. The replay is checked and re-simulated in the pool; the run
/// is stored with the score the simulation reached (the request carries no score at all) and the answer is
/// that score with the rank on the run's day board. The run is credited to the device in the query (it is what
/// the per-device limit counts before any work is done); a verifier whose replays name their device holds the
/// query to it. The game's replays do not carry the install id, so the query names it. The run's day must be
/// open: today or yesterday (UTC), so a run finished just after midnight still counts. A run belongs to the first
/// device that sends it (<see cref="RunFingerprint"/>): another device sending the same run, such as the day's
/// ghost replay it fetched, is refused with 409. The claim is looked up from what the replay says of itself
/// before its playback is queued, so a claimed run costs no playback; the run is claimed after it has played
/// through. A replay that cannot be read is refused then too, with the reader's reason.
/// </summary>
public static class RunsEndpoint
{
    private const string AlreadySent = "this run was already sent by another device";

    public static void Map(IEndpointRouteBuilder app) => app.MapPost("/" + RankWire.Runs, Post);

    /// <param name="pool">none: this server does not check runs</param>
    public static async Task<Results<Ok<RunAnswer>, ProblemHttpResult>> Post(
        [FromQuery(Name = RankWire.DeviceParameter)] StringValues? device,
        HttpRequest request, IRankStore store, [FromServices] VerificationPool? pool, RankOptions options, TimeProvider clock,
        CancellationToken aborted)
    {
        var id = Fields.Device(device, out var refused);
        if (id == null) return Refuse.Problem(400, refused!);
        if (pool == null) return Refuse.Problem(503, "this server does not check runs (it has no run verifier)");

        var (body, status, why) = await BodyReader.Read(request, options.maxBodyBytes).ConfigureAwait(false);
        if (body == null) return Refuse.Problem(status, why!);

        // Reading takes milliseconds: off the socket thread that runs the request.
        var identity = await Task.Run(() => pool.verifier.Identify(body), aborted).ConfigureAwait(false);
        if (identity.refused is { } unread) return Refuse.Problem(unread.status, unread.reason ?? "the replay was refused");
        if (identity is { day: DateOnly claimedDay, fingerprint: { } claimed }
            && await store.RunOwner(claimedDay, claimed).ConfigureAwait(false) is { } holder && holder != id)
            return Refuse.Problem(409, AlreadySent);

        var (outcome, verdict) = await pool.Verify(body, aborted).ConfigureAwait(false);
        if (outcome == PoolOutcome.Busy) return Refuse.Problem(503, "the server is busy checking other runs; try again shortly");
        if (outcome == PoolOutcome.TimedOut) return Refuse.Problem(422, $"checking the run took longer than {options.verifySeconds:0.#} s");
        if (verdict.run is not { } run) return Refuse.Problem(verdict.status, verdict.reason ?? "the replay was refused");

        if (run.device != null && run.device != id) return Refuse.Problem(422, "the replay was recorded on another device");
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        if (run.day > today || run.day < today.AddDays(-1))
            return Refuse.Problem(422, $"the run is of {RankWire.Day(run.day)}, whose board is not open");
        if (run.score < 0 || run.score > options.maxScore)
            return Refuse.Problem(422, "the run's score is outside the accepted range");

        // The day's top replay is public (the ghost): a run already claimed by another device is not theirs to send.
        var owner = await store.ClaimRun(run.day, run.fingerprint ?? RunFingerprint.OfBytes(body), id).ConfigureAwait(false);
        if (owner != id) return Refuse.Problem(409, AlreadySent);

        long rank = await store.SubmitRun(run.day, id, run.score, run.distance, body).ConfigureAwait(false);
        return TypedResults.Ok(new RunAnswer(id, RankWire.Day(run.day), run.score, run.distance, rank));
    }
}
