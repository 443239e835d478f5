namespace NearMiss.Platform;

// A posted run is checked as a job: POST runs?device=ID answers 202 with a RunJobAnswer (state "queued") and a
// Location header naming runs/{id}; GET runs/{id} answers 200 with the job's RunJobAnswer as it stands. Once the
// run has played through, the state is "verified" and the answer carries what RunAnswer carries; a run refused
// by its playback is "refused" with the reason in error. Each property is a JSON field of the same name.

/// <summary>The states of a run's job, as the JSON answers write them.</summary>
public static class RunJobStates
{
    /// <summary>Waiting for a worker.</summary>
    public const string Queued = "queued";
    /// <summary>A worker is playing it.</summary>
    public const string Playing = "playing";
    /// <summary>Played through and stored: score, distance and rank are the service's.</summary>
    public const string Verified = "verified";
    /// <summary>Refused (its playback parted from the recording, its day is closed, another device sent it, …): see error.</summary>
    public const string Refused = "refused";
}

/// <summary>
/// A run's job: its id, state, the device and day it was posted for, and once verified the score and distance
/// the service's playback reached and the run's rank that day; once refused, the reason.
/// </summary>
public sealed record RunJobAnswer(string id, string state, string device, string? day = null, long? score = null,
    double? distance = null, long? rank = null, string? error = null);

public static class RankWireJobs
{
    /// <summary>The route of one run's job under the service's base address: runs/{id}.</summary>
    public const string Job = RankWire.Runs + "/{" + JobParameter + "}";
    public const string JobParameter = "id";

    /// <summary>The relative address of a job's state.</summary>
    public static string JobRequest(string id) => RankWire.Runs + "/" + Uri.EscapeDataString(id);
}
