using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>Builds the player's car models.</summary>
public static class CarModelFactory
{
    /// <summary>
    /// Builds a car of <paramref name="style"/> under <paramref name="parent"/> and returns its root, named
    /// "CarModel" + the style's number. The origin is on the ground at the car's centre, the nose toward +z.
    /// Three renderers (body, glass, lights) and four empty wheel markers at the tyre contact points.
    /// <paramref name="paint"/> overrides the style's own body colour.
    /// </summary>
    public static SceneObject BuildPlayerCar(Engine engine, ContentMaterials mats, PlayerCarStyle style, Transform? parent,
        Color? paint = null)
    {
        var car = new CarMeshSet();
        switch (style)
        {
            case PlayerCarStyle.SportsCoupe: SportsCoupeModel.Build(car, paint ?? SportsCoupeModel.defaultPaint); break;
            case PlayerCarStyle.MuscleCar: MuscleCarModel.Build(car, paint ?? MuscleCarModel.defaultPaint); break;
            case PlayerCarStyle.RallyHatch: RallyHatchModel.Build(car, paint ?? RallyHatchModel.defaultPaint); break;
            default: throw new ArgumentOutOfRangeException(nameof(style), style, "no such car style");
        }
        return ModelObjects.BuildCar(engine, mats, car, "CarModel" + (int)style, parent);
    }

    /// <summary>Every player car style, in order.</summary>
    public static IReadOnlyList<PlayerCarStyle> styles { get; } =
        new[] { PlayerCarStyle.SportsCoupe, PlayerCarStyle.MuscleCar, PlayerCarStyle.RallyHatch };
}
