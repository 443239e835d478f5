using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Checkpoints;

/// <summary>
/// A checkpoint layout that ends a stage: its template's name, its builder, and its size: the box around its origin
/// (±width/2 across the road, 0..height, ±length/2 along it) that holds everything it shows, in game units.
/// </summary>
public sealed class CheckpointLayout : ContentKind
{
    public CheckpointLayout(string name, Vector3 size, Action<TemplateBuild, Transform> build) : base(name, size)
    {
        _build = build;
    }

    private readonly Action<TemplateBuild, Transform> _build;

    /// <summary>Builds the layout's props, triggers and signs under its template's <paramref name="root"/>.</summary>
    public void Build(TemplateBuild build, Transform root) => _build(build, root);
}
