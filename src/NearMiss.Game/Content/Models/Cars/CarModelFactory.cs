using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Cars;

/// <summary>Builds the player's car models.</summary>
public static class CarModelFactory
{
    /// <summary>
    /// Builds a car of <paramref name="style"/> under <paramref name="parent"/> and returns its root, named
    /// "CarModel" + the style's place in <see cref="PlayerCarStyles.all"/>. The origin is on the ground at the car's
    /// centre, the nose toward +z. Three renderers (body, glass, lights) and four empty wheel markers at the tyre
    /// contact points. <paramref name="paint"/> overrides the style's own body colour.
    /// </summary>
    public static SceneObject BuildPlayerCar(Engine engine, ContentMaterials mats, PlayerCarStyle style, Transform? parent,
        Color? paint = null)
    {
        var car = new CarMeshSet();
        style.build(car, paint ?? style.defaultPaint);
        return ModelObjects.BuildCar(engine, mats, car, "CarModel" + PlayerCarStyles.all.IndexOf(style), parent);
    }
}
