using NearMiss.Game.Replays;
namespace NearMiss.Game.Daily;

/// <summary>
/// A daily run's ghost track inside its replay, so a replay handed on (the rank service's top run of the day) can
/// be raced as a ghost without playing it through.
/// </summary>
public static class GhostSection
{
    public const string Name = "ghost";

    /// <summary>Puts the track of the run the replay ends with into it, when that run drove a day's road.</summary>
    public static void AddTo(Replay replay, DailyRoad? daily)
    {
        if (daily == null || replay.runDaily == null || daily.recording.count == 0) return;
        replay.SetSection(Name, daily.recording.ToBytes());
    }

    /// <summary>The ghost track a replay carries, or null when it carries none.</summary>
    public static GhostTrack? From(Replay replay) =>
        replay.Section(Name) is byte[] bytes ? GhostTrack.FromBytes(bytes) : null;
}
