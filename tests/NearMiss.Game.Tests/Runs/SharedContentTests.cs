using NearMiss.Game.Content;
using NearMiss.Game.Content.UI;
using NearMiss.Game.Runs;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Runs;

/// <summary>
/// Playbacks that share a <see cref="ContentCache"/> play exactly as playbacks that build everything themselves,
/// and games built from one cache each get meshes, materials and icons of their own.
/// </summary>
public sealed class SharedContentTests
{
    public static TheoryData<int, int, int, Driver, int, bool> Runs => new()
    {
        // seed, car, jitter seed, driver, frames, fair traffic
        { 7, 1, 12, Driver.autopilot, 5400, false },
        { 5, 1, 15, Driver.menusOnly, 4800, false },
        { 11, 2, 18, Driver.menusOnly, 3000, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_playback_with_shared_content_plays_as_one_without(int seed, int car, int jitter, Driver driver, int frames, bool fair)
    {
        var rec = RecordedRun.Record(seed, car, jitter, frames, driver, fairTraffic: fair);
        var cache = new ContentCache();
        var alone = ReplaySimulation.Run(rec.bytes);
        // The first playback fills the cache, the second takes everything from it.
        var filling = ReplaySimulation.Run(rec.bytes, new ReplaySimulationOptions { cache = cache });
        var shared = ReplaySimulation.Run(rec.bytes, new ReplaySimulationOptions { cache = cache });
        Assert.True(cache.geometryCount > 0);
        foreach (var played in new[] { alone, filling, shared })
        {
            // Played: every recorded checksum on the way matched, and the outcome at the end.
            Assert.True(played.ok, played.message);
            Assert.Equal(frames, played.framesPlayed);
            Assert.True(played.outcome!.SameAs(rec.replay.outcome), $"{played.outcome} != {rec.replay.outcome}");
        }

        // An edited input parts from the recording at the same frame with the cache as without it.
        var edited = NearMiss.Game.Replays.Replay.FromBytes(rec.bytes);
        edited.frameTimes[edited.frames / 2] *= 1.5f;
        var editedAlone = ReplaySimulation.Run(edited.ToBytes());
        var editedShared = ReplaySimulation.Run(edited.ToBytes(), new ReplaySimulationOptions { cache = cache });
        Assert.Equal(ReplayVerdict.diverged, editedAlone.verdict);
        Assert.Equal(editedAlone.verdict, editedShared.verdict);
        Assert.Equal(editedAlone.divergedAt, editedShared.divergedAt);
    }

    private static GameSession Build(ContentCache? cache)
    {
        var host = HeadlessHost.Create(seed: 3);
        return GameSession.Build(host.engine, new GameOptions { seed = 3, drawn = false, batching = false, content = cache });
    }

    /// <summary>Every mesh under the game's templates, in template order.</summary>
    private static List<MeshFilter> TemplateMeshes(GameSession session)
    {
        var filters = new List<MeshFilter>();
        foreach (var name in session.templates.names.Order(StringComparer.Ordinal))
        {
            Assert.True(session.templates.TryGet(name, out var template));
            filters.AddRange(template.GetComponentsInChildren<MeshFilter>(true).Where(f => f.mesh != null));
        }
        return filters;
    }

    [Fact]
    public void Games_built_from_one_cache_hold_the_same_geometry_as_one_built_alone_each_in_meshes_of_its_own()
    {
        var cache = new ContentCache();
        var alone = TemplateMeshes(Build(null));
        var a = TemplateMeshes(Build(cache));
        var b = TemplateMeshes(Build(cache));
        Assert.Equal(alone.Count, a.Count);
        Assert.Equal(alone.Count, b.Count);
        for (int i = 0; i < alone.Count; i++)
        {
            var (m0, ma, mb) = (alone[i].mesh!, a[i].mesh!, b[i].mesh!);
            Assert.Equal(m0.name, ma.name);
            Assert.Equal(m0.vertices, ma.vertices);
            Assert.Equal(m0.normals, ma.normals);
            Assert.Equal(m0.uv, ma.uv);
            Assert.Equal(m0.colors, ma.colors);
            Assert.Equal(m0.indices, ma.indices);
            Assert.Equal(m0.vertices, mb.vertices);
            Assert.NotSame(ma, mb);
            Assert.NotSame(ma.vertices, mb.vertices);
            Assert.NotSame(ma.colors, mb.colors);
            Assert.NotSame(ma.indices, mb.indices);
        }

        // What one game does to its template meshes and materials, the other does not see, nor a game built later.
        var changedMesh = a[0].mesh!;
        var before = b[0].mesh!.vertices![0];
        changedMesh.vertices![0] = new System.Numerics.Vector3(1234f, 5678f, 9f);
        var changedMaterial = a[0].GetComponent<MeshRenderer>()!.sharedMaterial!;
        var otherMaterial = b[0].GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.NotSame(changedMaterial, otherMaterial);
        var colour = otherMaterial.color;
        changedMaterial.color = new Color(0.1f, 0.2f, 0.3f, 1f);
        Assert.Equal(before, b[0].mesh!.vertices![0]);
        Assert.Equal(colour, otherMaterial.color);
        var later = TemplateMeshes(Build(cache));
        Assert.Equal(before, later[0].mesh!.vertices![0]);
        Assert.Equal(colour, later[0].GetComponent<MeshRenderer>()!.sharedMaterial!.color);
    }

    [Fact]
    public void Copied_icons_have_the_painted_pixels_in_textures_of_their_own()
    {
        var painted = new UiIcons();
        var a = UiIcons.CopyOf(painted);
        var b = UiIcons.CopyOf(painted);
        Assert.Equal(painted.gear.pixels, a.gear.pixels);
        Assert.Equal(painted.calendar.pixels, b.calendar.pixels);
        Assert.Equal(painted.gear.wrap, a.gear.wrap);
        Assert.NotSame(a.gear, b.gear);
        var kept = b.gear.GetPixel(32, 32);
        a.gear.SetPixel(32, 32, new Color32(1, 2, 3, 4));
        Assert.Equal(kept, b.gear.GetPixel(32, 32));
        Assert.Equal(kept, painted.gear.GetPixel(32, 32));
    }
}
