namespace NearMiss.Game.Content;

/// <summary>The player's cars: each a different silhouette, not only a different paint.</summary>
public enum PlayerCarStyle
{
    /// <summary>Low red coupé: wedge nose, fastback, rear wing on struts, quad exhausts.</summary>
    SportsCoupe = 0,
    /// <summary>Long-bonnet yellow muscle car: twin black stripes, bonnet scoop, chrome bumpers, ducktail.</summary>
    MuscleCar = 1,
    /// <summary>Tall blue and white rally hatchback: box flares, spot lamps, roof scoop, mud flaps, hatch wing.</summary>
    RallyHatch = 2,
}
