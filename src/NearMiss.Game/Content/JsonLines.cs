using System.Text;
using System.Text.Json;

namespace NearMiss.Game.Content;

/// <summary>
/// Finds where a value stands in a JSON text, by its path: "car", "npc[2].npcList", "weather[0].groundColor[3]".
/// Used only to word an error message, so it walks the text once when asked and keeps nothing.
/// </summary>
internal static class JsonLines
{
    /// <summary>
    /// 1-based line of the value at <paramref name="path"/>; a value that the text leaves out (a field at its
    /// default) gives the line of its nearest enclosing value that is there, and the whole text gives line 1.
    /// </summary>
    public static int LineOf(string json, string path)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        var frames = new List<Frame>();
        var lines = new LineCounter(bytes);
        int best = 1;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        frames[^1] = frames[^1] with { name = reader.GetString() };
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.RemoveAt(frames.Count - 1);
                        continue;
                }
                // The start of a value: the root, a property's value or an array's element.
                if (frames.Count > 0 && frames[^1].array) frames[^1] = frames[^1] with { index = frames[^1].index + 1 };
                string here = PathOf(frames);
                int line = lines.LineAt(reader.TokenStartIndex);
                if (here == path) return line;
                if (Encloses(here, path)) best = line;
                else if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                if (reader.TokenType == JsonTokenType.StartObject) frames.Add(new Frame(false, -1, null));
                else if (reader.TokenType == JsonTokenType.StartArray) frames.Add(new Frame(true, -1, null));
            }
        }
        catch (JsonException)
        {
            // A text that breaks off: the best line found so far.
        }
        return best;
    }

    /// <summary>The path in the form the messages use: names joined by dots, array positions in brackets.</summary>
    private static string PathOf(List<Frame> frames)
    {
        var sb = new StringBuilder();
        foreach (var f in frames)
        {
            if (f.array) sb.Append('[').Append(f.index).Append(']');
            else
            {
                if (sb.Length > 0) sb.Append('.');
                sb.Append(f.name);
            }
        }
        return sb.ToString();
    }

    /// <summary>True when <paramref name="outer"/> is a proper prefix of <paramref name="path"/> at a segment boundary.</summary>
    private static bool Encloses(string outer, string path)
    {
        if (outer.Length == 0) return true;
        if (path.Length <= outer.Length || !path.StartsWith(outer, StringComparison.Ordinal)) return false;
        char next = path[outer.Length];
        return next == '.' || next == '[';
    }

    private readonly record struct Frame(bool array, int index, string? name);

    /// <summary>Counts line breaks forward as the reader moves on (token positions only grow).</summary>
    private sealed class LineCounter
    {
        private readonly byte[] _bytes;
        private long _at;
        private int _line = 1;

        public LineCounter(byte[] bytes) => _bytes = bytes;

        public int LineAt(long index)
        {
            for (; _at < index && _at < _bytes.Length; _at++)
                if (_bytes[_at] == (byte)'\n') _line++;
            return _line;
        }
    }
}
