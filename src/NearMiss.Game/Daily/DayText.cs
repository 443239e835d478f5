using System.Globalization;

namespace NearMiss.Game.Daily;

/// <summary>A day written for the screens ("JAN 14"), into a caller's buffer without allocating.</summary>
public static class DayText
{
    private static readonly string[] Months = { "JAN", "FEB", "MAR", "APR", "MAY", "JUN", "JUL", "AUG", "SEP", "OCT", "NOV", "DEC" };

    /// <summary>Writes the day into <paramref name="into"/> and returns the number of characters written (6).</summary>
    public static int Write(DateOnly day, Span<char> into)
    {
        Months[day.Month - 1].AsSpan().CopyTo(into);
        into[3] = ' ';
        day.Day.TryFormat(into[4..], out _, "00", CultureInfo.InvariantCulture);
        return 6;
    }
}
