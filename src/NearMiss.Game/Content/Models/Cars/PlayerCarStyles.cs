using NearMiss.Game.Content.Sounds;
namespace NearMiss.Game.Content.Models.Cars;

/// <summary>The player's cars, in the order the configuration's cars take them (car i is style i modulo the count).</summary>
public static class PlayerCarStyles
{
    /// <summary>Low red coupé: wedge nose, fastback, rear wing on struts, quad exhausts.</summary>
    public static readonly PlayerCarStyle SportsCoupe = new("SportsCoupe",
        new(SportsCoupeModel.Width, SportsCoupeModel.Height, SportsCoupeModel.Length),
        SportsCoupeModel.defaultPaint, EngineTimbre.Sport, SportsCoupeModel.Build);

    /// <summary>Long-bonnet yellow muscle car: twin black stripes, bonnet scoop, chrome bumpers, ducktail.</summary>
    public static readonly PlayerCarStyle MuscleCar = new("MuscleCar",
        new(MuscleCarModel.Width, MuscleCarModel.Height, MuscleCarModel.Length),
        MuscleCarModel.defaultPaint, EngineTimbre.Muscle, MuscleCarModel.Build);

    /// <summary>Tall blue and white rally hatchback: box flares, spot lamps, roof scoop, mud flaps, hatch wing.</summary>
    public static readonly PlayerCarStyle RallyHatch = new("RallyHatch",
        new(RallyHatchModel.Width, RallyHatchModel.Height, RallyHatchModel.Length),
        RallyHatchModel.defaultPaint, EngineTimbre.Rally, RallyHatchModel.Build);

    public static readonly KindRegistry<PlayerCarStyle> all = new(SportsCoupe, MuscleCar, RallyHatch);

    /// <summary>The style of the configuration's car <paramref name="index"/>: the styles repeat when there are more cars.</summary>
    public static PlayerCarStyle ForCar(int index) => all[index % all.Count];
}
