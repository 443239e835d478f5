/*
 * Checks how the missions live in career.json. One test finishes a run's frame, saves, and reads
 * the book back through a second store. The other breaks a single field of a valid section, using
 * Walk and Step to find it, and checks that the store sets the file aside, logs it once and lets
 * the missions start afresh. A Counter under "runs" stands beside the missions to show that a
 * neighbouring part keeps its value.
 */
using System.Text.Json.Nodes;
using NearMiss.Game.Career;
using NearMiss.Game.Career.Missions;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Career.Missions;

/// <summary>The missions section of career.json: kept across launches; one its part cannot use sets the file aside as any unusable file.</summary>
public sealed class MissionCareerTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed class Counter : ICareerPart
    {
        public int n;
        public string key => "runs";
        public void Read(JsonObject? section) => n = section?["n"]?.GetValue<int>() ?? 0;
        public JsonObject Write() => new() { ["n"] = n };
    }

    private CareerStore Store(Logger log) => new(_dir.path, log, new ManualClock());

    [Fact]
    public void The_missions_and_level_come_back_in_the_next_launch()
    {
        var log = new Logger(null, toStderr: false);
        var store = Store(log);
        var book = store.Add(new MissionBook(MissionFixture.Table, 4));
        book.store = store;
        var judge = new MissionJudge(book, null);
        judge.BeginRun();
        // The third argument is the score. A million passes the level-1 target of 1000, so a score
        // mission, if one was drawn, is done before the save.
        judge.Frame(0, 0, 1_000_000, true);
        Assert.True(store.SaveIfChanged());
        // The new book starts from seed 77 and draws missions of its own. Finding seed 4 and the
        // same missions afterwards shows that Add replaced them with the stored ones.
        var back = Store(log).Add(new MissionBook(MissionFixture.Table, 77));
        Assert.Equal(MissionFixture.Kinds(book), MissionFixture.Kinds(back));
        Assert.Equal(book.active.Select(m => (m!.done, m.progress)), back.active.Select(m => (m!.done, m.progress)));
        Assert.Equal((4, book.missionsDone), (back.seed, back.missionsDone));
        // A section that reads back properly logs no error, unlike the bad ones below.
        Assert.Equal(0, log.errorCount);
    }

    /// <summary>A section edit (JSON path = value) that the part cannot use.</summary>
    public static TheoryData<string, string> BadSections => new()
    {
        { "level", "0" },
        { "level", "\"two\"" },
        { "doneAtLevel", "3" },
        { "draws", "-1" },
        { "seed", "null" },
        { "active", "{}" },
        { "active", "[{\"kind\":\"jumps\",\"target\":2,\"within\":0,\"progress\":0,\"done\":false}]" },
        { "active[0].kind", "\"flying\"" },
        { "active[1].progress", "99999" },
        { "active[2].target", "0" },
        { "active[0].done", "1" },
    };

    [Theory]
    [MemberData(nameof(BadSections))]
    public void A_section_the_missions_cannot_use_sets_the_file_aside_and_they_start_afresh(string field, string value)
    {
        // The section starts as one the book wrote itself, so the single edited field is the only
        // reason to refuse it.
        var good = new MissionBook(MissionFixture.Table, 3).Write();
        var (node, name) = Walk(good, field);
        // Each path ends in a plain field name, so node is an object here. For "null" Parse
        // returns a null reference, and the field stays in the section with a JSON null.
        node[name] = JsonNode.Parse(value);
        File.WriteAllText(_dir.File(CareerStore.FileName), new JsonObject { ["runs"] = new JsonObject { ["n"] = 5 }, [MissionBook.Key] = good }.ToJsonString());
        var log = new Logger(null, toStderr: false);
        var store = Store(log);
        var runs = store.Add(new Counter());
        var book = store.Add(new MissionBook(MissionFixture.Table, 3));
        Assert.Equal(5, runs.n);                               // read before the bad section: kept in memory
        // A fresh book is at level 1 and has drawn once for each slot, so draws equals Slots.
        // Values left from a half-read section would show here.
        Assert.Equal((1, MissionBook.Slots), (book.level, book.draws));
        Assert.NotNull(store.setAsidePath);
        Assert.True(File.Exists(store.setAsidePath));
        // The unusable file is moved, not copied: nothing is left under the usual name until the
        // next save.
        Assert.False(File.Exists(_dir.File(CareerStore.FileName)));
        Assert.Equal(1, log.errorCount);
        // The one error names the section, so the log tells which part refused the file.
        Assert.Contains("\"missions\" section", log.recent[^1]);
        // The next save writes a fresh file, and the one set aside is left as it was.
        Assert.True(store.Save());
        var again = Store(log);
        Assert.Equal(5, again.Add(new Counter()).n);
        Assert.Equal(MissionFixture.Kinds(book), MissionFixture.Kinds(again.Add(new MissionBook(MissionFixture.Table, 3))));
    }

    /// <summary>The object holding the last field of a path such as "active[0].kind", and that field's name.</summary>
    private static (JsonNode node, string name) Walk(JsonObject root, string path)
    {
        JsonNode node = root;
        var parts = path.Split('.');
        // For "active[0].kind" the loop takes one step, into the first mission, and leaves "kind"
        // as the name. For "level" it takes none, and the root itself holds the field.
        for (int i = 0; i < parts.Length - 1; i++) node = Step(node, parts[i]);
        return (node, parts[^1]);
    }

    private static JsonNode Step(JsonNode node, string part)
    {
        // In "active[1]" the bracket is at 6: the text before it names the list, and the text
        // between the brackets, "1", is the index.
        int bracket = part.IndexOf('[');
        if (bracket < 0) return node[part]!;
        var list = node[part[..bracket]]!;
        return list[int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
    }
}
