using NearMiss.Game;
using NearMiss.Game.Replays;
using NearMiss.Game.Runs;

namespace NearMiss.RankServer.Verify;

/// <summary>
/// Verifies the game's own replays with the game's own code: the replay must be of this build and of the
/// configuration this server plays with, its frame times sane and adding up, its last run a finished daily
/// run; then the whole launch is played headless and must reproduce every recorded checksum. A replay whose
/// input was edited plays on only to the first checksum after the edit and is refused there ("replay diverges
/// at frame N"): the server never ranks a run that was not really driven. The score, distance and day are what
/// the playback reached, never what the replay says.
/// Replays carry no device id; the run goes to the device the request names.
/// </summary>
public sealed class GameRunVerifier : IRunVerifier
{
    private readonly ILogger _log;

    /// <exception cref="ConfigRefusedException">the game refuses the configuration (<see cref="GameConfigCheck"/>)</exception>
    /// <param name="caps">what a replay may hold (none: <see cref="ReplayCaps.Default"/>)</param>
    /// <param name="log">where faults of the game's code met while reading a replay go</param>
    public GameRunVerifier(string? configPath = null, ReplayCaps? caps = null, ILogger? log = null)
    {
        this.configPath = Path.GetFullPath(configPath ?? GameSession.DefaultConfigPath);
        if (GameConfigCheck.Refusal(this.configPath) is { } refused) throw new ConfigRefusedException(refused);
        configHash = ConfigHash.Of(this.configPath);
        this.caps = caps ?? ReplayCaps.Default;
        _log = log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    }

    public ReplayCaps caps { get; }

    /// <summary>What every playback of this verifier shares: content built once and copied into each game (read-only here).</summary>
    public NearMiss.Game.Content.ContentCache content { get; } = new();

    /// <summary>The configuration runs are played with (a replay of another is refused).</summary>
    public string configPath { get; }
    public byte[] configHash { get; }
    public static string buildId => BuildId.current;
    /// <summary>
    /// How many replays the game plays at once in one process, and so how many workers the service's pool really
    /// holds whatever <c>--workers</c> asks for: one per core. Every playback builds its own engine and game,
    /// which share nothing with another, so playbacks run side by side on the pool's threads.
    /// </summary>
    public static int Parallelism => Environment.ProcessorCount;

    public int parallelism => Parallelism;

    /// <summary>The run's day and fingerprint as the replay has them, read (within the caps) but not played.</summary>
    /// <remarks>
    /// The checks that need no playback are made here too (sections, build, configuration, frame times), so a
    /// replay of another build or configuration is refused when it is posted, not after it waited for a worker.
    /// </remarks>
    public RunIdentity Identify(byte[] bytes)
    {
        var replay = ReplayIntake.Read(bytes, caps, _log, out var refused);
        if (replay == null) return new RunIdentity(null, null, refused);
        // The day and fingerprint go with a refusal too: a run another device claimed is answered as that first.
        var identity = new RunIdentity(replay.runDaily, Fingerprint(replay));
        if (ReplayIntake.CheckSections(replay, caps) is { } oversized) return identity with { refused = oversized };
        var problems = ReplayCheck.Static(replay, configPath);
        if (problems.Count > 0) return identity with { refused = RunVerdict.Reject(string.Join("; ", problems)) };
        return identity;
    }

    public RunVerdict Verify(byte[] bytes, CancellationToken cancel)
    {
        var replay = ReplayIntake.Read(bytes, caps, _log, out var refused);
        if (replay == null) return refused;
        if (ReplayIntake.CheckSections(replay, caps) is { } oversized) return oversized;
        var problems = ReplayCheck.Static(replay, configPath);
        if (problems.Count > 0) return RunVerdict.Reject(string.Join("; ", problems));
        if (replay.runNumber == 0 || !replay.runFinished) return RunVerdict.Reject("the replay's run did not end (a run is sent from its result screen)");
        if (replay.runDaily is not DateOnly day) return RunVerdict.Reject("the replay's run is not a daily run");

        var played = ReplaySimulation.Run(replay, new ReplaySimulationOptions { configPath = configPath, cancellation = cancel, cache = content });
        if (played.verdict == ReplayVerdict.cancelled) throw new OperationCanceledException(cancel);
        if (!played.ok || played.outcome is not { } outcome) return RunVerdict.Reject(played.message);
        return RunVerdict.Accept(new VerifiedRun(null, day, outcome.score, outcome.distance, outcome.unscaledTime, Fingerprint(replay)));
    }

    /// <summary>The one place a run's fingerprint is taken, for the claim checked before playback and the one made after it.</summary>
    private static string Fingerprint(Replay replay) => RunFingerprint.Of(replay);
}
