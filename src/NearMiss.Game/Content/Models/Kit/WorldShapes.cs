using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// Shapes the road-side world is made of, in game units: upright blocks cut along z so the world bend of the
/// shader can follow them (it moves vertices, not edges), ground pads, pillars, spires and blobs of revolution,
/// roofs and window grids.
/// </summary>
public static class WorldShapes
{
    /// <summary>Longest straight run along z, game units, of the long pieces of the world (walls, pads, rails).</summary>
    public const float BendStep = 5f;

    /// <summary>Turns the x axis of a lathe or cylinder upright (x → y).</summary>
    public static readonly Matrix4x4 Upright = new(0, 1, 0, 0, -1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);

    /// <summary>How many pieces a run of <paramref name="length"/> along z is cut into.</summary>
    public static int Pieces(float length) => Math.Max(1, (int)MathF.Ceiling(length / BendStep - 1e-3f));

    /// <summary>An upright box from <paramref name="min"/> to <paramref name="max"/>: top and sides cut along z, no bottom.</summary>
    public static void AddBlock(MeshBuilder b, Vector3 min, Vector3 max, Color color) =>
        AddBlock(b, min, max, BoxColors.All(color));

    /// <summary>An upright box with a colour per face: top and sides cut along z, no bottom.</summary>
    public static void AddBlock(MeshBuilder b, Vector3 min, Vector3 max, in BoxColors c)
    {
        int n = Pieces(max.Z - min.Z);
        float dz = (max.Z - min.Z) / n;
        for (int i = 0; i < n; i++)
        {
            float z0 = min.Z + i * dz, z1 = i == n - 1 ? max.Z : z0 + dz;
            CarParts.Facing(b, new Vector3(min.X, max.Y, z0), new Vector3(min.X, max.Y, z1), new Vector3(max.X, max.Y, z1),
                new Vector3(max.X, max.Y, z0), Vector3.UnitY, c.top);
            CarParts.Facing(b, new Vector3(max.X, min.Y, z0), new Vector3(max.X, max.Y, z0), new Vector3(max.X, max.Y, z1),
                new Vector3(max.X, min.Y, z1), Vector3.UnitX, c.right);
            CarParts.Facing(b, new Vector3(min.X, min.Y, z0), new Vector3(min.X, max.Y, z0), new Vector3(min.X, max.Y, z1),
                new Vector3(min.X, min.Y, z1), -Vector3.UnitX, c.left);
        }
        CarParts.Facing(b, new Vector3(min.X, min.Y, max.Z), new Vector3(min.X, max.Y, max.Z), new Vector3(max.X, max.Y, max.Z),
            new Vector3(max.X, min.Y, max.Z), Vector3.UnitZ, c.front);
        CarParts.Facing(b, new Vector3(min.X, min.Y, min.Z), new Vector3(min.X, max.Y, min.Z), new Vector3(max.X, max.Y, min.Z),
            new Vector3(max.X, min.Y, min.Z), -Vector3.UnitZ, c.back);
    }

    /// <summary>A box from its two corners (the ordinary closed box, for small parts).</summary>
    public static void AddBox(MeshBuilder b, Vector3 min, Vector3 max, Color color) =>
        b.AddBox((min + max) * 0.5f, max - min, color);

    /// <summary>A flat horizontal rectangle at height <paramref name="y"/>, facing up, cut along z.</summary>
    public static void AddPad(MeshBuilder b, float x0, float x1, float z0, float z1, float y, Color color)
    {
        int n = Pieces(z1 - z0);
        float dz = (z1 - z0) / n;
        for (int i = 0; i < n; i++)
        {
            float a = z0 + i * dz, c = i == n - 1 ? z1 : a + dz;
            CarParts.Facing(b, new Vector3(x0, y, a), new Vector3(x0, y, c), new Vector3(x1, y, c), new Vector3(x1, y, a),
                Vector3.UnitY, color);
        }
    }

    /// <summary>A flat quad facing up × right (its normal), spanning <paramref name="right"/> × up from a bottom-left corner.</summary>
    public static void AddPanel(MeshBuilder b, Vector3 bottomLeft, Vector3 right, Vector3 up, Color color)
    {
        var normal = Vector3.Cross(up, right);
        CarParts.Facing(b, bottomLeft, bottomLeft + up, bottomLeft + up + right, bottomLeft + right, normal, color);
    }

    /// <summary>An upright cylinder standing on <paramref name="baseCentre"/>, closed on top.</summary>
    public static void AddPillar(MeshBuilder b, Vector3 baseCentre, float radius, float height, int sides, Color side, Color top)
    {
        var m = Upright * Matrix4x4.CreateTranslation(baseCentre + new Vector3(0, height * 0.5f, 0));
        b.AddCylinder(Vector3.Zero, radius, height, sides, side, top, m, CylinderCaps.End);
    }

    /// <summary>
    /// An upright solid of revolution standing on <paramref name="baseCentre"/>: <paramref name="profile"/> holds
    /// (height, radius) points from the bottom up (cones, tree crowns, tanks, traffic cones).
    /// </summary>
    public static void AddSpire(MeshBuilder b, Vector3 baseCentre, ReadOnlySpan<Vector2> profile, int sides, LathePaint paint,
        Color capColor, CylinderCaps caps = CylinderCaps.Both)
    {
        var m = Upright * Matrix4x4.CreateTranslation(baseCentre);
        b.AddLathe(Vector3.Zero, profile, sides, paint, capColor, m, caps);
    }

    /// <summary>
    /// A hip roof over the rectangle <paramref name="min"/>..<paramref name="max"/> (x, z) resting at height
    /// <paramref name="y"/>, rising <paramref name="rise"/> to a ridge along the longer side, eaves out by
    /// <paramref name="overhang"/>; a thin fascia under the eaves.
    /// </summary>
    public static void AddHipRoof(MeshBuilder b, Vector2 min, Vector2 max, float y, float rise, float overhang, Color roof,
        Color fascia)
    {
        var size = max - min + new Vector2(overhang * 2f);
        var centre = (min + max) * 0.5f;
        bool alongZ = size.Y >= size.X;
        var top = alongZ ? new Vector2(0f, size.Y - size.X) : new Vector2(size.X - size.Y, 0f);
        b.AddBox(new Vector3(centre.X, y - 0.06f, centre.Y), new Vector3(size.X, 0.12f, size.Y), fascia);
        b.AddTaperedBox(new Vector3(centre.X, y, centre.Y), size, top, rise, Vector2.Zero, BoxColors.TopAndSides(roof, roof));
    }

    /// <summary>
    /// A gable roof over the rectangle <paramref name="min"/>..<paramref name="max"/> (x, z) resting at height
    /// <paramref name="y"/>, its ridge along z, <paramref name="rise"/> high: two slabs of roof with eaves out by
    /// <paramref name="overhang"/>, and the gable walls at both ends in <paramref name="wall"/>.
    /// </summary>
    public static void AddGableRoof(MeshBuilder b, Vector2 min, Vector2 max, float y, float rise, float overhang, Color roof,
        Color under, Color wall)
    {
        float xm = (min.X + max.X) * 0.5f, half = (max.X - min.X) * 0.5f;
        float z0 = min.Y - overhang, z1 = max.Y + overhang;
        const float t = 0.1f;
        float slope = rise / half;
        var colors = new BoxColors(roof, under, roof.Scaled(0.8f), roof.Scaled(0.8f), roof.Scaled(0.85f), roof.Scaled(0.85f));
        Span<Vector3> c = stackalloc Vector3[8];
        for (int side = -1; side <= 1; side += 2)
        {
            // Corner bits: 1 = +x, 2 = upper surface, 4 = +z. The eave is at the outer x of each side.
            float eaveX = xm + side * (half + overhang), ridgeX = xm;
            for (int i = 0; i < 8; i++)
            {
                bool plusX = (i & 1) != 0;
                float x = side < 0 ? (plusX ? ridgeX : eaveX) : (plusX ? eaveX : ridgeX);
                float h = y + rise - MathF.Abs(x - xm) * slope + ((i & 2) != 0 ? t : 0f);
                c[i] = new Vector3(x, h, (i & 4) != 0 ? z1 : z0);
            }
            b.AddHexahedron(c, colors);
        }
        for (int end = 0; end < 2; end++)
        {
            float z = end == 0 ? min.Y : max.Y;
            var inside = new Vector3(xm, y, (min.Y + max.Y) * 0.5f);
            b.EmitTriangleOutward(new Vector3(min.X, y, z), new Vector3(xm, y + rise, z), new Vector3(max.X, y, z), inside, wall);
        }
    }

    /// <summary>
    /// A grid of windows on a wall: the wall's outer face starts at <paramref name="bottomLeft"/> (as seen from
    /// outside) and runs along <paramref name="right"/> (horizontal, unit) for <paramref name="width"/>;
    /// <paramref name="floors"/> rows of <paramref name="floorHeight"/> from its bottom. Each window is a quad just
    /// in front of the wall: lit ones go to the lights mesh in one of <paramref name="litColors"/>, the rest are
    /// dark glass in the body mesh. Lit windows cluster a little by floor, like offices working late.
    /// </summary>
    public static void AddWindowGrid(PropMeshSet set, Vector3 bottomLeft, Vector3 right, float width, int floors, float floorHeight,
        float spacing, Vector2 windowSize, ref WorldRandom rng, float litChance, Color dark, ReadOnlySpan<Color> litColors)
    {
        int cols = Math.Max(1, (int)MathF.Floor(width / spacing));
        float margin = (width - cols * spacing) * 0.5f;
        var normal = Vector3.Cross(Vector3.UnitY, right);
        var lift = normal * 0.025f;
        var up = Vector3.UnitY;
        for (int f = 0; f < floors; f++)
        {
            float floorChance = litChance * (rng.Chance(0.3f) ? 1.8f : rng.Range(0.2f, 1f));
            var litColor = litColors.Length > 0 ? litColors[rng.Int(0, litColors.Length - 1)] : Color.white;
            float y = f * floorHeight + (floorHeight - windowSize.Y) * 0.55f;
            for (int k = 0; k < cols; k++)
            {
                float x = margin + k * spacing + (spacing - windowSize.X) * 0.5f;
                var p = bottomLeft + right * x + up * y + lift;
                bool lit = litColors.Length > 0 && rng.Chance(floorChance);
                if (lit) AddPanel(set.lights, p, right * windowSize.X, up * windowSize.Y, litColor);
                else AddPanel(set.body, p, right * windowSize.X, up * windowSize.Y, rng.Vary(dark, 0.12f));
            }
        }
    }
}
