using System.Numerics;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The colour grading as one affine map, colour′ = M · colour + b: slightly warmer (× 1.06, 1, 0.92), more
/// contrast (× 1.12 about mid grey) and more saturation (× 1.2 away from the luma), blended with the identity by
/// its intensity. Being affine, it can be applied per vertex by the scene shader and still equal grading the
/// finished picture. The scene shader reads the columns of M and b; the bloom reads the luma it undoes.
/// </summary>
internal readonly struct ColorGrade
{
    private static readonly Vector3 Luma = new(0.2126f, 0.7152f, 0.0722f);
    private static readonly Vector3 Warm = new(1.06f, 1f, 0.92f);
    private const float Contrast = 1.12f, Saturation = 1.2f;

    /// <summary>Columns of M, then b.</summary>
    public readonly Vector3[] grade;
    /// <summary>Columns of M⁻¹.</summary>
    public readonly Vector3[] inverse;

    private ColorGrade(Vector3[] grade, Vector3[] inverse)
    {
        this.grade = grade;
        this.inverse = inverse;
    }

    public static readonly ColorGrade Identity = For(0f);

    /// <summary>The grading at this intensity (clamped to 0…1; 0 is the identity).</summary>
    public static ColorGrade For(float intensity)
    {
        float k = Math.Clamp(intensity, 0f, 1f);
        // Saturation S = s·I − (s − 1)·1·lumaᵀ; contrast and warmth C·W; full grade A = S·C·W, offset −(C − 1)/2 · S·1.
        var m = new Matrix4x4();
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            float s = (row == col ? Saturation : 0f) - (Saturation - 1f) * Component(Luma, col);
            float a = s * Contrast * Component(Warm, col);
            float v = (1f - k) * (row == col ? 1f : 0f) + k * a;
            // Row-vector convention of System.Numerics: element [row, col] of M goes to [col, row].
            Set(ref m, col, row, v);
        }
        m.M44 = 1f;
        // S·1 = 1 because the luma weights sum to 1, so b is the contrast offset alone.
        float offset = -k * (Contrast - 1f) * 0.5f;
        Matrix4x4.Invert(m, out var inv);
        var g = new[] { Column(m, 0), Column(m, 1), Column(m, 2), new Vector3(offset) };
        var i = new[] { Column(inv, 0), Column(inv, 1), Column(inv, 2) };
        return new ColorGrade(g, i);
    }

    /// <summary>The luma before grading of a graded colour c, as a dot product with (c, 1): luma · M⁻¹ · (c − b).</summary>
    public Vector4 lumaOfGraded
    {
        get
        {
            var w = new Vector3(Vector3.Dot(Luma, inverse[0]), Vector3.Dot(Luma, inverse[1]), Vector3.Dot(Luma, inverse[2]));
            return new Vector4(w, -Vector3.Dot(w, grade[3]));
        }
    }

    /// <summary>M · c + b, for tests and checks on the CPU.</summary>
    public Vector3 Apply(Vector3 c) => grade[0] * c.X + grade[1] * c.Y + grade[2] * c.Z + grade[3];

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    // m[r, c] in System.Numerics holds M[c, r] (transpose), so column j of M is row j of m.
    private static Vector3 Column(in Matrix4x4 m, int j) => j switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    private static void Set(ref Matrix4x4 m, int r, int c, float v) => m[r, c] = v;
}
