using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.Primitives;
using NearMiss.Platform;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Api;

/// <summary>
/// POST /runs?device=ID with a replay as the body queues the run as a job and answers 202 with the job (state
/// "queued") and a Location header naming runs/{id}; GET runs/{id} answers the job as it stands (queued, playing,
/// verified with score, distance and rank, or refused with the reason; see <see cref="RunPlayer"/> for what
/// playing it checks). The post checks only what is cheap before queueing: the device in the query (it is what
/// the per-device limit counts before any work is done), the body's size, and what the replay says of itself,
/// read but not played (its format, build and configuration; a replay that cannot be read is refused with the
/// reader's reason). A run belongs to the first device that sends it (<see cref="RunFingerprint"/>): a run another
/// device already claimed is refused with 409 here, costing no playback. The post never waits for a playback.
/// </summary>
public static class RunsEndpoint
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/" + RankWire.Runs, Post);
        app.MapGet("/" + RankWireJobs.Job, Get);
    }

    /// <param name="verifier">none: this server does not check runs</param>
    public static async Task<Results<Accepted<RunJobAnswer>, ProblemHttpResult>> Post(
        [FromQuery(Name = RankWire.DeviceParameter)] StringValues? device,
        HttpRequest request, IRankStore store, [FromServices] IRunVerifier? verifier, [FromServices] IRunQueue? queue,
        RankOptions options, CancellationToken aborted)
    {
        var id = Fields.Device(device, out var refused);
        if (id == null) return Refuse.Problem(400, refused!);
        if (verifier == null || queue == null) return Refuse.Problem(503, "this server does not check runs (it has no run verifier)");

        var (body, status, why) = await BodyReader.Read(request, options.maxBodyBytes).ConfigureAwait(false);
        if (body == null) return Refuse.Problem(status, why!);

        // Reading takes milliseconds: off the socket thread that runs the request.
        var identity = await Task.Run(() => verifier.Identify(body), aborted).ConfigureAwait(false);
        if (identity is { day: DateOnly claimedDay, fingerprint: { } claimed }
            && await store.RunOwner(claimedDay, claimed).ConfigureAwait(false) is { } holder && holder != id)
            return Refuse.Problem(409, RunPlayer.AlreadySent);
        if (identity.refused is { } unread) return Refuse.Problem(unread.status, unread.reason ?? "the replay was refused");

        var job = new RunJob(RunJob.NewId(), id, body);
        if (!await queue.Enqueue(job).ConfigureAwait(false))
            return Refuse.Problem(503, "the server is busy checking other runs; try again shortly");
        return TypedResults.Accepted(RankWireJobs.JobRequest(job.id), RunJobAnswers.Queued(job));
    }

    public static async Task<Results<Ok<RunJobAnswer>, ProblemHttpResult>> Get(string id, [FromServices] IRunQueue? queue)
    {
        if (queue == null) return Refuse.Problem(404, "this server does not check runs (it has no run verifier)");
        if (!RunJob.IsId(id) || await queue.Answer(id).ConfigureAwait(false) is not { } answer)
            return Refuse.Problem(404, "no such run (a run's state is kept for a day)");
        return TypedResults.Ok(answer);
    }
}
