namespace NearMiss.Game.Content;

/// <summary>The kinds of traffic on the road, each its own silhouette.</summary>
public enum TrafficKind
{
    /// <summary>Three-box saloon: bonnet, cabin with a notchback boot.</summary>
    Sedan = 0,
    /// <summary>Short two-box hatchback with a steep tailgate.</summary>
    Hatchback = 1,
    /// <summary>Tall one-box delivery van with a short nose, windows only up front.</summary>
    Van = 2,
    /// <summary>Box truck: a cab up front and a tall cargo box, three axles.</summary>
    Truck = 3,
    /// <summary>Yellow taxi saloon with a chequered band and a lit roof sign.</summary>
    Taxi = 4,
    /// <summary>Long, tall city bus with a window band along its sides.</summary>
    Bus = 5,
}
