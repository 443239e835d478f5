namespace NearMiss.Game.Daily;

/// <summary>
/// Where the ghost of a daily run comes from. The game asks once, as a daily run starts, for the track of that
/// day's road and races whatever it is given (none: no ghost). The game's own source is the player's best of the
/// day (<see cref="LocalGhostSource"/>). An online source (the day's top run from the rank service) plugs in by
/// setting <see cref="DailyRoad.ghostSource"/>: it fetches ahead of time, reads the track with
/// <see cref="GhostTrack.Read"/> (the same bytes a replay carries in its ghost section) and answers from what it
/// holds, falling back to the local source while it has nothing for the day.
/// </summary>
public abstract class GhostSource
{
    /// <summary>The track to race on the road of <paramref name="day"/>, or none. Called on the game's thread; must not block.</summary>
    public abstract GhostTrack? TrackFor(DateOnly day);
}

/// <summary>The player's own best run of the day, from the daily bests.</summary>
public sealed class LocalGhostSource : GhostSource
{
    private readonly DailyBestStore _store;

    public LocalGhostSource(DailyBestStore store) { _store = store; }

    public override GhostTrack? TrackFor(DateOnly day) => _store.Ghost(day);
}
