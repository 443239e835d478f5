using NearMiss.Game.Core;
using NearMiss.Game.Replays;
using NearMiss.Platform;

namespace NearMiss.Game.Runs;

/// <summary>What <see cref="ReplayCheck"/> found: the verified outcome, or the problems (and any flags for a person to look at).</summary>
public sealed record ReplayCheckResult(bool accepted, ReplayOutcome? outcome, IReadOnlyList<string> problems, IReadOnlyList<string> flags, ReplayRunResult? run);

/// <summary>
/// The checks a rank service makes on a submitted replay before it ranks its score:
/// the build and configuration hashes are this server's; every frame time is within (0, 0.1] seconds; the
/// recorded total game time is what the frame times add up to (summed as the game sums them); then the run is
/// played headless here and must reproduce itself checksum for checksum. Slow motion that the game's own slow
/// zones and crashes do not explain is flagged (see <see cref="SlowMotionWatch"/>): a flag does not reject.
/// </summary>
public static class ReplayCheck
{
    /// <summary>The checks that need no playback; the problems found (none: it may be played).</summary>
    public static List<string> Static(Replay replay, string configPath)
    {
        var problems = new List<string>();
        var refusal = ReplayStart.Refusal(replay, configPath, "the replay");
        if (refusal != null) problems.Add(refusal);
        if (replay.frames == 0) problems.Add("the replay has no frames");
        float unscaled = 0f;
        int bad = 0, firstBad = 0;
        for (int i = 0; i < replay.frameTimes.Length; i++)
        {
            float t = replay.frameTimes[i];
            if (!(t > 0f && t <= GameTime.MaxFrameTime))
            {
                if (bad++ == 0) firstBad = i + 1;
                continue;
            }
            unscaled += t;
        }
        if (bad > 0) problems.Add($"{bad} frame times outside (0, 0.1] s, the first at frame {firstBad}");
        else if (BitConverter.SingleToUInt32Bits(unscaled) != BitConverter.SingleToUInt32Bits(replay.outcome.unscaledTime))
            problems.Add($"the recorded game time ({replay.outcome.unscaledTime} s) is not what its frame times add up to ({unscaled} s)");
        if (replay.outcome.frames != replay.frames) problems.Add("the recorded outcome is for another number of frames");
        if (replay.checksums.Length != replay.frames / Replay.ChecksumEvery) problems.Add("the replay lacks checksums");
        return problems;
    }

    /// <summary>All checks, then the playback; accepted when no problem was found and the playback reproduced the run.</summary>
    public static ReplayCheckResult Verify(byte[] bytes, ReplaySimulationOptions? options = null)
    {
        options ??= new ReplaySimulationOptions();
        Replay replay;
        try { replay = Replay.FromBytes(bytes); }
        catch (ReplayFormatException e) { return new(false, null, new[] { "not a usable replay: " + e.Message }, Array.Empty<string>(), null); }
        var problems = Static(replay, options.configPath ?? GameConfig.DefaultPath);
        if (problems.Count > 0) return new(false, null, problems, Array.Empty<string>(), null);
        var run = ReplaySimulation.Run(replay, options);
        if (!run.ok) return new(false, null, new[] { run.message }, run.slowMotion, run);
        return new(true, run.outcome, Array.Empty<string>(), run.slowMotion, run);
    }
}
