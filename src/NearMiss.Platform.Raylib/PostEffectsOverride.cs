namespace NearMiss.Platform.Raylib;

/// <summary>
/// Post-processing effects forced on or off for the whole run regardless of what the game switches (for
/// benchmarks and for comparing screenshots). Written as a comma-separated list of the effects to force on —
/// <c>bloom</c>, <c>grading</c>, <c>dof</c> — or <c>all</c> or <c>none</c>; every effect not listed is forced off.
/// <code>
/// var o = PostEffectsOverride.Parse("bloom,grading");   // bloom and colour grading on, depth of field off
/// </code>
/// </summary>
public sealed class PostEffectsOverride
{
    public bool bloom { get; init; }
    public bool colorGrading { get; init; }
    public bool depthOfField { get; init; }
    public bool any => bloom || colorGrading || depthOfField;

    /// <summary>The override a list names; null for an empty or blank list (the game decides).</summary>
    /// <exception cref="FormatException">A name that is not an effect.</exception>
    public static PostEffectsOverride? Parse(string? list)
    {
        if (string.IsNullOrWhiteSpace(list)) return null;
        bool b = false, g = false, d = false;
        foreach (var raw in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (raw.ToLowerInvariant())
            {
                case "bloom": b = true; break;
                case "grading": g = true; break;
                case "dof": d = true; break;
                case "all": b = g = d = true; break;
                case "none": break;
                default: throw new FormatException($"unknown effect \"{raw}\" (bloom, grading, dof, all or none)");
            }
        }
        return new PostEffectsOverride { bloom = b, colorGrading = g, depthOfField = d };
    }
}
