using System.Security.Cryptography;
using System.Text;

namespace NearMiss.Game.Daily;

/// <summary>
/// The short tag the rank service's boards show for a device instead of its id: the first six hex digits of the
/// id's SHA-256. The game works out its own tag to find itself on a board.
/// </summary>
public static class BoardTag
{
    public const int Length = 6;

    public static string Of(string device)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(device), hash);
        return Convert.ToHexString(hash[..(Length / 2)]);
    }

    /// <summary>Six hex digits (either case).</summary>
    public static bool IsTag(string text)
    {
        if (text.Length != Length) return false;
        foreach (char c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
