/*
 * Checks MathX by turning unit axes with the quaternions it returns and comparing where they land
 * with values worked out by hand or by System.Numerics. Angles are in degrees. The tests share no
 * state and meet in two assert helpers, one for points and one for rotations.
 */
using System.Numerics;

namespace NearMiss.Platform.Tests.Math;

public sealed class MathXTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and -q are the same rotation, so the sign of the dot product is dropped. It is the cosine
    /// of half the angle between the two, so 1 - 1e-5 lets them differ by about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(3, 0, 4)]
    [InlineData(1, 1, 1)]
    [InlineData(-2, -1, 0.5f)]
    [InlineData(0, 1, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(0.001f, 5, 0)]
    public void LookRotation_turns_plus_z_onto_the_forward_vector_and_keeps_up_near_up(float x, float y, float z)
    {
        var forward = new Vector3(x, y, z);

        var q = MathX.LookRotation(forward);

        Assert.Equal(1f, q.Length(), 4);
        AssertNear(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(0f, Vector3.Dot(up, Vector3.Normalize(forward)), 4);
        // A level right vector unless looking straight up or down; right is +y × forward (left-handed view).
        if (MathF.Abs(Vector3.Normalize(forward).Y) < 0.99f)
        {
            Assert.Equal(0f, right.Y, 4);
            Assert.True(up.Y > 0, $"up {up} points down");
            AssertNear(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward)), right);
        }
    }

    [Fact]
    public void LookRotation_uses_the_up_vector_it_is_given()
    {
        var q = MathX.LookRotation(Vector3.UnitZ, Vector3.UnitX);

        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, q));
        // A zero vector gives no direction to look in; the result is then exactly the identity.
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// Positive yaw turns +z towards +x, positive pitch turns it down to -y, and roll leaves it
    /// where it is.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    public void Euler_angles_turn_plus_z_as_the_world_reads_them(float ex, float ey, float ez, float fx, float fy, float fz)
    {
        AssertNear(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, MathX.Euler(ex, ey, ez)));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var combined = MathX.Euler(30, 40, 50);
        // A System.Numerics product applies its right factor first, so this reads z, x, y from
        // right to left.
        var stepwise = MathX.Euler(0, 40, 0) * MathX.Euler(30, 0, 0) * MathX.Euler(0, 0, 50);

        AssertSameRotation(stepwise, combined);
        AssertNear(Vector3.Transform(Vector3.UnitX, stepwise), Vector3.Transform(Vector3.UnitX, combined));
    }

    /// <summary>
    /// With pitch short of ±90° and yaw and roll within ±180°, a rotation has just one such triple,
    /// so the angles can be compared directly.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, -120)]
    [InlineData(80, -30, 5)]
    [InlineData(-80, 135, 179)]
    [InlineData(0, -179, 0)]
    [InlineData(33, 0, -90)]
    public void ToEuler_gives_back_the_angles_of_Euler(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));

        AssertNear(new Vector3(x, y, z), e, 0.05f);
    }

    /// <summary>
    /// At ±90° yaw and roll turn about the same axis, so many triples give one rotation: (90, 45,
    /// 60) equals (90, -15, 0). Hence rotations are compared here, not angles.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(-90, 30, 0)]
    [InlineData(90, 45, 60)]
    public void ToEuler_at_a_straight_pitch_still_describes_the_same_rotation(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);

        AssertSameRotation(q, MathX.Euler(MathX.ToEuler(q)));
    }

    [Fact]
    public void Lerp_of_rotations_is_normalised_clamped_and_takes_the_short_way()
    {
        var a = MathX.Euler(0, 0, 0);
        var b = MathX.Euler(0, 90, 0);

        AssertSameRotation(a, MathX.Lerp(a, b, 0));
        AssertSameRotation(b, MathX.Lerp(a, b, 1));
        AssertSameRotation(b, MathX.Lerp(a, b, 2));
        AssertSameRotation(a, MathX.Lerp(a, b, -1));
        var half = MathX.Lerp(a, b, 0.5f);
        // Mixing the components alone would leave a length of about 0.92 halfway.
        Assert.Equal(1f, half.Length(), 5);
        AssertSameRotation(MathX.Euler(0, 45, 0), half);
        // The same end rotation written with the opposite sign.
        AssertSameRotation(MathX.Euler(0, 45, 0), MathX.Lerp(a, -b, 0.5f));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void Float_lerp_clamps_t(float t, float expected)
    {
        Assert.Equal(expected * 10f, MathX.Lerp(0f, 10f, t), 5);
        Assert.Equal(expected, MathX.Clamp01(t));
    }
}
