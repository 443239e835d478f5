using NearMiss.Game.Replays;
using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// The day's top run from the rank service as the ghost: it answers with the track it was given for a day
/// (fetched ahead of time by <see cref="DailyOnline"/>), and with the fallback source (the player's own best)
/// for any other day, or while it holds nothing.
/// </summary>
public sealed class OnlineGhostSource : GhostSource
{
    /// <summary>The most bytes of a replay fetched for its ghost (a replay packs to about 16 KB a minute of play).</summary>
    public const int MaxReplayBytes = ServedReplayLimits.MaxPackedBytes;

    private readonly GhostSource _fallback;
    private GhostTrack? _track;

    public OnlineGhostSource(GhostSource fallback) { _fallback = fallback; }

    /// <summary>The day of the track held, or none.</summary>
    public DateOnly? day => _track?.date;
    /// <summary>The track held (the day's top run when it was fetched), or none.</summary>
    public GhostTrack? held => _track;

    public override GhostTrack? TrackFor(DateOnly day) =>
        _track != null && _track.date == day ? _track : _fallback.TrackFor(day);

    /// <summary>Holds the track of the day's top run (its date says which day).</summary>
    public void Hold(GhostTrack track) => _track = track;

    /// <summary>Lets go of the track held: the fallback answers again.</summary>
    public void Drop() => _track = null;

    /// <summary>
    /// The ghost track in a replay fetched as the top run of <paramref name="day"/>, or null with what is wrong:
    /// not a replay, one that unpacks past <see cref="ServedReplayLimits.MaxUnpackedBytes"/> or whose ghost section
    /// holds more than <see cref="ServedReplayLimits.MaxGhostBytes"/>, a run of another day, no ghost section, a track
    /// of another day or too short to race.
    /// </summary>
    public static GhostTrack? Read(byte[] bytes, DateOnly day, out string? error)
    {
        error = null;
        if (ServedReplayLimits.UnpacksPast(bytes, ServedReplayLimits.MaxUnpackedBytes))
        {
            error = $"the day's top run unpacks to more than {ServedReplayLimits.MaxUnpackedBytes} bytes";
            return null;
        }
        Replay replay;
        try { replay = Replay.FromBytes(bytes); }
        catch (ReplayFormatException e) { error = "the day's top run is not a usable replay: " + e.Message; return null; }
        catch (InvalidDataException e) { error = "the day's top run is not a usable replay: " + e.Message; return null; }
        if (replay.runDaily != day)
        {
            error = $"the day's top run is not a run of {DailyServiceUrls.Day(day)}";
            return null;
        }
        if (replay.Section(GhostSection.Name) is { Length: > ServedReplayLimits.MaxGhostBytes } oversized)
        {
            error = $"the day's top run's ghost section holds {oversized.Length} bytes, more than {ServedReplayLimits.MaxGhostBytes}";
            return null;
        }
        GhostTrack? track;
        try { track = GhostSection.From(replay); }
        catch (InvalidDataException e) { error = "the day's top run carries a damaged ghost track: " + e.Message; return null; }
        if (track == null) { error = "the day's top run carries no ghost track"; return null; }
        if (track.date != day) { error = $"the day's top run carries the ghost track of {DailyServiceUrls.Day(track.date)}"; return null; }
        if (track.count < 2) { error = "the day's top run's ghost track is too short to race"; return null; }
        return track;
    }
}
