namespace NearMiss.RankServer.Verify;

/// <summary>What a replay's re-simulation found: whose run it was, its day, and the score and distance it reached.</summary>
/// <param name="device">the device the replay names, or null when replays do not carry one (the request's device is taken)</param>
/// <param name="seconds">the game time played back, for the checking speed (× real time)</param>
/// <param name="fingerprint">what tells this run from every other (see <see cref="RunFingerprint"/>), or null: the replay's bytes stand for it</param>
public sealed record VerifiedRun(string? device, DateOnly day, long score, double distance, double seconds, string? fingerprint = null);

/// <summary>A verified run, or the reason the replay was refused and the status that answers it (422 unless the replay is too large: 413).</summary>
public readonly record struct RunVerdict(VerifiedRun? run, string? reason, int status = 422)
{
    public static RunVerdict Accept(VerifiedRun run) => new(run, null);
    public static RunVerdict Reject(string reason, int status = 422) => new(null, reason, status);
}

/// <summary>
/// What a replay says of itself before it is played: the day of its run and its fingerprint (either may be
/// unknown), and why it is refused without a playback, if it is (it cannot be read, or fails a check that needs none). Read before the playback is queued, so a run that another device
/// already claimed, or a replay that is no replay, costs no playback.
/// </summary>
public readonly record struct RunIdentity(DateOnly? day, string? fingerprint, RunVerdict? refused = null)
{
    public static readonly RunIdentity Unknown = default;
}

/// <summary>
/// Checks a replay (build and configuration known, frame times sane) and re-simulates it headless with the
/// game's own code; never trusts a score the replay claims. Called on a worker thread; it stops when the
/// token is cancelled (the time limit) by throwing <see cref="OperationCanceledException"/>.
/// </summary>
public interface IRunVerifier
{
    RunVerdict Verify(byte[] replay, CancellationToken cancel);

    /// <summary>
    /// Reads the replay's day and fingerprint without playing it (the same fingerprint <see cref="Verify"/>
    /// gives the run), or refuses a replay it cannot read. A verifier that cannot tell answers <see cref="RunIdentity.Unknown"/>.
    /// </summary>
    RunIdentity Identify(byte[] replay) => RunIdentity.Unknown;

    /// <summary>How many verifications this verifier can really run at once in this process.</summary>
    int parallelism => int.MaxValue;
}
