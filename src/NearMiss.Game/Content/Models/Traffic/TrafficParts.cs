using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Traffic;

/// <summary>
/// Lean parts for traffic cars, which are many on the road at once: a wheel of about 130 vertices (tread,
/// sidewall, rim lip and a flat wheel face; its inner side is never seen), bumpers and lamp clusters as plain boxes.
/// The helpers that make whole parts start them; the others add to the part the caller started.
/// </summary>
public static class TrafficParts
{
    /// <summary>
    /// Both wheels of an axle at (±<paramref name="x"/>, radius, <paramref name="z"/>), faces outward, each its own
    /// part: <paramref name="axle"/> + "RightWheel" (+x) and + "LeftWheel".
    /// </summary>
    public static void AddAxle(CarMeshSet car, string axle, float x, float z, float radius, float width, Color rim, int sides = 10)
    {
        float h = width * 0.5f;
        Span<Vector2> profile = stackalloc Vector2[]
        {
            new(-h, radius), new(h, radius), new(h, radius * 0.64f), new(h - 0.03f, radius * 0.56f),
        };
        // The lathe puts a flat side at the bottom: lift the wheel so that side rests on the ground.
        var m = Matrix4x4.CreateTranslation(new Vector3(x, radius * MathF.Cos(MathF.PI / sides), z));
        for (int i = 0; i < 2; i++)
        {
            car.Part(axle + (i == 0 ? "RightWheel" : "LeftWheel"));
            var t = i == 0 ? m : m * MeshBuilder.MirrorX;
            car.body.AddLathe(Vector3.Zero, profile, sides, (segment, _) => segment switch
            {
                0 => CarPaint.Tyre,
                1 => CarPaint.TyreWall,
                _ => rim,
            }, rim.Scaled(0.82f), t, CylinderCaps.End);
        }
    }

    /// <summary>
    /// An axle beside a body side: the wheels sit just outside <paramref name="side"/> (see <see cref="AddAxle"/>),
    /// then the part <paramref name="axle"/> + "WheelArches", the wheel-well bands around them. Returns the wheels' x.
    /// </summary>
    public static float AddWheels(CarMeshSet car, string axle, LoftSide side, float z, float radius, float width, Color rim)
    {
        float x = side.x + CarParts.RimProud + CarParts.RimRecess - width * 0.5f;
        AddAxle(car, axle, x, z, radius, width, rim);
        car.Part(axle + "WheelArches");
        CarParts.AddArches(car.body, side.x + 0.004f, z, radius, side.sill, side.top);
        return x;
    }

    /// <summary>A lamp pair as plain boxes: the lens in the lights mesh, a dark bezel behind it in the body.</summary>
    public static void AddLamps(CarMeshSet car, Vector3 rightCenter, Vector3 size, Color lamp)
    {
        CarParts.AddPair(car.lights, rightCenter, size, lamp);
        CarParts.AddPair(car.body, rightCenter + new Vector3(0, 0, -MathF.Sign(rightCenter.Z) * size.Z * 0.5f),
            size + new Vector3(0.05f, 0.05f, 0f), CarPaint.Grille);
    }

    /// <summary>A plain number plate facing back (−z) or forward.</summary>
    public static void AddPlate(MeshBuilder b, Vector3 center) =>
        b.AddBox(center, new Vector3(0.5f, 0.12f, 0.02f), CarPaint.Plate);

    /// <summary>Simple door mirrors: a dark block on each side.</summary>
    public static void AddMirrors(MeshBuilder b, float x, float y, float z, Color paint)
    {
        CarParts.AddPair(b, new Vector3(x, y, z), new Vector3(0.14f, 0.1f, 0.08f), paint);
        CarParts.AddPair(b, new Vector3(x - 0.07f, y - 0.03f, z), new Vector3(0.06f, 0.04f, 0.05f), CarPaint.Trim);
    }
}
