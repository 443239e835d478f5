using System.Numerics;
using NearMiss.Game.Career.Paints;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Cars;

/// <summary>
/// Repaints a built player car in place: the body mesh's faces that wear the factory colour take the paint job's
/// colours (its body colour; its stripe on the faces that look up near the middle; its lower colour below the belt
/// line). Trim, lamps, tyres and a model's own stripes stay. The factory colours are kept, so paints can be changed
/// back and forth; a ghost drawn from the same mesh ignores the vertex colours and keeps its own look.
/// </summary>
public sealed class PaintedBody : Component
{
    /// <summary>Half the stripe's width, and the belt line as a share of the car's height, in the model's metres.</summary>
    public const float StripeHalfWidth = 0.3f, BeltShare = 0.42f;
    private const float Tolerance = 0.004f;

    private Mesh? _mesh;
    private Color[]? _factory;
    private bool[]? _painted;
    private Color _factoryPaint;
    private float _height;

    /// <summary>The paint worn now (none: as built).</summary>
    public PaintJob? worn { get; private set; }

    /// <summary>Finds the body mesh under the model (its "Body" child) and notes its factory colours.</summary>
    public bool Bind(PlayerCarStyle style)
    {
        var body = transform.Find("Body");
        var mesh = body?.sceneObject.GetComponent<MeshFilter>()?.mesh;
        if (mesh?.colors == null || mesh.vertices == null || mesh.indices == null) return false;
        _mesh = mesh;
        _factory = (Color[])mesh.colors.Clone();
        _factoryPaint = style.defaultPaint;
        _height = style.size.Y;
        _painted = new bool[_factory.Length];
        for (int i = 0; i < _factory.Length; i++) _painted[i] = Near(_factory[i], _factoryPaint);
        return true;
    }

    /// <summary>Wears <paramref name="job"/>; false when the model has no body mesh to paint.</summary>
    public bool Wear(PaintJob job)
    {
        if (_mesh?.colors == null || _factory == null || _painted == null) return false;
        if (worn == job) return true;
        worn = job;
        var colors = _mesh.colors;
        var v = _mesh.vertices!;
        var tri = _mesh.indices!;
        var main = job.MainOn(_factoryPaint);
        float belt = _height * BeltShare;
        for (int i = 0; i < colors.Length; i++) colors[i] = _painted[i] ? main : _factory[i];
        if (job.stripe != null || job.lower != null)
        {
            for (int t = 0; t + 2 < tri.Length; t += 3)
            {
                int a = tri[t], b = tri[t + 1], c = tri[t + 2];
                if (!_painted[a] || !_painted[b] || !_painted[c]) continue;
                var centre = (v[a] + v[b] + v[c]) / 3f;
                var normal = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                float len = normal.Length();
                bool up = len > 0 && MathF.Abs(normal.Y / len) > 0.55f;
                Color? face = null;
                if (job.stripe is { } stripe && up && MathF.Abs(centre.X) < StripeHalfWidth) face = stripe;
                else if (job.lower is { } lower && centre.Y < belt) face = lower;
                if (face is not { } f) continue;
                colors[a] = f; colors[b] = f; colors[c] = f;
            }
        }
        _mesh.MarkChanged();
        return true;
    }

    /// <summary>The share of the body's vertices that wear the factory colour (what a paint can change).</summary>
    public float paintedShare
    {
        get
        {
            if (_painted == null || _painted.Length == 0) return 0;
            int n = 0;
            foreach (bool p in _painted) if (p) n++;
            return n / (float)_painted.Length;
        }
    }

    private static bool Near(Color x, Color y) =>
        MathF.Abs(x.r - y.r) < Tolerance && MathF.Abs(x.g - y.g) < Tolerance && MathF.Abs(x.b - y.b) < Tolerance;
}
