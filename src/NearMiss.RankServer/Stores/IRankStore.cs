using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace NearMiss.RankServer.Stores;

/// <summary>
/// Where the boards live. Every board keeps one best score per device; the rank of a score is one more than the
/// number of devices with a strictly higher best, so equal scores share a rank. Lists are ordered by score,
/// highest first, and equal scores by device id, highest first (the order a Redis sorted set reads in reverse),
/// so both stores list a board the same way. Each store is the service's health check too: it answers
/// whether it can reach and read its boards.
/// </summary>
public interface IRankStore : IDisposable, IHealthCheck
{
    /// <summary>Keeps <paramref name="score"/> on the all-time board when it beats the device's best; answers the rank of the device's best.</summary>
    Task<long> SubmitScore(string device, long score);

    /// <summary>
    /// Keeps a verified run on its day's board when it beats the device's best of that day (its distance and
    /// replay go with it); answers the rank of the device's best on that day.
    /// </summary>
    Task<long> SubmitRun(DateOnly day, string device, long score, double distance, byte[] replay);

    /// <summary>
    /// Claims a run, known by its fingerprint, for <paramref name="device"/> on its day, unless another device
    /// claimed it first; answers the device the run belongs to. The claim stands by itself (two devices sending
    /// the same run at once: one wins), lives as long as its day's board, and sending one's own run again is no conflict.
    /// </summary>
    Task<string> ClaimRun(DateOnly day, string fingerprint, string device);

    /// <summary>The device that claimed the run on its day, or null when none has: read, not claimed.</summary>
    Task<string?> RunOwner(DateOnly day, string fingerprint);

    /// <summary>The first <paramref name="n"/> entries of a day's board.</summary>
    Task<IReadOnlyList<BoardEntry>> Top(DateOnly day, int n);

    /// <summary>
    /// The device's entry on a day's board with up to <paramref name="n"/> entries above and below it; empty
    /// when the device has no run that day.
    /// </summary>
    Task<IReadOnlyList<BoardEntry>> Around(DateOnly day, string device, int n);

    /// <summary>The replay of the day's top run, or null when the day has none.</summary>
    Task<byte[]?> Ghost(DateOnly day);

    /// <summary>Drops day boards older than <paramref name="oldestKept"/> (a store whose days expire by themselves does nothing).</summary>
    Task Prune(DateOnly oldestKept);

    /// <summary>What kind of store it is, for the start-up line and /health: "sqlite" or "redis".</summary>
    string description { get; }
}

/// <summary>One line of a board. <see cref="distance"/> is 0 on the all-time board, which keeps scores only.</summary>
public readonly record struct BoardEntry(long rank, string device, long score, double distance);
