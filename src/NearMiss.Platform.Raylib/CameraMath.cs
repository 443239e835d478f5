using System.Numerics;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// View and projection matrices for the left-handed world (+x right, +y up, +z forward). All matrices here are
/// System.Numerics row-vector matrices (v' = v · M); transpose them before raylib sees them.
/// </summary>
internal static class CameraMath
{
    /// <summary>
    /// A right-handed look-at followed by a mirror of view-space x, so world +x lands on the right of the screen.
    /// The mirror reverses the screen winding of every triangle (see <see cref="SceneRenderer"/> for culling).
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) forward = Vector3.UnitZ;
        if (up.LengthSquared() < 1e-12f || Vector3.Cross(up, forward).LengthSquared() < 1e-12f) up = Vector3.UnitY;
        var look = Matrix4x4.CreateLookAt(position, position + forward, up);
        return look * Matrix4x4.CreateScale(-1f, 1f, 1f);
    }

    /// <summary>The camera's vertical field of view in degrees for a viewport of this aspect (width ÷ height).</summary>
    public static float VerticalFov(Camera cam, float aspect)
    {
        if (!cam.fieldOfViewIsHorizontal || aspect <= 0f) return cam.fieldOfView;
        float h = Math.Clamp(cam.fieldOfView, 1f, 179f) * (MathF.PI / 180f);
        return 2f * MathF.Atan(MathF.Tan(h * 0.5f) / aspect) * (180f / MathF.PI);
    }

    /// <summary>OpenGL perspective: vertical field of view in degrees, clip z from −w (near) to +w (far).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(fovYDegrees, 1f, 179f) * (MathF.PI / 180f);
        if (aspect <= 0f || float.IsNaN(aspect)) aspect = 1f;
        if (near <= 0f) near = 0.01f;
        if (far <= near) far = near + 1f;
        float f = 1f / MathF.Tan(fov * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1f,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>
    /// A projection made for viewport <paramref name="view"/>, redone for drawing into the larger
    /// <paramref name="drawn"/>: every point lands on the same pixel as before, and what lies beyond the view's
    /// edges (inside the drawn rectangle) is the scene carried on at the same scale.
    /// </summary>
    public static Matrix4x4 Reframe(Matrix4x4 projection, ViewportRect view, ViewportRect drawn)
    {
        if (view == drawn || drawn.width <= 0 || drawn.height <= 0) return projection;
        float sx = view.width / (float)drawn.width, sy = view.height / (float)drawn.height;
        float ox = (2f * view.x + view.width - 2f * drawn.x - drawn.width) / drawn.width;
        float oy = (2f * view.y + view.height - 2f * drawn.y - drawn.height) / drawn.height;
        // Clip x' = x·sx + w·ox (and the same for y): row-vector form, so the offsets sit in the last row.
        var ndc = new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, 1, 0,
            ox, oy, 0, 1);
        return projection * ndc;
    }

    /// <summary>
    /// The projection with every point put just short of the far end of the depth range (depth 1 − 5·10⁻⁶,
    /// never clipped by near or far): for the sky, drawn after the opaque world with the depth test on, so it
    /// fills only what nothing else covers.
    /// </summary>
    public static Matrix4x4 AtFarEnd(Matrix4x4 projection)
    {
        const float depth = 1f - 1e-5f;
        projection.M13 = projection.M14 * depth;
        projection.M23 = projection.M24 * depth;
        projection.M33 = projection.M34 * depth;
        projection.M43 = projection.M44 * depth;
        return projection;
    }
}

/// <summary>The six planes of a view-projection, for sphere tests; normals point inward.</summary>
internal struct Frustum
{
    private Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Row-vector clip = v · M, so clip component i is column i of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _p0 = Normalize(c4 + c1), _p1 = Normalize(c4 - c1),
            _p2 = Normalize(c4 + c2), _p3 = Normalize(c4 - c2),
            _p4 = Normalize(c4 + c3), _p5 = Normalize(c4 - c3),
        };
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return len > 0f ? p / len : p;
    }

    public readonly bool Intersects(Vector3 centre, float radius)
    {
        var c = new Vector4(centre, 1f);
        return Vector4.Dot(_p0, c) >= -radius && Vector4.Dot(_p1, c) >= -radius && Vector4.Dot(_p2, c) >= -radius
               && Vector4.Dot(_p3, c) >= -radius && Vector4.Dot(_p4, c) >= -radius && Vector4.Dot(_p5, c) >= -radius;
    }
}
