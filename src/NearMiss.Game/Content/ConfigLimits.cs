using System.Globalization;

namespace NearMiss.Game.Content;

/// <summary>
/// The numbers a configuration field may hold: from <see cref="min"/> (inclusive, or exclusive when
/// <see cref="aboveMin"/>) up to <see cref="max"/> inclusive, and always a finite number. An infinite bound
/// leaves that side open.
/// </summary>
internal readonly record struct Limits(double min, double max, bool aboveMin = false)
{
    /// <summary>From min to max, both included.</summary>
    public static Limits Between(double min, double max) => new(min, max);

    /// <summary>More than min (not min itself), up to max included.</summary>
    public static Limits Above(double min, double max) => new(min, max, true);

    /// <summary>min or more.</summary>
    public static Limits AtLeast(double min) => new(min, double.PositiveInfinity);

    /// <summary>Any finite number.</summary>
    public static Limits Finite => new(double.NegativeInfinity, double.PositiveInfinity);

    public bool Allows(double v) => double.IsFinite(v) && (aboveMin ? v > min : v >= min) && v <= max;

    /// <summary>The range as the messages word it: "10 to 1000", "above 0 up to 100", "0 or more".</summary>
    public override string ToString()
    {
        bool low = !double.IsInfinity(min), high = !double.IsInfinity(max);
        if (!low && !high) return "any finite number";
        if (!low) return "up to " + Number(max);
        if (!high) return aboveMin ? "above " + Number(min) : Number(min) + " or more";
        return aboveMin ? $"above {Number(min)} up to {Number(max)}" : $"{Number(min)} to {Number(max)}";
    }

    /// <summary>A number as a person would write it: whole numbers without exponent, others as the 32-bit value reads.</summary>
    public static string Number(double v)
    {
        if (double.IsNaN(v)) return "NaN";
        if (double.IsInfinity(v)) return v > 0 ? "infinity" : "-infinity";
        if (v == Math.Floor(v) && Math.Abs(v) < 1e15) return v.ToString("0", CultureInfo.InvariantCulture);
        return ((float)v).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A numeric field of a configuration record of type T, with what it means and the values it may hold.</summary>
internal sealed record NumberRule<T>(string field, string what, Func<T, double> read, Limits limits, string why);

/// <summary>How many entries a list of the configuration may hold, with what they are and why fewer or more will not do.</summary>
internal sealed record CountRule(string field, string what, int min, int max, string whyNotFewer, string whyNotMore);
