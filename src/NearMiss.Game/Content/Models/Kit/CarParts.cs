using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// Parts every car model is assembled from: wheels, wheel-arch shadows, mirrored pairs of boxes, mirrors, number
/// plates and exhaust tips. Right-hand parts are built at +x and mirrored to the left.
/// </summary>
public static class CarParts
{
    /// <summary>Rims sit this far outside the body side, tyres this much further, so the side panel never hides them.</summary>
    public const float RimProud = 0.005f, RimRecess = 0.03f;

    /// <summary>
    /// Both wheels of an axle at <paramref name="z"/> beside a body <paramref name="side"/>: the rims sit just
    /// outside it, with the dark wheel-well band around the tyres between its sill and shoulder line.
    /// Returns the wheel centres' x.
    /// </summary>
    public static float AddWheels(MeshBuilder b, LoftSide side, float z, float radius, float width, in WheelLook look)
    {
        float x = side.x + RimProud + RimRecess - width * 0.5f;
        AddAxle(b, x, z, radius, width, look);
        AddArches(b, side.x + 0.004f, z, radius, side.sill, side.top);
        return x;
    }

    /// <summary>
    /// Both wheels of an axle at <paramref name="z"/> beside a body <paramref name="side"/>, each its own part
    /// (<paramref name="axle"/> + "RightWheel" and + "LeftWheel"), then the part <paramref name="axle"/> +
    /// "WheelArches". The same geometry as <see cref="AddWheels(MeshBuilder, LoftSide, float, float, float, in WheelLook)"/>.
    /// </summary>
    public static float AddWheels(CarMeshSet car, string axle, LoftSide side, float z, float radius, float width, in WheelLook look)
    {
        float x = side.x + RimProud + RimRecess - width * 0.5f;
        var centre = new Vector3(x, radius, z);
        car.Part(axle + "RightWheel");
        AddWheel(car.body, centre, radius, width, look, null);
        car.Part(axle + "LeftWheel");
        AddWheel(car.body, centre, radius, width, look, MeshBuilder.MirrorX);
        car.Part(axle + "WheelArches");
        AddArches(car.body, side.x + 0.004f, z, radius, side.sill, side.top);
        return x;
    }

    /// <summary>Both wheels of an axle, centred at (±<paramref name="x"/>, radius, <paramref name="z"/>), rims facing out.</summary>
    public static void AddAxle(MeshBuilder b, float x, float z, float radius, float width, in WheelLook look)
    {
        var centre = new Vector3(x, radius, z);
        AddWheel(b, centre, radius, width, look, null);
        AddWheel(b, centre, radius, width, look, MeshBuilder.MirrorX);
    }

    private static void AddWheel(MeshBuilder b, Vector3 centre, float r, float w, in WheelLook look, Matrix4x4? transform)
    {
        float h = w * 0.5f, rimR = r * 0.66f, hubR = r * 0.2f;
        // Walked toward +x, the outer face: tyre shoulder, tread, shoulder, sidewall, rim lip, spoked rim face, hub.
        Span<Vector2> profile = stackalloc Vector2[]
        {
            new(-h, r - 0.05f), new(-h + 0.035f, r), new(h - 0.035f, r), new(h, r - 0.05f),
            new(h, rimR + 0.015f), new(h - 0.012f, rimR), new(h - RimRecess, hubR), new(h - 0.012f, hubR * 0.6f),
        };
        var l = look;
        int spokes = l.spokes;
        int sides = spokes > 0 ? Math.Max(12, spokes * 3) : 14;
        b.AddLathe(centre, profile, sides, (segment, sector) => segment switch
        {
            1 => l.tyre,
            0 or 2 or 3 => l.tyreWall,
            4 => l.rim,
            5 => spokes > 0 && sector % 3 != 0 ? l.rimGap : l.rim,
            _ => l.hub,
        }, l.hub, transform);
    }

    /// <summary>
    /// Dark bands around the top of both wheels on the body sides at ±<paramref name="sideX"/>: the wheel-well
    /// gap, from the sill at <paramref name="sillY"/> over the tyre, flattened under <paramref name="topY"/>.
    /// </summary>
    public static void AddArches(MeshBuilder b, float sideX, float z, float wheelRadius, float sillY,
        float topY = float.MaxValue, float gap = 0.06f)
    {
        float cy = wheelRadius, r0 = wheelRadius - 0.004f, r1 = wheelRadius + gap;
        const int steps = 9;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = sideX * side;
            var normal = new Vector3(side, 0, 0);
            for (int i = 0; i < steps; i++)
            {
                float t0 = MathF.PI * i / steps, t1 = MathF.PI * (i + 1) / steps;
                var a = new Vector3(x, MathF.Min(topY, cy + r0 * MathF.Sin(t0)), z + r0 * MathF.Cos(t0));
                var bb = new Vector3(x, MathF.Min(topY, cy + r1 * MathF.Sin(t0)), z + r1 * MathF.Cos(t0));
                var c = new Vector3(x, MathF.Min(topY, cy + r1 * MathF.Sin(t1)), z + r1 * MathF.Cos(t1));
                var d = new Vector3(x, MathF.Min(topY, cy + r0 * MathF.Sin(t1)), z + r0 * MathF.Cos(t1));
                Facing(b, a, bb, c, d, normal, CarPaint.ArchShadow);
            }
            if (sillY >= cy) continue;
            for (int end = -1; end <= 1; end += 2)
            {
                float za = z + end * r0, zb = z + end * r1;
                Facing(b, new Vector3(x, sillY, za), new Vector3(x, cy, za), new Vector3(x, cy, zb), new Vector3(x, sillY, zb),
                    normal, CarPaint.ArchShadow);
            }
        }
    }

    /// <summary>A flat quad facing along <paramref name="normal"/> whichever way its corners run.</summary>
    public static void Facing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color)
    {
        var centre = (p0 + p1 + p2 + p3) * 0.25f;
        b.EmitQuadOutward(p0, p1, p2, p3, centre - normal, color);
    }

    /// <summary>A box at <paramref name="rightCenter"/> (x &gt; 0) and its mirror image on the left.</summary>
    public static void AddPair(MeshBuilder b, Vector3 rightCenter, Vector3 size, Color color, float bevel = 0f,
        Vector3 eulerDegrees = default)
    {
        var m = MeshBuilder.TRS(rightCenter, eulerDegrees);
        for (int i = 0; i < 2; i++)
        {
            var t = i == 0 ? m : m * MeshBuilder.MirrorX;
            if (bevel > 0f) b.AddBevelBox(Vector3.Zero, size, bevel, color, t);
            else b.AddBox(Vector3.Zero, size, color, t);
        }
    }

    /// <summary>A lamp pair: the lens in the lights mesh, a dark bezel just behind it in the body mesh.</summary>
    public static void AddLampPair(CarMeshSet car, Vector3 rightCenter, Vector3 size, Color lamp, float bevel = 0.01f,
        Vector3 eulerDegrees = default, float bezel = 0.025f)
    {
        AddPair(car.lights, rightCenter, size, lamp, bevel, eulerDegrees);
        if (bezel > 0f)
            AddPair(car.body, rightCenter, size + new Vector3(bezel * 2f, bezel * 2f, -size.Z * 0.3f), CarPaint.Grille, bevel,
                eulerDegrees);
    }

    /// <summary>Door mirrors at (±x, y, z): a painted housing on a short dark arm.</summary>
    public static void AddMirrors(MeshBuilder b, float x, float y, float z, Color paint)
    {
        AddPair(b, new Vector3(x - 0.06f, y - 0.03f, z), new Vector3(0.1f, 0.04f, 0.06f), CarPaint.Trim);
        AddPair(b, new Vector3(x + 0.02f, y, z - 0.01f), new Vector3(0.15f, 0.1f, 0.09f), paint, 0.025f, new Vector3(0, -8, 0));
    }

    /// <summary>A number plate centred at <paramref name="center"/>, facing back (−z) or forward.</summary>
    public static void AddPlate(MeshBuilder b, Vector3 center, bool facingBack = true, Color? plate = null)
    {
        float dir = facingBack ? -1f : 1f;
        b.AddBox(center, new Vector3(0.5f, 0.12f, 0.02f), plate ?? CarPaint.Plate);
        // A row of block characters.
        for (int i = 0; i < 6; i++)
        {
            float x = (i - 2.5f) * 0.068f + (i >= 3 ? 0.02f : -0.02f) * 0.5f;
            b.AddBox(center + new Vector3(x, 0, dir * 0.012f), new Vector3(0.04f, 0.07f, 0.006f), CarPaint.PlateText);
        }
    }

    /// <summary>An exhaust tip along z ending at <paramref name="tip"/> (rear end), its opening dark.</summary>
    public static void AddExhaust(MeshBuilder b, Vector3 tip, float radius, float length = 0.14f)
    {
        var centre = tip + new Vector3(0, 0, length * 0.5f);
        b.AddCylinder(Vector3.Zero, radius, length, 10, CarPaint.Chrome, CarPaint.Grille,
            MeshBuilder.TRS(centre, new Vector3(0, 90, 0)));
    }
}
