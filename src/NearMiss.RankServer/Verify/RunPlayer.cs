using NearMiss.Platform;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Verify;

/// <summary>What playing a job came to: its answer (verified or refused), or the fault that kept it from one.</summary>
public readonly record struct PlayResult(RunJobAnswer? answer, string? fault);

/// <summary>
/// Plays one job and stores what it earned. The run is re-simulated in the pool; the run is stored with the
/// score the simulation reached (the post carries no score at all) and the answer is that score with the rank on
/// the run's day board. The run is credited to the job's device; a verifier whose replays name their device holds
/// the job to it. The run's day must be open when it is played: today or yesterday (UTC), so a run finished just
/// after midnight still counts. A run belongs to the first device that sends it (<see cref="RunFingerprint"/>):
/// the claim is made after the run played through, so another device that sent it meanwhile wins and this job is
/// refused. Storing the run again after a worker stopped is harmless: the claim is the device's already and a
/// board keeps a device's best.
/// </summary>
public sealed class RunPlayer(VerificationPool checks, IRankStore store, RankOptions options, TimeProvider clock)
{
    public const string AlreadySent = "this run was already sent by another device";

    public VerificationPool pool => checks;

    public async Task<PlayResult> Play(RunJob job, CancellationToken stop)
    {
        var (outcome, verdict) = await checks.Verify(job.replay, stop).ConfigureAwait(false);
        switch (outcome)
        {
            case PoolOutcome.Busy: return new PlayResult(null, "the verification pool was full");
            case PoolOutcome.Faulted: return new PlayResult(null, verdict.reason ?? "the verifier failed");
            case PoolOutcome.TimedOut: return Refused(job, $"checking the run took longer than {options.verifySeconds:0.#} s");
        }
        if (verdict.run is not { } run) return Refused(job, verdict.reason ?? "the replay was refused");

        if (run.device != null && run.device != job.device) return Refused(job, "the replay was recorded on another device");
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        if (run.day > today || run.day < today.AddDays(-1))
            return Refused(job, $"the run is of {RankWire.Day(run.day)}, whose board is not open");
        if (run.score < 0 || run.score > options.maxScore)
            return Refused(job, "the run's score is outside the accepted range");

        // The day's top replay is public (the ghost): a run already claimed by another device is not theirs to send.
        var owner = await store.ClaimRun(run.day, run.fingerprint ?? RunFingerprint.OfBytes(job.replay), job.device).ConfigureAwait(false);
        if (owner != job.device) return Refused(job, AlreadySent);

        long rank = await store.SubmitRun(run.day, job.device, run.score, run.distance, job.replay).ConfigureAwait(false);
        return new PlayResult(new RunJobAnswer(job.id, RunJobStates.Verified, job.device, RankWire.Day(run.day), run.score, run.distance, rank), null);
    }

    private static PlayResult Refused(RunJob job, string reason) =>
        new(new RunJobAnswer(job.id, RunJobStates.Refused, job.device, error: SafeText.Escape(reason)), null);
}
