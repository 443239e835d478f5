using System.Globalization;
using System.Text.Json;
using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// Reading the rank service's JSON answers: an answer is used only when it is a 2xx JSON object (sent as
/// application/json or with no media type) whose fields have the expected kinds and ranges; a refusal is told
/// with the service's own reason (its {"error": reason}, or its "error: reason" line) when it gave one.
/// </summary>
public static class ServiceAnswer
{
    /// <summary>The most characters of a service's reason put into a log line.</summary>
    public const int MaxReasonChars = 200;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    /// <summary>What went wrong with a failed request, for its one error line: the status and the service's reason, or the transport's error.</summary>
    public static string Failure(in HttpResult result)
    {
        var error = result.error ?? "the request failed";
        var reason = Reason(result.text);
        return reason == null ? error : error + ": " + reason;
    }

    /// <summary>The answer as a JSON object, or null with what is wrong with it. The caller disposes the document.</summary>
    public static JsonDocument? Object(in HttpResult result, out string? error)
    {
        error = null;
        if (!result.ok) { error = Failure(result); return null; }
        var type = result.contentType;
        if (type != null && !string.Equals(type, RankWire.JsonMediaType, StringComparison.OrdinalIgnoreCase))
        {
            error = $"the rank service answered with {type}, not JSON";
            return null;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(result.text ?? "", Options); }
        catch (JsonException) { error = "the rank service's answer is not JSON"; return null; }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            error = "the rank service's answer is not a JSON object";
            return null;
        }
        return doc;
    }

    /// <summary>A text field, or false with the reason.</summary>
    public static bool Text(JsonElement o, string name, out string value, ref string? error)
    {
        value = "";
        if (!o.TryGetProperty(name, out var v)) return Missing(name, ref error);
        if (v.ValueKind != JsonValueKind.String) return Wrong(name, "a text", ref error);
        value = v.GetString()!;
        return true;
    }

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>], or false with the reason.</summary>
    public static bool Whole(JsonElement o, string name, long min, long max, out long value, ref string? error)
    {
        value = 0;
        if (!o.TryGetProperty(name, out var v)) return Missing(name, ref error);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out value) || value < min || value > max)
            return Wrong(name, string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"), ref error);
        return true;
    }

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>], or false with the reason.</summary>
    public static bool Number(JsonElement o, string name, double min, double max, out double value, ref string? error)
    {
        value = 0;
        if (!o.TryGetProperty(name, out var v)) return Missing(name, ref error);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out value) || !double.IsFinite(value) || value < min || value > max)
            return Wrong(name, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"), ref error);
        return true;
    }

    /// <summary>A day written yyyy-MM-dd that must be <paramref name="expected"/>, or false with the reason.</summary>
    public static bool Day(JsonElement o, string name, DateOnly expected, ref string? error)
    {
        if (!Text(o, name, out var text, ref error)) return false;
        if (text == DailyServiceUrls.Day(expected)) return true;
        error = $"the rank service answered for the day \"{Shown(text)}\", not {DailyServiceUrls.Day(expected)}";
        return false;
    }

    private static bool Missing(string name, ref string? error)
    {
        error = $"the rank service's answer has no \"{name}\"";
        return false;
    }

    private static bool Wrong(string name, string kind, ref string? error)
    {
        error = $"\"{name}\" in the rank service's answer is not {kind}";
        return false;
    }

    /// <summary>The service's reason in a refusal's body: {"error": reason}, or a line "error: reason"; none when it gave none.</summary>
    private static string? Reason(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        var text = body.Trim();
        if (text.StartsWith('{'))
        {
            try
            {
                using var doc = JsonDocument.Parse(text, Options);
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(RankWire.ErrorField, out var e) && e.ValueKind == JsonValueKind.String)
                    return Shown(e.GetString()!);
            }
            catch (JsonException) { }
            return null;
        }
        const string Prefix = RankWire.ErrorLinePrefix;
        return text.StartsWith(Prefix, StringComparison.Ordinal) ? Shown(text[Prefix.Length..]) : null;
    }

    /// <summary>A text from the service made fit for one log line: control characters blanked, cut to <see cref="MaxReasonChars"/>.</summary>
    public static string Shown(string text)
    {
        var chars = text.Length > MaxReasonChars ? text.AsSpan(0, MaxReasonChars).ToArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = ' ';
        var shown = new string(chars).Trim();
        return text.Length > MaxReasonChars ? shown + "\u2026" : shown;
    }
}
