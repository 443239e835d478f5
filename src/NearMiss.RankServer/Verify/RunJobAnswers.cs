using NearMiss.Platform;

namespace NearMiss.RankServer.Verify;

/// <summary>The answers the queues give for jobs they end themselves.</summary>
public static class RunJobAnswers
{
    public static RunJobAnswer Queued(RunJob job) => new(job.id, RunJobStates.Queued, job.device);

    /// <summary>The refusal of a job moved aside: the sender learns its run was not checked, not the fault's insides.</summary>
    public static RunJobAnswer GaveUp(RunJob job, int attempts) =>
        new(job.id, RunJobStates.Refused, job.device, error: $"{ReplayIntake.Unusable}: checking it failed {attempts} times");

    /// <summary>How long a finished job's state is kept for GET runs/{id}.</summary>
    public static readonly TimeSpan Kept = TimeSpan.FromHours(24);
}
