using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// The ghost on the road: a see-through copy of a car's model with no collider, placed where the ghost run was.
/// It shows the model of the car the ghost drove; each car's copy is made the first time it is needed.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>How much of the ghost shows (its materials' opacity).</summary>
    public const float Opacity = 0.34f;
    /// <summary>Light the ghost gives off itself, so it reads pale and lit rather than as a dark car.</summary>
    public const float Glow = 0.8f;
    /// <summary>The ghost's cool tint, so it never reads as a real car.</summary>
    public static readonly Color Tint = new(0.72f, 0.86f, 1f, 1f);

    /// <summary>The player's car models, one per car, copied from.</summary>
    public Transform[] carModels = Array.Empty<Transform>();
    private SceneObject?[] _copies = Array.Empty<SceneObject?>();
    private int _shown = -1;

    /// <summary>The car whose model shows now, or −1.</summary>
    public int shownCar => _shown;

    /// <summary>Shows the model of car <paramref name="car"/> (car 0 for one without a model).</summary>
    public void Dress(int car)
    {
        if (car < 0 || car >= carModels.Length) car = 0;
        if (carModels.Length == 0) return;
        if (_copies.Length != carModels.Length) Array.Resize(ref _copies, carModels.Length);
        _copies[car] ??= GhostModel.Copy(engine, carModels[car], transform, Tint, Opacity, Glow);
        for (int i = 0; i < _copies.Length; i++) _copies[i]?.SetActive(i == car);
        _shown = car;
    }

    /// <summary>Puts the ghost at distance <paramref name="z"/> of the road (world z) in the pose it had there.</summary>
    public void Place(float z, in GhostPose pose)
    {
        transform.position = new Vector3(pose.x, pose.y, z);
        transform.rotation = pose.rotation;
    }
}
