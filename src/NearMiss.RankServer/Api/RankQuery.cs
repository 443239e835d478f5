using NearMiss.Platform;

namespace NearMiss.RankServer.Api;

/// <summary>
/// Reads the rank request's query as the game sends it, "?device=ID&amp;score=N", without the request's query
/// collection (a dictionary and its entries per request). Only that plain form is read here: any other query
/// (a field twice, another field, a name in other letters, an escape such as %41 or '+') is left to the query
/// collection, which decodes it, so every query answers as it would from the collection alone.
/// </summary>
public static class RankQuery
{
    /// <summary>The device and score of a plain query; false when the query is anything else.</summary>
    public static bool TryRead(string? query, out string? device, out string? score)
    {
        device = score = null;
        if (string.IsNullOrEmpty(query) || query[0] != '?') return false;
        var text = query.AsSpan(1);
        if (text.ContainsAny('%', '+')) return false;
        int and = text.IndexOf('&');
        if (and < 0) return false;
        var rest = text[(and + 1)..];
        if (rest.Contains('&')) return false;
        return Take(query, 1, and, ref device, ref score) && Take(query, 1 + and + 1, rest.Length, ref device, ref score);
    }

    /// <summary>Reads one name=value pair at <paramref name="start"/>; false when it is not one of the two fields or repeats one.</summary>
    private static bool Take(string query, int start, int length, ref string? device, ref string? score)
    {
        var pair = query.AsSpan(start, length);
        int equals = pair.IndexOf('=');
        if (equals < 0) return false;
        var name = pair[..equals];
        string value = query.Substring(start + equals + 1, length - equals - 1);
        if (name.SequenceEqual(RankWire.DeviceParameter) && device == null) device = value;
        else if (name.SequenceEqual(RankWire.ScoreParameter) && score == null) score = value;
        else return false;
        return true;
    }
}
