using System.Globalization;
using System.Text;

namespace NearMiss.Platform;

/// <summary>
/// Makes outside text (a script line, a configuration value, an address, a service's answer) safe to quote in
/// a one-line message on a terminal or in the log: no byte of it can move the cursor, retitle the window or
/// start a new line. Printable text, any language's, is kept as it is.
/// </summary>
public static class SafeText
{
    /// <summary>
    /// The text with line breaks and tabs as \n \r \t, every other control character (C0, DEL, C1) as \xNN,
    /// invisible formatting characters (direction overrides, line and paragraph separators, lone surrogates)
    /// as \u{XXXX}, and the backslash itself as \\, so an escaped text never reads as another one.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (!NeedsEscape(text)) return text;
        var b = new StringBuilder(text.Length + 16);
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                int cp = char.ConvertToUtf32(ch, text[i + 1]);
                if (IsInvisible(CharUnicodeInfo.GetUnicodeCategory(cp))) b.Append($"\\u{{{cp:X4}}}");
                else b.Append(ch).Append(text[i + 1]);
                i++;
                continue;
            }
            switch (ch)
            {
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (char.IsControl(ch)) b.Append($"\\x{(int)ch:X2}");
                    else if (char.IsSurrogate(ch) || IsInvisible(char.GetUnicodeCategory(ch))) b.Append($"\\u{{{(int)ch:X4}}}");
                    else b.Append(ch);
                    break;
            }
        }
        return b.ToString();
    }

    /// <summary>The text escaped and in double quotes (a double quote inside is escaped too).</summary>
    public static string Quote(string? text) => "\"" + Escape(text).Replace("\"", "\\\"") + "\"";

    private static bool NeedsEscape(string text)
    {
        foreach (char ch in text)
            if (ch == '\\' || char.IsControl(ch) || char.IsSurrogate(ch) || IsInvisible(char.GetUnicodeCategory(ch))) return true;
        return false;
    }

    private static bool IsInvisible(UnicodeCategory c) =>
        c is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
