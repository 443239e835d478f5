using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// The ghost on the road: a see-through copy of a car's model with no collider, placed where the ghost run was.
/// It shows the model of the car the ghost drove, in the ghost's own <see cref="look"/>; each car's copy is made
/// the first time it is needed. While it shows, its rim shimmers (steady with reduced motion).
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>The player's car models, one per car, copied from.</summary>
    public Transform[] carModels = Array.Empty<Transform>();
    /// <summary>How the ghost looks; the content that builds the game gives it.</summary>
    public GhostLook look = null!;
    private SceneObject?[] _copies = Array.Empty<SceneObject?>();
    private readonly List<Material> _materials = new();
    private int _shown = -1;
    private float _rim = float.NaN;

    /// <summary>The car whose model shows now, or −1.</summary>
    public int shownCar => _shown;
    /// <summary>The materials of the ghost's copies made so far.</summary>
    public IReadOnlyList<Material> materials => _materials;

    /// <summary>Shows the model of car <paramref name="car"/> (car 0 for one without a model).</summary>
    public void Dress(int car)
    {
        if (car < 0 || car >= carModels.Length) car = 0;
        if (carModels.Length == 0) return;
        if (_copies.Length != carModels.Length) Array.Resize(ref _copies, carModels.Length);
        _copies[car] ??= GhostModel.Copy(engine, carModels[car], transform, look, _materials);
        for (int i = 0; i < _copies.Length; i++) _copies[i]?.SetActive(i == car);
        _shown = car;
        _rim = float.NaN;
        Shimmer();
    }

    /// <summary>Puts the ghost at distance <paramref name="z"/> of the road (world z) in the pose it had there.</summary>
    public void Place(float z, in GhostPose pose)
    {
        transform.position = new Vector3(pose.x, pose.y, z);
        transform.rotation = pose.rotation;
    }

    protected override void Update() => Shimmer();

    /// <summary>The rim's strength for this moment, on every material of the ghost (only when it changes).</summary>
    private void Shimmer()
    {
        if (look == null) return;
        bool calm = engine.game.player?.settings.reducedMotion == true;
        float rim = look.RimAt(time.time, calm);
        if (rim == _rim) return;
        _rim = rim;
        for (int i = 0; i < _materials.Count; i++) _materials[i].rim = rim;
    }
}
