using System.Globalization;
using Microsoft.Extensions.Primitives;
using NearMiss.Platform;

namespace NearMiss.RankServer.Api;

/// <summary>
/// Every field a request carries, checked before anything else sees it: device ids of 1 to 64 letters, digits,
/// '-' or '_' (the game's install id is 32 hex digits), scores of plain decimal digits from 0 to the limit,
/// days as <see cref="RankWire.DayFormat"/>, counts within their range. Each check answers the value or the
/// reason it is refused.
/// </summary>
public static class Fields
{
    public const int MaxDeviceLength = 64;

    public static bool IsDevice(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxDeviceLength) return false;
        foreach (char c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    public static string? Device(string? text, out string? refused)
    {
        refused = null;
        if (string.IsNullOrEmpty(text)) { refused = "device is missing"; return null; }
        if (text.Length > MaxDeviceLength) { refused = $"device is longer than {MaxDeviceLength} characters"; return null; }
        if (!IsDevice(text)) { refused = "device may hold only letters, digits, '-' and '_'"; return null; }
        return text;
    }

    /// <summary>The single value of a query parameter (none: null); a repeated parameter is refused.</summary>
    public static string? Single(StringValues? given, string name, out string? refused)
    {
        refused = null;
        var values = given.GetValueOrDefault();
        if (values.Count == 0) return null;
        if (values.Count > 1) { refused = $"{name} is given more than once"; return null; }
        return values[0];
    }

    /// <summary>The device a query names once, or null with the reason it is refused.</summary>
    public static string? Device(StringValues? values, out string? refused)
    {
        var text = Single(values, RankWire.DeviceParameter, out refused);
        return refused != null ? null : Device(text, out refused);
    }

    public static long? Score(string? text, long max, out string? refused)
    {
        refused = null;
        if (string.IsNullOrEmpty(text)) { refused = "score is missing"; return null; }
        if (text.Length > 19 || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long v))
        {
            refused = "score must be a whole number of digits only";
            return null;
        }
        if (v > max) { refused = $"score is above the highest accepted ({max})"; return null; }
        return v;
    }

    public static DateOnly? Day(string? text, out string? refused)
    {
        refused = null;
        if (RankWire.TryParseDay(text, out var day)) return day;
        refused = "the date must be " + RankWire.DayFormat;
        return null;
    }

    /// <summary>A count from the query (its default when absent), within [min, max].</summary>
    public static int? Count(StringValues? values, string name, int fallback, int min, int max, out string? refused)
    {
        var text = Single(values, name, out refused);
        if (refused != null) return null;
        if (text == null) return fallback;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max) return v;
        refused = $"{name} must be a whole number from {min} to {max}";
        return null;
    }
}
