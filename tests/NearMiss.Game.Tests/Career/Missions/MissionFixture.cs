/*
 * Supplies the mission tests with a fixed table and with books in a known state. Section builds
 * the JSON a saved career would hold, Book reads it into a MissionBook, and Kinds turns the active
 * missions into one string for comparison.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using NearMiss.Game.Career.Missions;
using NearMiss.Game.Core;

namespace NearMiss.Game.Tests.Career.Missions;

/// <summary>A small mission table and books made from it, with chosen active missions.</summary>
internal static class MissionFixture
{
    /// <summary>Four kinds at level 1, a fifth from level 2; targets grow at jumps and score.</summary>
    public static readonly MissionConfig[] Table =
    {
        new() { kind = "nearMissBurst", target = 3, within = 2 },
        new() { kind = "jumps", target = 2, perLevel = 1 },
        new() { kind = "score", target = 1000, perLevel = 500 },
        new() { kind = "coins", target = 1, maxLevel = 1 },
        new() { kind = "rumble", target = 100, minLevel = 2 },
    };

    /// <summary>"kind target [within]" for each active mission.</summary>
    public static JsonObject Section(int level, params string[] missions)
    {
        var active = new JsonArray();
        foreach (var m in missions)
        {
            // "nearMissBurst 3 2" gives target 3 within 2; "jumps 2" has no third word and gets
            // within 0.
            var p = m.Split(' ');
            active.Add(new JsonObject
            {
                ["kind"] = p[0], ["target"] = int.Parse(p[1], CultureInfo.InvariantCulture),
                ["within"] = p.Length > 2 ? float.Parse(p[2], CultureInfo.InvariantCulture) : 0f,
                ["progress"] = 0, ["done"] = false,
            });
        }
        // Slots the caller left open are filled with a coins mission of target 99, so that the
        // list has the length the book needs and the filler stays unfinished in a short script.
        while (active.Count < MissionBook.Slots)
            active.Add(new JsonObject { ["kind"] = "coins", ["target"] = 99, ["within"] = 0f, ["progress"] = 0, ["done"] = false });
        return new JsonObject { ["level"] = level, ["done"] = 0, ["doneAtLevel"] = 0, ["seed"] = 7, ["draws"] = 3, ["active"] = active };
    }

    public static MissionBook Book(JsonObject section)
    {
        // The constructor draws missions from the seed; Read then replaces them with those of the
        // section.
        var book = new MissionBook(Table, 7);
        book.Read(section);
        return book;
    }

    /// <summary>
    /// Slot order and target count in the comparison, but progress, done and within don't. An empty
    /// slot shows as "-".
    /// </summary>
    public static string Kinds(MissionBook book) => string.Join(",", book.active.Select(m => m == null ? "-" : $"{m.kind}:{m.target}"));
}
