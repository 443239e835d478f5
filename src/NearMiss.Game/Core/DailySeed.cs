using System.Globalization;

namespace NearMiss.Game.Core;

/// <summary>
/// The seed of a day's road: a fixed hash of the calendar date (FNV-1a over its "yyyy-MM-dd" text, then a final
/// mix), the same on every machine, in every process and in every later build. Never a runtime hash code, which
/// .NET randomises per process.
/// </summary>
public static class DailySeed
{
    private const uint FnvOffset = 2166136261u, FnvPrime = 16777619u;

    public static int For(DateOnly date)
    {
        Span<char> text = stackalloc char[10];
        date.TryFormat(text, out int n, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        uint h = FnvOffset;
        for (int i = 0; i < n; i++)
        {
            h ^= (byte)text[i];
            h *= FnvPrime;
        }
        return unchecked((int)Mix(h));
    }

    /// <summary>The seed of one of a day's separate random streams (traffic, buildings, …), drawn from the day's seed.</summary>
    public static int ForStream(int daySeed, int stream) =>
        unchecked((int)Mix((uint)daySeed ^ ((uint)(stream + 1) * 0x9E3779B9u)));

    /// <summary>The UTC calendar date of a local time (the daily road changes at midnight UTC for everyone).</summary>
    public static DateOnly UtcDateOf(DateTime localNow) =>
        DateOnly.FromDateTime(localNow.Kind == DateTimeKind.Utc ? localNow : localNow.ToUniversalTime());

    /// <summary>A 32-bit finaliser: every input bit changes about half the output bits (the game's other seeds use it too).</summary>
    internal static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h;
    }
}
