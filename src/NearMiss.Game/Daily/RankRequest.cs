using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// The online rank's request and answer. The request is the service's base address followed by
/// "rank.html?device={0}&amp;score={1}", the device id escaped; the address must be HTTPS, or HTTP to this
/// machine. An answer is shown only when it is a 2xx response of text (any text/… media type, or none) that is
/// not blank, holds no control characters and is not a markup page (a service or proxy's HTML page); anything
/// else is an error. A short answer is shown exactly as received, trailing line breaks and spaces included.
/// </summary>
public static class RankRequest
{
    /// <summary>The most characters shown as the rank; a longer answer is cut and ends with an ellipsis.</summary>
    public const int MaxShownChars = 80;
    /// <summary>The most lines shown as the rank.</summary>
    public const int MaxShownLines = 2;

    /// <summary>The request address, or null with the reason it cannot be made.</summary>
    public static string? Url(string? baseUrl, string deviceId, int best, out string? refused)
    {
        var root = Root(baseUrl, out refused);
        if (root == null) return null;
        return root + RankWire.RankRequest(deviceId, best);
    }

    /// <summary>The service's base address ending in "/" (the other requests of the service go under it), or null with the reason it may not be used.</summary>
    public static string? Root(string? baseUrl, out string? refused)
    {
        refused = UrlPolicy.WhyRefused(baseUrl);
        if (refused != null) return null;
        string root = baseUrl!.Trim();
        return root.EndsWith('/') ? root : root + "/";
    }

    /// <summary>The text to show for an answer, or null with what is wrong with it.</summary>
    public static string? Text(in HttpResult result, out string? error)
    {
        error = null;
        if (!result.ok) { error = result.error; return null; }
        var type = result.contentType;
        // The service answers text/plain, but a host that labels every page text/html still sends the rank as it is.
        if (type != null && !type.StartsWith("text/", StringComparison.OrdinalIgnoreCase))
        {
            error = $"the rank service answered with {SafeText.Escape(type)}, not text";
            return null;
        }
        var body = result.text;
        if (string.IsNullOrWhiteSpace(body)) { error = "the rank service answered with nothing"; return null; }
        if (HasMarkup(body))
        {
            error = $"the rank service answered with a page of markup ({SafeText.Escape(type ?? "no media type")}), not a rank";
            return null;
        }
        foreach (char c in body)
        {
            if (char.IsControl(c) && c != '\n' && c != '\r' && c != '\t')
            {
                error = "the rank service's answer is not plain text";
                return null;
            }
        }
        return Shown(body);
    }

    /// <summary>A tag opens somewhere in the text (&lt;html&gt;, &lt;/p&gt;, &lt;!DOCTYPE …&gt;): a page, not a rank.</summary>
    private static bool HasMarkup(string body)
    {
        for (int i = body.IndexOf('<'); i >= 0 && i + 1 < body.Length; i = body.IndexOf('<', i + 1))
        {
            char next = body[i + 1];
            if (char.IsAsciiLetter(next) || next is '/' or '!' or '?') return true;
        }
        return false;
    }

    /// <summary>
    /// The answer as kept for the label: exactly as received when it fits (two lines of 80 characters; line
    /// breaks and spaces at its end count for nothing), else cut to fit and ended with an ellipsis.
    /// </summary>
    private static string Shown(string body)
    {
        var fitted = body.TrimEnd('\n', '\r', ' ', '\t');
        int breaks = 0;
        foreach (char c in fitted.Replace("\r\n", "\n"))
            if (c == '\n' || c == '\r') breaks++;
        if (breaks < MaxShownLines && fitted.Length <= MaxShownChars) return body;
        var text = fitted.Replace("\r\n", "\n");
        int lines = 1, cut = -1;
        for (int i = 0; i < text.Length && cut < 0; i++)
            if (text[i] == '\n' && ++lines > MaxShownLines) cut = i;
        if (cut < 0 && text.Length <= MaxShownChars) return text;
        if (cut < 0 || cut > MaxShownChars - 1) cut = MaxShownChars - 1;
        return text[..cut].TrimEnd() + "\u2026";
    }
}
