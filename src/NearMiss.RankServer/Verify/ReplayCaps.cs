using NearMiss.Game.Daily;

namespace NearMiss.RankServer.Verify;

/// <summary>
/// How much a sent replay may hold once unpacked, and which named sections it may carry with how many bytes
/// each. The game's reader takes bodies up to 64 MB; the service keeps far less, since every run it ranks may be
/// served to every player as the day's ghost: the defaults are the game's <see cref="ServedReplayLimits"/>, which the
/// game holds a fetched ghost to as well.
/// </summary>
public sealed record ReplayCaps
{
    /// <summary>The most a replay's body may unpack to.</summary>
    public const int DefaultUnpackedBytes = ServedReplayLimits.MaxUnpackedBytes;
    /// <summary>The most the ghost section may hold.</summary>
    public const int DefaultGhostBytes = ServedReplayLimits.MaxGhostBytes;
    /// <summary>The most the missions section (the driver's missions the run began with, which its playback starts from) may hold.</summary>
    public const int DefaultMissionsBytes = ServedReplayLimits.MaxMissionsBytes;

    public static readonly ReplayCaps Default = new();

    public int unpackedBytes { get; init; } = DefaultUnpackedBytes;

    /// <summary>The sections a replay may carry and the most bytes each may hold; any other is refused.</summary>
    public IReadOnlyDictionary<string, int> sections { get; init; } =
        new Dictionary<string, int>(StringComparer.Ordinal)
        {
            [GhostSection.Name] = DefaultGhostBytes,
            [Game.Career.Missions.MissionBook.Key] = DefaultMissionsBytes,
        };
}
