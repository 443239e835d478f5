using System.Numerics;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The world curve the game asks for through the global shader floats "_QStart", "_QEnd", "_QRadius" and "_QDir":
/// beyond z = start the world bends along an arc of the given radius toward +x (dir 1, right as the player sees
/// it) or −x (dir −1) until z = end, then carries on straight along the arc's tangent. The vertex shader applies
/// it to every vertex; this copy places bounding spheres for culling and sorting.
/// </summary>
internal readonly struct WorldBend
{
    public readonly float start, end, radius, dir;

    public WorldBend(float start, float end, float radius, float dir)
    {
        this.start = start; this.end = end; this.radius = radius; this.dir = dir;
    }

    /// <summary>No bend when the radius is below 1 or the arc is empty.</summary>
    public bool active => radius >= 1f && end > start;

    public static WorldBend FromGlobals(ShaderGlobals globals)
    {
        float dir = globals.GetGlobalFloat(ShaderNames.QDir);
        return new WorldBend(globals.GetGlobalFloat(ShaderNames.QStart), globals.GetGlobalFloat(ShaderNames.QEnd),
            globals.GetGlobalFloat(ShaderNames.QRadius), dir < 0f ? -1f : 1f);
    }

    /// <summary>The uniform the shader reads: start, end, radius (0 when off), direction.</summary>
    public Vector4 ToUniform() => active ? new Vector4(start, end, radius, dir) : new Vector4(0f, 0f, 0f, 1f);

    /// <summary>Where a world-space point is drawn.</summary>
    public Vector3 Apply(Vector3 p)
    {
        if (!active || p.Z <= start) return p;
        float theta = (MathF.Min(p.Z, end) - start) / radius;
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        var centre = new Vector3(dir * radius * (1f - c), 0f, start + radius * s);
        var tangent = new Vector3(dir * s, 0f, c);
        var lateral = new Vector3(c, 0f, -dir * s);
        return centre + lateral * p.X + new Vector3(0f, p.Y, 0f) + tangent * MathF.Max(0f, p.Z - end);
    }
}
