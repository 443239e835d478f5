using System.Text;
using System.Text.Json.Nodes;
using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Career.Missions;

/// <summary>
/// The "missions" part of the career: the three active missions and their progress, the driver's level, the
/// missions done in all and at this level, and the seed and count of draws that pick the next missions. A mission
/// done in a run stays ticked until the start screen is entered again; there each done one is replaced by a new
/// draw, and every third mission done at a level raises the driver's level (the replacements are drawn at the new
/// level). A replay carries this section as it was when the replay began (<see cref="ToBytes"/>), so its playback
/// judges the same missions.
/// </summary>
public sealed class MissionBook : ICareerPart, IDriverLevel
{
    public const string Key = "missions";
    public const int Slots = 3;
    public const int MaxLevel = 10_000;

    private readonly IReadOnlyList<MissionConfig> _table;
    private readonly ActiveMission?[] _active = new ActiveMission?[Slots];
    private readonly int _freshSeed;

    /// <param name="table">The configuration's mission table; empty: no missions.</param>
    /// <param name="freshSeed">The draw seed of a career that has none yet.</param>
    public MissionBook(IReadOnlyList<MissionConfig> table, int freshSeed)
    {
        _table = table;
        _freshSeed = freshSeed;
        Start(null);
    }

    public string key => Key;
    public int level { get; private set; } = 1;
    /// <summary>Missions done in all, and since the level was last raised (0 to 2).</summary>
    public int missionsDone { get; private set; }
    public int doneAtLevel { get; private set; }
    public int seed { get; private set; }
    public int draws { get; private set; }
    /// <summary>Raised by every change, so a screen redraws only then.</summary>
    public int version { get; private set; }
    /// <summary>The store to tell of changes (none: kept in memory only).</summary>
    public CareerStore? store { get; set; }

    /// <summary>The active missions (none only while the table is empty).</summary>
    public IReadOnlyList<ActiveMission?> active => _active;
    /// <summary>The same, as the array itself: walked every frame without an enumerator.</summary>
    internal ActiveMission?[] slots => _active;

    /// <summary>A mission of a run reached its target now.</summary>
    internal void MarkDone(ActiveMission m)
    {
        m.done = true;
        missionsDone++;
        Changed();
    }

    internal void Changed()
    {
        version++;
        store?.Changed();
    }

    /// <summary>
    /// The start screen is entered: done missions are counted toward the level and replaced. True when anything changed.
    /// </summary>
    public bool Renew()
    {
        int done = 0;
        foreach (var m in _active) if (m != null && m.done) done++;
        bool empty = _active[0] == null && _table.Count > 0;
        if (done == 0 && !empty) return false;
        doneAtLevel += done;
        while (doneAtLevel >= Slots && level < MaxLevel)
        {
            doneAtLevel -= Slots;
            level++;
        }
        if (level >= MaxLevel) doneAtLevel = Math.Min(doneAtLevel, Slots - 1);
        for (int i = 0; i < Slots; i++)
        {
            if (_active[i] != null && !_active[i]!.done) continue;
            _active[i] = null;
            _active[i] = MissionDraw.Next(_table, level, seed, draws++, _active);
        }
        Changed();
        return true;
    }

    // ---------------------------------------------------------------- the career section

    public void Read(JsonObject? section) => Start(section);

    private void Start(JsonObject? s)
    {
        Array.Clear(_active);
        if (s == null)
        {
            level = 1;
            missionsDone = doneAtLevel = 0;
            seed = _freshSeed;
            draws = 0;
            for (int i = 0; i < Slots; i++) _active[i] = MissionDraw.Next(_table, level, seed, draws++, _active);
            version++;
            return;
        }
        int lv = StoredJsonFile.Value<int>(s["level"], "missions.level");
        if (lv < 1 || lv > MaxLevel) throw new FormatException($"missions.level is {lv}, not a level from 1 to {MaxLevel}");
        int done = StoredJsonFile.Value<int>(s["done"], "missions.done");
        int atLevel = StoredJsonFile.Value<int>(s["doneAtLevel"], "missions.doneAtLevel");
        if (done < 0 || atLevel < 0 || atLevel >= Slots)
            throw new FormatException($"missions.done ({done}) or missions.doneAtLevel ({atLevel}) is out of range");
        int d = StoredJsonFile.Value<int>(s["draws"], "missions.draws");
        if (d < 0) throw new FormatException($"missions.draws is {d}, below 0");
        var list = s["active"] as JsonArray ?? throw new FormatException("missions.active is not a list");
        if (list.Count != 0 && list.Count != Slots) throw new FormatException($"missions.active holds {list.Count} missions, not {Slots}");
        var read = new ActiveMission?[Slots];
        for (int i = 0; i < list.Count; i++) read[i] = ReadMission(list[i] as JsonObject, $"missions.active[{i}]");
        level = lv;
        missionsDone = done;
        doneAtLevel = atLevel;
        seed = StoredJsonFile.Value<int>(s["seed"], "missions.seed");
        draws = d;
        read.CopyTo(_active, 0);
        version++;
    }

    private static ActiveMission ReadMission(JsonObject? o, string what)
    {
        if (o == null) throw new FormatException($"{what} is not a mission");
        var name = StoredJsonFile.Value<string>(o["kind"], what + ".kind");
        if (!new MissionConfig { kind = name }.TryKind(out var kind)) throw new FormatException($"{what}.kind \"{name}\" is no mission kind");
        int target = StoredJsonFile.Value<int>(o["target"], what + ".target");
        float within = StoredJsonFile.Value<float>(o["within"], what + ".within");
        int progress = StoredJsonFile.Value<int>(o["progress"], what + ".progress");
        bool done = StoredJsonFile.Value<bool>(o["done"], what + ".done");
        if (target < 1 || progress < 0 || progress > target || !float.IsFinite(within) || within < 0)
            throw new FormatException($"{what} has a target, progress or time window out of range");
        if (kind == MissionKind.nearMissBurst && (within <= 0 || target > MissionJudge.MaxBurst))
            throw new FormatException($"{what} is a near-miss burst without a usable window or with more than {MissionJudge.MaxBurst} near misses");
        return new ActiveMission(kind, target, within, progress, done);
    }

    public JsonObject Write()
    {
        var list = new JsonArray();
        foreach (var m in _active)
        {
            if (m == null) continue;
            list.Add(new JsonObject
            {
                ["kind"] = m.kind.ToString(), ["target"] = m.target, ["within"] = m.within,
                ["progress"] = m.progress, ["done"] = m.done,
            });
        }
        return new JsonObject
        {
            ["level"] = level, ["done"] = missionsDone, ["doneAtLevel"] = doneAtLevel,
            ["seed"] = seed, ["draws"] = draws, ["active"] = list,
        };
    }

    /// <summary>The section as a replay carries it.</summary>
    public byte[] ToBytes() => Encoding.UTF8.GetBytes(Write().ToJsonString());

    /// <summary>Whether a replay's section is one a book can start from; a <see cref="FormatException"/> saying why not.</summary>
    public static void Check(byte[] bytes)
    {
        try { new MissionBook(Array.Empty<MissionConfig>(), 0).Read(SectionOf(bytes)); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { throw new FormatException(e.Message, e); }
    }

    /// <summary>A replay's section back as a career section; a <see cref="FormatException"/> when it is none.</summary>
    public static JsonObject SectionOf(byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(bytes) as JsonObject ?? throw new FormatException("the missions section is not an object");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException("the missions section is not JSON: " + e.Message, e);
        }
    }
}
