using System.Text;
using NearMiss.Game.Core;
using NearMiss.Game.Pool;

namespace NearMiss.Game.Tests.Content;

/// <summary>
/// The configuration's preload list warms the pool before the first run, so that play never clones. It is counted
/// from measured drives: with an empty preload list the pool clones a template only when all its clones are out, so
/// the clones made per template (the run report's pool.clonesMade) are the most that were lent at once; the list
/// holds one more than the largest of several seeded drives. These tests fail when a template the tables can lend is
/// missing from it, when it names a template no table lends, or when a long seeded drive has to clone beyond it.
/// </summary>
public sealed class PreloadTests
{
    /// <summary>How far the measured drive goes: past the last rows of the traffic and building tables and well on.</summary>
    private const float DriveMetres = 20_000f;

    /// <summary>The templates the shipped tables lend with batching (traffic and buildings), by name.</summary>
    private static HashSet<string> BatchedTemplates(GameConfig cfg)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in cfg.npc) foreach (var n in row.npcList) names.Add(n.sceneObject.name);
        foreach (var row in cfg.building) foreach (var b in row.buildingList) names.Add(b.name);
        return names;
    }

    private static Dictionary<string, int> PreloadCounts(GameConfig cfg)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in cfg.preload) counts[t.name] = counts.GetValueOrDefault(t.name) + 1;
        return counts;
    }

    [Fact]
    public void Preload_names_every_template_the_tables_lend_and_nothing_else()
    {
        using var g = new GameFixture();
        var cfg = g.session.config;
        var lent = BatchedTemplates(cfg);
        var preload = PreloadCounts(cfg);
        var missing = lent.Where(n => !preload.ContainsKey(n)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        var stray = preload.Keys.Where(n => !lent.Contains(n)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "the tables lend templates the preload list lacks: " + string.Join(", ", missing));
        Assert.True(stray.Count == 0, "the preload list warms templates no table lends: " + string.Join(", ", stray));
    }

    [Fact]
    public void A_long_seeded_drive_never_clones_beyond_the_preload_list()
    {
        using var g = new GameFixture();
        g.host.driver = new NearMiss.Game.Pilot.Autopilot(g.session.player, g.session.uimgr);
        Assert.True(g.host.RunUntil(() => g.player.gameState == GameState.PLAYING, 600), "the autopilot never started a run");
        int warmed = g.session.context.objCache.totalClones;
        // Health is topped up, so the one run goes the whole way whatever the autopilot meets.
        Assert.True(g.RunAliveUntil(() => g.player.transform.position.Z > DriveMetres, 30_000), "the drive fell short");

        var cfg = g.session.config;
        var preload = PreloadCounts(cfg);
        var lent = BatchedTemplates(cfg);
        var idle = new Dictionary<string, int>();
        var made = new Dictionary<string, int>();
        g.session.context.objCache.GetStats(idle, made);
        var shortBy = new StringBuilder();
        var measured = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, count) in made)
        {
            var name = key[..^ObjCache.CloneSuffix.Length];
            if (!lent.Contains(name)) continue;
            measured[name] = count;
            int has = preload.GetValueOrDefault(name);
            if (count > has) shortBy.Append($"\n  {name}: the drive needed {count}, the preload list has {has}");
        }
        Assert.True(shortBy.Length == 0, "the preload list is under-counted:" + shortBy
            + "\nclones made in this drive (preloaded ones included): " + string.Join(", ", measured.Select(kv => $"{kv.Key} {kv.Value}")));
        Assert.Equal(warmed, g.session.context.objCache.totalClones);
        Assert.Equal(0, g.engine.log.errorCount);
    }
}
