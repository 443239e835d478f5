namespace NearMiss.RankServer.Verify;

/// <summary>A posted run waiting to be played: its job id, the device it is credited to, and the replay as sent.</summary>
public sealed record RunJob(string id, string device, byte[] replay)
{
    /// <summary>A new job id: 32 lowercase hex digits, nothing a path or a key needs escaped.</summary>
    public static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>Whether <paramref name="id"/> has the form <see cref="NewId"/> gives (anything else names no job).</summary>
    public static bool IsId(string? id)
    {
        if (id is not { Length: 32 }) return false;
        foreach (char c in id)
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
        return true;
    }
}

/// <summary>
/// A job a worker has taken: the job, the queue's own handle on it (a Redis stream entry's id), and which
/// attempt this is (1 the first time a worker takes it; more after a failure or a worker that stopped).
/// </summary>
public sealed record ClaimedRun(RunJob job, string entry, int attempt);

/// <summary>A run moved aside: its job, its device, the last failure's reason and how many attempts it had.</summary>
public sealed record DeadRun(string id, string device, string reason, int attempts);
