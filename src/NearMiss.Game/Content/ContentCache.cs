using System.Collections.Concurrent;
using NearMiss.Game.Content.Models.Buildings;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Traffic;
using NearMiss.Game.Content.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// What games built in one process may share: the generated geometry of the pooled templates (traffic cars and
/// building blocks) and the painted pixels of the screens' icons, each made once, the first time a game asks, and
/// never changed afterwards. A game never holds any of it: it gets its own meshes and textures made from it (fresh
/// arrays, its own materials), so whatever one game does to its meshes, textures or materials no other game
/// sees. Its owner (the rank service's verifier) makes one and hands it to every game it builds; a game built
/// without one makes everything itself. Safe for games built on many threads at once.
/// </summary>
public sealed class ContentCache
{
    private readonly ConcurrentDictionary<(string kind, Color paint), Lazy<CarMeshSet>> _traffic = new();
    private readonly ConcurrentDictionary<(string kind, int seed), Lazy<PropMeshSet>> _blocks = new();
    private readonly Lazy<UiIcons> _icons = new(() => new UiIcons());

    /// <summary>The geometry of a traffic car of <paramref name="kind"/> in <paramref name="paint"/>; only read from (meshes are copied out of it).</summary>
    internal CarMeshSet TrafficCar(TrafficKind kind, Color paint) =>
        _traffic.GetOrAdd((kind.name, paint), _ => new Lazy<CarMeshSet>(() =>
        {
            var set = new CarMeshSet();
            TrafficCarFactory.BuildInto(set, kind, paint);
            return set;
        })).Value;

    /// <summary>The geometry of a building block of <paramref name="kind"/> varied by <paramref name="seed"/>; only read from.</summary>
    internal PropMeshSet Block(BuildingBlockKind kind, int seed) =>
        _blocks.GetOrAdd((kind.name, seed), _ => new Lazy<PropMeshSet>(() =>
        {
            var set = new PropMeshSet();
            BuildingBlockFactory.BuildInto(set, kind, seed);
            return set;
        })).Value;

    /// <summary>The painted icons; a game takes copies (<see cref="UiIcons.CopyOf"/>).</summary>
    internal UiIcons icons => _icons.Value;

    /// <summary>Templates whose geometry is held (for tests and reports).</summary>
    public int geometryCount => _traffic.Count + _blocks.Count;
}
