using System.Text.Json;
using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>One line of a day's board: the rank (equal scores share one), the device's six-hex tag, the score and the distance in metres.</summary>
public readonly record struct BoardEntry(int rank, string tag, int score, float distance);

/// <summary>
/// The top of a day's board from the rank service: JSON {day, entries: [{rank, device, score, distance}]}, best
/// first, where device is the six-hex tag of the device (see <see cref="BoardTag"/>).
/// </summary>
public sealed class DailyBoard
{
    public DailyBoard(DateOnly day, BoardEntry[] entries)
    {
        this.day = day;
        this.entries = entries;
    }

    public DateOnly day { get; }
    public IReadOnlyList<BoardEntry> entries { get; }

    /// <summary>
    /// The board of <paramref name="day"/> with at most <paramref name="most"/> entries, or null with what is wrong
    /// with the answer: a refusal, not JSON, another day, too many entries, an entry missing a field or out of
    /// range, or entries out of order (ranks from 1 up, scores from the best down).
    /// </summary>
    public static DailyBoard? Read(in HttpResult result, DateOnly day, int most, out string? error)
    {
        using var doc = ServiceAnswer.Object(result, out error);
        if (doc == null) return null;
        var o = doc.RootElement;
        if (!ServiceAnswer.Day(o, nameof(BoardAnswer.day), day, ref error)) return null;
        if (!o.TryGetProperty(nameof(BoardAnswer.entries), out var list) || list.ValueKind != JsonValueKind.Array)
        {
            error = "the rank service's board has no list of \"entries\"";
            return null;
        }
        int n = list.GetArrayLength();
        if (n > most)
        {
            error = $"the rank service's board has {n} entries, more than the {most} asked for";
            return null;
        }
        var entries = new BoardEntry[n];
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var entry = Entry(e, i, ref error);
            if (entry is not BoardEntry b) return null;
            if (i > 0 && (b.rank < entries[i - 1].rank || b.score > entries[i - 1].score))
            {
                error = $"entry {i + 1} of the rank service's board is out of order";
                return null;
            }
            entries[i++] = b;
        }
        return new DailyBoard(day, entries);
    }

    private static BoardEntry? Entry(JsonElement e, int index, ref string? error)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            error = $"entry {index + 1} of the rank service's board is not an object";
            return null;
        }
        // A rank is at most the entry's place: equal scores share the higher one.
        if (!ServiceAnswer.Whole(e, nameof(EntryAnswer.rank), 1, index + 1, out long rank, ref error)
            || !ServiceAnswer.Text(e, nameof(EntryAnswer.device), out var tag, ref error)
            || !ServiceAnswer.Whole(e, nameof(EntryAnswer.score), 0, int.MaxValue, out long score, ref error)
            || !ServiceAnswer.Number(e, nameof(EntryAnswer.distance), 0, VerifiedRun.MaxDistance, out double distance, ref error))
            return null;
        if (!BoardTag.IsTag(tag))
        {
            error = $"entry {index + 1} of the rank service's board has no six-hex device tag";
            return null;
        }
        return new BoardEntry((int)rank, tag.ToUpperInvariant(), (int)score, (float)distance);
    }
}
