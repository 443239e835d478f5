using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// Builds the traffic cars at real size (the caller scales them like the player's car): six kinds with their
/// own silhouettes, each a tree of parts (body shell, cabin, wheels, bumpers, lamps, window groups, extras) drawn
/// with at most three materials (body, glass, lights), lean enough to have many on the road at once.
/// </summary>
public static class TrafficCarFactory
{
    /// <summary>Every traffic kind, in order.</summary>
    public static IReadOnlyList<TrafficKind> kinds { get; } =
        new[] { TrafficKind.Sedan, TrafficKind.Hatchback, TrafficKind.Van, TrafficKind.Truck, TrafficKind.Taxi, TrafficKind.Bus };

    /// <summary>The root's name for a kind: "Traffic" + the kind ("TrafficSedan").</summary>
    public static string RootName(TrafficKind kind) => kind switch
    {
        TrafficKind.Sedan => "TrafficSedan",
        TrafficKind.Hatchback => "TrafficHatchback",
        TrafficKind.Van => "TrafficVan",
        TrafficKind.Truck => "TrafficTruck",
        TrafficKind.Taxi => "TrafficTaxi",
        TrafficKind.Bus => "TrafficBus",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such traffic kind"),
    };

    /// <summary>
    /// Body size of a kind in metres, before the game's scale: width (without mirrors), height, length. The
    /// model stands on the ground at its centre, so it spans ±width/2, 0..height, ±length/2.
    /// </summary>
    public static Vector3 Size(TrafficKind kind) => kind switch
    {
        TrafficKind.Sedan => new(TrafficSedanModel.Width, TrafficSedanModel.Height, TrafficSedanModel.Length),
        TrafficKind.Taxi => new(TrafficSedanModel.Width, TrafficSedanModel.TaxiHeight, TrafficSedanModel.Length),
        TrafficKind.Hatchback => new(TrafficHatchbackModel.Width, TrafficHatchbackModel.Height, TrafficHatchbackModel.Length),
        TrafficKind.Van => new(TrafficVanModel.Width, TrafficVanModel.Height, TrafficVanModel.Length),
        TrafficKind.Truck => new(TrafficTruckModel.Width, TrafficTruckModel.Height, TrafficTruckModel.Length),
        TrafficKind.Bus => new(TrafficBusModel.Width, TrafficBusModel.Height, TrafficBusModel.Length),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such traffic kind"),
    };

    /// <summary>
    /// Builds a traffic car of <paramref name="kind"/> in <paramref name="paint"/> under <paramref name="parent"/>
    /// and returns its root (named by <see cref="RootName"/>): one child per part (see
    /// <see cref="ModelObjects.BuildParts"/>), merged back per material when the pool batches a clone, and the
    /// four empty wheel markers at the tyre contact points, as on the player's cars. The origin is on the ground
    /// at the car's centre, the nose toward +z. The taxi is always taxi yellow; the truck paints its cab and the
    /// band on its pale box; the van and bus add a band that stands off the paint.
    /// </summary>
    public static SceneObject Build(Engine engine, ContentMaterials mats, TrafficKind kind, Color paint, Transform? parent)
    {
        var car = new CarMeshSet();
        BuildInto(car, kind, paint);
        return ModelObjects.BuildCar(engine, mats, car, RootName(kind), parent, inParts: true);
    }

    /// <summary>The geometry of a traffic car, without scene objects.</summary>
    public static void BuildInto(CarMeshSet car, TrafficKind kind, Color paint)
    {
        switch (kind)
        {
            case TrafficKind.Sedan: TrafficSedanModel.Build(car, paint, taxi: false); break;
            case TrafficKind.Taxi: TrafficSedanModel.Build(car, paint, taxi: true); break;
            case TrafficKind.Hatchback: TrafficHatchbackModel.Build(car, paint); break;
            case TrafficKind.Van: TrafficVanModel.Build(car, paint); break;
            case TrafficKind.Truck: TrafficTruckModel.Build(car, paint); break;
            case TrafficKind.Bus: TrafficBusModel.Build(car, paint); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such traffic kind");
        }
    }
}
