using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Traffic;

/// <summary>
/// Builds the traffic cars of <see cref="TrafficKinds"/> at real size (the caller scales them like the player's
/// car), each a tree of parts (body shell, cabin, wheels, bumpers, lamps, window groups, extras) drawn with at most
/// three materials (body, glass, lights), lean enough to have many on the road at once.
/// </summary>
public static class TrafficCarFactory
{
    /// <summary>The root's name for a kind: "Traffic" + the kind ("TrafficSedan").</summary>
    public static string RootName(TrafficKind kind) => "Traffic" + kind.name;

    /// <summary>
    /// Builds a traffic car of <paramref name="kind"/> in <paramref name="paint"/> (unless the kind wears its own)
    /// under <paramref name="parent"/> and returns its root (named by <see cref="RootName"/>): one child per part
    /// (see <see cref="ModelObjects.BuildParts"/>), merged back per material when the pool batches a clone, and the
    /// four empty wheel markers at the tyre contact points, as on the player's cars. The origin is on the ground
    /// at the car's centre, the nose toward +z.
    /// </summary>
    /// <param name="cache">where the geometry is made once and shared (only read here); none: made now</param>
    public static SceneObject Build(Engine engine, ContentMaterials mats, TrafficKind kind, Color paint, Transform? parent,
        ContentCache? cache = null)
    {
        CarMeshSet car;
        if (cache != null) car = cache.TrafficCar(kind, paint);
        else BuildInto(car = new CarMeshSet(), kind, paint);
        return ModelObjects.BuildCar(engine, mats, car, RootName(kind), parent, inParts: true);
    }

    /// <summary>The geometry of a traffic car, without scene objects.</summary>
    public static void BuildInto(CarMeshSet car, TrafficKind kind, Color paint) => kind.build(car, kind.ownPaint ?? paint);
}
