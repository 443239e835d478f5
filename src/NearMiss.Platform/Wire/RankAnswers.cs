namespace NearMiss.Platform;

// The rank service's JSON answers, as it writes them and as the game reads them. Each property is a JSON field
// of the same name; days are written RankWire.DayFormat, devices on a board are six-hex tags, never ids.

/// <summary>The answer to a posted run: its device, day, the score and distance the service's playback reached, and its rank that day.</summary>
public sealed record RunAnswer(string device, string day, long score, double distance, long rank);

/// <summary>One line of a day's board; <see cref="you"/> marks the asking device's own entry.</summary>
public sealed record EntryAnswer(long rank, string device, long score, double distance, bool you = false);

/// <summary>The top of a day's board, best first.</summary>
public sealed record BoardAnswer(string day, IReadOnlyList<EntryAnswer> entries);

/// <summary>A device's entry on a day's board with its neighbours; <see cref="rank"/> is the device's (none: it has no run that day).</summary>
public sealed record AroundAnswer(string day, long? rank, IReadOnlyList<EntryAnswer> entries);
