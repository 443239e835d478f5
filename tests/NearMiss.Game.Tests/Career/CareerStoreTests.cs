/*
 * Checks CareerStore on a temporary folder with a one-number part. A part gets its section when it
 * is passed to Add and hands it back through Write when the store saves, so each test writes a
 * file, adds a Counter and looks at n or at the file afterwards. A second store on the same folder
 * plays the next launch.
 */
using System.Text.Json.Nodes;
using NearMiss.Game.Career;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Career;

/// <summary>career.json: each part keeps its section, a section of a part this build lacks is kept, an unusable file is set aside.</summary>
public sealed class CareerStoreTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed class Counter(string key) : ICareerPart
    {
        public int n;
        public string key { get; } = key;
        /// <summary>
        /// A missing section or a missing n both give 0, which is how a fresh start shows in the
        /// tests.
        /// </summary>
        public void Read(JsonObject? section) => n = section?["n"]?.GetValue<int>() ?? 0;
        public JsonObject Write() => new() { ["n"] = n };
    }

    private CareerStore Store() => new(_dir.path, new Logger(null, toStderr: false), new ManualClock());

    [Fact]
    public void Parts_keep_their_sections_and_a_section_nobody_reads_survives()
    {
        File.WriteAllText(_dir.File(CareerStore.FileName), """{ "later": { "x": 1 }, "runs": { "n": 2 } }""");
        var store = Store();
        var runs = store.Add(new Counter("runs"));
        Assert.Equal(2, runs.n);
        Assert.True(store.SaveIfChanged());
        // Nothing has changed since the read, so SaveIfChanged answers true without writing: true
        // doesn't mean that a file was written.
        Assert.Equal(0, store.saveCount);
        runs.n = 3;
        store.Changed();
        Assert.True(store.SaveIfChanged());
        var back = Store();
        Assert.Equal(3, back.Add(new Counter("runs")).n);
        var root = JsonNode.Parse(File.ReadAllText(_dir.File(CareerStore.FileName)))!;
        Assert.Equal(1, root["later"]!["x"]!.GetValue<int>());
    }

    [Fact]
    public void An_unusable_file_is_set_aside_and_the_career_starts_afresh()
    {
        File.WriteAllText(_dir.File(CareerStore.FileName), "{ not json");
        var store = Store();
        // Checked before a part is added: the constructor alone reads the file and sets it aside.
        Assert.NotNull(store.setAsidePath);
        Assert.Equal(0, store.Add(new Counter("runs")).n);
    }
}
