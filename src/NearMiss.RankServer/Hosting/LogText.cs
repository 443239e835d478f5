using System.Globalization;
using System.Text;

namespace NearMiss.RankServer.Hosting;

/// <summary>
/// Request input as a log line or an answer quotes it: control characters (line breaks, escapes, NUL, and the
/// Unicode line and paragraph separators) written as \n, \r, \t or \uXXXX, so a sender cannot start a line of
/// the log or of an answer of its own. The service's own until the platform's shared escaper takes its place.
/// </summary>
internal static class LogText
{
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { b.Append(c); continue; }
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return b.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';
}
