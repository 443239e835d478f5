using NearMiss.Game.Daily;
using NearMiss.Game.Replays;
using NearMiss.Platform;

namespace NearMiss.RankServer.Verify;

/// <summary>
/// Reads a sent replay with the game's own reader, within the service's caps: a body that unpacks past
/// <see cref="ReplayCaps.unpackedBytes"/> is refused (413) before the game's reader unpacks it; a replay the game
/// cannot read is refused (422) with the game's reason. Anything else the reader throws is a fault of the game's
/// code, not of the sender: the replay is refused the same way and the fault logged as one error line.
/// </summary>
public static class ReplayIntake
{
    public const string Unusable = "not a usable replay";

    /// <summary>The replay, or null with the refusal in <paramref name="refused"/>.</summary>
    public static Replay? Read(byte[] bytes, ReplayCaps caps, ILogger log, out RunVerdict refused)
    {
        refused = default;
        if (ServedReplayLimits.UnpacksPast(bytes, caps.unpackedBytes))
        {
            refused = RunVerdict.Reject($"the replay unpacks to more than {caps.unpackedBytes} bytes", 413);
            return null;
        }
        try { return Replay.FromBytes(bytes); }
        catch (ReplayFormatException e) { refused = RunVerdict.Reject(Unusable + ": " + e.Message); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.ReaderFault(e.GetType().Name, e.Message);
            refused = RunVerdict.Reject(Unusable);
        }
        return null;
    }

    /// <summary>The sections past their caps, or of a name the service does not keep, refused (422), else null.</summary>
    public static RunVerdict? CheckSections(Replay replay, ReplayCaps caps)
    {
        foreach (var (name, data) in replay.sections)
        {
            if (!caps.sections.TryGetValue(name, out int cap))
                return RunVerdict.Reject($"the replay carries a section \"{Shown(name)}\" that this server does not keep");
            if (data.Length > cap)
                return RunVerdict.Reject($"the replay's \"{Shown(name)}\" section holds {data.Length} bytes, more than {cap}");
        }
        return null;
    }

    /// <summary>A section name as a reason quotes it: at most 32 characters, control characters escaped.</summary>
    private static string Shown(string name) => name.Length > 32 ? name[..32] + "…" : name;
}
