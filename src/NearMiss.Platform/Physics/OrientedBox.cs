using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// A box in world space: centre, three unit axes and the half extent along each. Built from a collider's
/// local box and its object's world matrix, so the object's scale stretches the box.
/// </summary>
internal struct OrientedBox
{
    public Vector3 center;
    public Vector3 axisX, axisY, axisZ;
    public Vector3 half;

    /// <summary>The box <paramref name="localCenter"/> ± <paramref name="localSize"/>/2 placed by <paramref name="m"/>.</summary>
    public static OrientedBox FromLocal(in Matrix4x4 m, Vector3 localCenter, Vector3 localSize)
    {
        // Row-vector matrices: each of the first three rows is the image of a local unit axis.
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        OrientedBox b;
        b.center = Vector3.Transform(localCenter, m);
        b.axisX = sx > 1e-12f ? rx / sx : Vector3.UnitX;
        b.axisY = sy > 1e-12f ? ry / sy : Vector3.UnitY;
        b.axisZ = sz > 1e-12f ? rz / sz : Vector3.UnitZ;
        b.half = new Vector3(MathF.Abs(localSize.X) * sx, MathF.Abs(localSize.Y) * sy, MathF.Abs(localSize.Z) * sz) * 0.5f;
        return b;
    }

    /// <summary>Half size of the world-aligned box that holds this one.</summary>
    public readonly Vector3 AabbHalf =>
        Vector3.Abs(axisX) * half.X + Vector3.Abs(axisY) * half.Y + Vector3.Abs(axisZ) * half.Z;

    /// <summary>
    /// This box stretched back over a move by <paramref name="motion"/> that ended here: the box that holds both
    /// the start and the end pose. Exact when the motion runs along one of the box's axes, larger otherwise.
    /// </summary>
    public readonly OrientedBox SweptBack(Vector3 motion)
    {
        var b = this;
        b.center = center - motion * 0.5f;
        b.half = half + 0.5f * new Vector3(
            MathF.Abs(Vector3.Dot(motion, axisX)),
            MathF.Abs(Vector3.Dot(motion, axisY)),
            MathF.Abs(Vector3.Dot(motion, axisZ)));
        return b;
    }

    /// <summary>The point of the box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var d = p - center;
        float x = Math.Clamp(Vector3.Dot(d, axisX), -half.X, half.X);
        float y = Math.Clamp(Vector3.Dot(d, axisY), -half.Y, half.Y);
        float z = Math.Clamp(Vector3.Dot(d, axisZ), -half.Z, half.Z);
        return center + axisX * x + axisY * y + axisZ * z;
    }

    /// <summary>Separating-axis test over the 15 candidate axes; touching boxes overlap.</summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b)
    {
        const float eps = 1e-6f;
        // Rotation of b in a's frame, and its absolute value (padded so near-parallel edges don't give a false axis).
        float r00 = Vector3.Dot(a.axisX, b.axisX), r01 = Vector3.Dot(a.axisX, b.axisY), r02 = Vector3.Dot(a.axisX, b.axisZ);
        float r10 = Vector3.Dot(a.axisY, b.axisX), r11 = Vector3.Dot(a.axisY, b.axisY), r12 = Vector3.Dot(a.axisY, b.axisZ);
        float r20 = Vector3.Dot(a.axisZ, b.axisX), r21 = Vector3.Dot(a.axisZ, b.axisY), r22 = Vector3.Dot(a.axisZ, b.axisZ);
        float q00 = MathF.Abs(r00) + eps, q01 = MathF.Abs(r01) + eps, q02 = MathF.Abs(r02) + eps;
        float q10 = MathF.Abs(r10) + eps, q11 = MathF.Abs(r11) + eps, q12 = MathF.Abs(r12) + eps;
        float q20 = MathF.Abs(r20) + eps, q21 = MathF.Abs(r21) + eps, q22 = MathF.Abs(r22) + eps;

        var d = b.center - a.center;
        float t0 = Vector3.Dot(d, a.axisX), t1 = Vector3.Dot(d, a.axisY), t2 = Vector3.Dot(d, a.axisZ);
        float a0 = a.half.X, a1 = a.half.Y, a2 = a.half.Z;
        float b0 = b.half.X, b1 = b.half.Y, b2 = b.half.Z;

        // a's face axes
        if (MathF.Abs(t0) > a0 + b0 * q00 + b1 * q01 + b2 * q02) return false;
        if (MathF.Abs(t1) > a1 + b0 * q10 + b1 * q11 + b2 * q12) return false;
        if (MathF.Abs(t2) > a2 + b0 * q20 + b1 * q21 + b2 * q22) return false;
        // b's face axes
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > a0 * q00 + a1 * q10 + a2 * q20 + b0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > a0 * q01 + a1 * q11 + a2 * q21 + b1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > a0 * q02 + a1 * q12 + a2 * q22 + b2) return false;
        // edge × edge axes
        if (MathF.Abs(t2 * r10 - t1 * r20) > a1 * q20 + a2 * q10 + b1 * q02 + b2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > a1 * q21 + a2 * q11 + b0 * q02 + b2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > a1 * q22 + a2 * q12 + b0 * q01 + b1 * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > a0 * q20 + a2 * q00 + b1 * q12 + b2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > a0 * q21 + a2 * q01 + b0 * q12 + b2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a0 * q22 + a2 * q02 + b0 * q11 + b1 * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > a0 * q10 + a1 * q00 + b1 * q22 + b2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > a0 * q11 + a1 * q01 + b0 * q22 + b2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > a0 * q12 + a1 * q02 + b0 * q21 + b1 * q20) return false;
        return true;
    }
}
