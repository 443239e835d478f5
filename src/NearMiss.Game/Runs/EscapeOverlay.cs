using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Runs;

/// <summary>
/// Developer overlay (with --dev): the solver's escape path drawn on the road as a trail of glowing markers, green
/// while a path exists and red when the car is in a wall. The markers are made once and moved every late frame.
/// </summary>
public sealed class EscapeOverlay : Component
{
    public const int Markers = 60;
    /// <summary>Frames of the path between two markers.</summary>
    public const int Every = 3;

    public FairDriver? driver;
    private readonly Transform[] _marks = new Transform[Markers];
    private Material? _material;
    private static readonly Color Clear = new(0.25f, 1f, 0.1f), Wall = new(1f, 0.1f, 0.05f);

    /// <summary>Adds the overlay for <paramref name="driver"/>'s paths to the scene.</summary>
    public static EscapeOverlay Build(Engine engine, FairDriver driver)
    {
        var root = engine.CreateObject("EscapeOverlay");
        var overlay = root.AddComponent<EscapeOverlay>();
        overlay.driver = driver;
        overlay._material = new Material("EscapePath", ShaderKind.Unlit) { color = Clear, emission = 2f };
        for (int i = 0; i < Markers; i++)
        {
            var b = new MeshBuilder();
            b.AddBox(Vector3.Zero, new Vector3(0.8f, 0.12f, 2.2f), Color.white);
            var o = ModelObjects.AddMeshChild(engine, root.transform, "EscapeMark" + i, b, overlay._material)!;
            overlay._marks[i] = o.transform;
        }
        return overlay;
    }

    protected override void LateUpdate()
    {
        var d = driver;
        if (d == null || _material == null) return;
        var s = d.solver;
        _material.color = d.hasPath ? Clear : Wall;
        int n = s.pathFrames;
        for (int i = 0; i < Markers; i++)
        {
            int f = (i + 1) * Every;
            var mark = _marks[i];
            bool shown = f < n;
            mark.sceneObject.SetActive(shown);
            if (shown) mark.position = new Vector3(s.path[f], 0.1f, s.forecast.z[Math.Min(f + 1, n)]);
        }
    }
}
