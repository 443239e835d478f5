namespace NearMiss.Game.Content.Models.Traffic;

/// <summary>
/// Every kind of traffic car, each with its templates (name, paint, speed, damage to hp1 and hp2). A new kind is
/// its model file and one entry here; the scene's templates, the model tests and the preload check follow this list.
/// </summary>
public static class TrafficKinds
{
    /// <summary>Three-box saloon: bonnet, cabin with a notchback boot.</summary>
    public static readonly TrafficKind Sedan = new("Sedan",
        new(TrafficSedanModel.Width, TrafficSedanModel.Height, TrafficSedanModel.Length),
        (car, paint) => TrafficSedanModel.Build(car, paint, taxi: false),
        new("SedanBlue", 0x1E5BC6, 14, 30, 30),
        new("SedanSilver", 0xB5BCC4, 16, 30, 30),
        new("SedanGreen", 0x2F9B59, 12, 30, 30));

    /// <summary>Short two-box hatchback with a steep tailgate.</summary>
    public static readonly TrafficKind Hatchback = new("Hatchback",
        new(TrafficHatchbackModel.Width, TrafficHatchbackModel.Height, TrafficHatchbackModel.Length),
        TrafficHatchbackModel.Build,
        new("HatchbackOrange", 0xEE7421, 15, 25, 25),
        new("HatchbackTeal", 0x19A3A6, 13, 25, 25),
        new("HatchbackPink", 0xE45C8E, 17, 25, 25));

    /// <summary>Tall one-box delivery van with a short nose, windows only up front.</summary>
    public static readonly TrafficKind Van = new("Van",
        new(TrafficVanModel.Width, TrafficVanModel.Height, TrafficVanModel.Length),
        TrafficVanModel.Build,
        new("VanWhite", 0xEEF0F0, 11, 35, 35),
        new("VanNavy", 0x253556, 10, 35, 35));

    /// <summary>Box truck: a cab up front and a tall cargo box, three axles.</summary>
    public static readonly TrafficKind Truck = new("Truck",
        new(TrafficTruckModel.Width, TrafficTruckModel.Height, TrafficTruckModel.Length),
        TrafficTruckModel.Build,
        new("TruckRed", 0xD42A32, 8, 45, 40),
        new("TruckCream", 0xE6D9BA, 9, 45, 40));

    /// <summary>Yellow taxi saloon with a chequered band and a lit roof sign.</summary>
    public static readonly TrafficKind Taxi = new("Taxi",
        new(TrafficSedanModel.Width, TrafficSedanModel.TaxiHeight, TrafficSedanModel.Length),
        TrafficSedanModel.TaxiYellow,
        (car, paint) => TrafficSedanModel.Build(car, paint, taxi: true),
        new TrafficTemplate("TaxiYellow", 0xF4B81C, 18, 30, 30));

    /// <summary>Long, tall city bus with a window band along its sides.</summary>
    public static readonly TrafficKind Bus = new("Bus",
        new(TrafficBusModel.Width, TrafficBusModel.Height, TrafficBusModel.Length),
        TrafficBusModel.Build,
        new("BusLime", 0x97C63A, 7, 50, 45),
        new("BusPurple", 0x6C4CC2, 7, 50, 45));

    /// <summary>Pickup truck: square nose, extended cab, open load bed with a roll bar behind the cab.</summary>
    public static readonly TrafficKind Pickup = new("Pickup",
        new(TrafficPickupModel.Width, TrafficPickupModel.Height, TrafficPickupModel.Length),
        TrafficPickupModel.Build,
        new("PickupRed", 0xB3262D, 13, 40, 35),
        new("PickupSand", 0xC9B48A, 15, 40, 35));

    public static readonly KindRegistry<TrafficKind> all = new(Sedan, Hatchback, Van, Truck, Taxi, Bus, Pickup);
}
