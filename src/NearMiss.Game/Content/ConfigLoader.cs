using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using NearMiss.Game.Core;
using NearMiss.Game.Objects;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// Reads content/config.json into a <see cref="GameConfig"/>: the field names are the JSON keys, templates are
/// given by name and resolved against the scene's templates, colours are [r, g, b, a] arrays. Anything it cannot
/// use (a file that is not there or not a file, malformed JSON, and, through <see cref="ConfigValidator"/>, a null
/// row or field, a number outside its range) stops start-up with a <see cref="ContentException"/> naming the
/// file, the line and the field.
/// </summary>
public static class ConfigLoader
{
    /// <summary>No configuration the game can use comes near this size (the shipped one is some 30 KB).</summary>
    public const int MaxFileChars = 8 * 1024 * 1024;

    public static GameConfig Load(string path, TemplateRegistry templates) =>
        Parse(ReadFile(path), path, templates);

    /// <summary>Reads a configuration text and checks every field before the game may use it.</summary>
    public static GameConfig Parse(string json, string source, TemplateRegistry templates)
    {
        var cfg = Read(json, source, templates);
        ConfigValidator.Validate(cfg, json, source);
        return cfg;
    }

    /// <summary>The text of the configuration file; anything that keeps it from being read is one clear message.</summary>
    private static string ReadFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ContentException("no configuration file given (the path is empty)");
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ContentException($"\"{path}\" is not a usable path for a configuration file: {e.Message}");
        }
        if (Directory.Exists(full)) throw new ContentException($"{full} is a folder, not a configuration file");
        try
        {
            using var reader = new StreamReader(full, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var text = new StringBuilder();
            var block = new char[64 * 1024];
            int n;
            while ((n = reader.ReadBlock(block, 0, block.Length)) > 0)
            {
                text.Append(block, 0, n);
                if (text.Length > MaxFileChars)
                    throw new ContentException($"{full} is larger than {MaxFileChars / (1024 * 1024)} MB; it cannot be a configuration file");
            }
            return text.ToString();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException($"configuration file not found: {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"cannot read configuration file {full}: {e.Message}");
        }
    }

    /// <summary>Reads a configuration text as it stands, without the checks of <see cref="ConfigValidator"/>.</summary>
    internal static GameConfig Read(string json, string source, TemplateRegistry templates)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // A field given twice is a slip of the editor; which of the two would count is not obvious.
            AllowDuplicateProperties = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            NumberHandling = JsonNumberHandling.Strict,
        };
        options.Converters.Add(new ColorConverter());
        options.Converters.Add(new TemplateConverter<SceneObject>(templates, t => t));
        options.Converters.Add(new TemplateConverter<Transform>(templates, t => t.transform));
        options.Converters.Add(new TemplateConverter<ITrafficCar>(templates, t => t.GetComponent<NpcController>(), nameof(NpcController)));
        GameConfig? cfg;
        try
        {
            cfg = JsonSerializer.Deserialize<GameConfig>(json, options);
        }
        catch (JsonException e)
        {
            throw new ContentException(Describe(source, e), e);
        }
        if (cfg == null) throw new ContentException($"{source}: line 1: the file holds no configuration object");
        return cfg;
    }

    private static string Describe(string source, JsonException e)
    {
        long line = (e.LineNumber ?? 0) + 1;
        string field = string.IsNullOrEmpty(e.Path) ? "(top level)" : PathOf(e.Path!);
        string reason = e.Message;
        int cut = reason.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0) reason = reason[..cut];
        cut = reason.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (cut >= 0) reason = reason[..cut];
        reason = reason.Replace("NearMiss.Game.", "", StringComparison.Ordinal).TrimEnd();
        foreach (var (type, words) in TypeWords) reason = reason.Replace(type, words, StringComparison.Ordinal);
        return $"{source}: line {line}: field \"{field}\": {reason}";
    }

    /// <summary>The serializer's type names in the words of the message ("could not be converted to a whole number").</summary>
    private static readonly (string type, string words)[] TypeWords =
    {
        ("System.Single", "a number"), ("System.Int32", "a whole number (from -2147483648 to 2147483647)"),
        ("System.String", "a text"), ("System.Boolean", "true or false"),
    };

    /// <summary>A serializer path ("$.car[0]['前进速度']") in the form the messages use ("car[0].前进速度").</summary>
    private static string PathOf(string jsonPath)
    {
        var sb = new StringBuilder();
        int i = jsonPath.StartsWith('$') ? 1 : 0;
        while (i < jsonPath.Length)
        {
            if (jsonPath[i] == '.') { i++; continue; }
            if (jsonPath.AsSpan(i).StartsWith("['"))
            {
                int end = jsonPath.IndexOf("']", i + 2, StringComparison.Ordinal);
                if (end < 0) end = jsonPath.Length;
                if (sb.Length > 0) sb.Append('.');
                sb.Append(jsonPath, i + 2, end - i - 2);
                i = Math.Min(jsonPath.Length, end + 2);
                continue;
            }
            if (jsonPath[i] == '[')
            {
                int end = jsonPath.IndexOf(']', i);
                if (end < 0) end = jsonPath.Length - 1;
                sb.Append(jsonPath, i, end - i + 1);
                i = end + 1;
                continue;
            }
            int stop = i;
            while (stop < jsonPath.Length && jsonPath[stop] != '.' && jsonPath[stop] != '[') stop++;
            if (sb.Length > 0) sb.Append('.');
            sb.Append(jsonPath, i, stop - i);
            i = stop;
        }
        return sb.ToString();
    }

    /// <summary>A colour as [r, g, b] or [r, g, b, a], floats in 0..1.</summary>
    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException("a colour is an array [r, g, b] or [r, g, b, a] of numbers from 0 to 1");
            Span<float> c = stackalloc float[4];
            c[3] = 1f;
            int n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number || n >= 4)
                    throw new JsonException("a colour is an array [r, g, b] or [r, g, b, a] of numbers from 0 to 1");
                c[n++] = reader.GetSingle();
            }
            if (n < 3) throw new JsonException("a colour needs at least three numbers [r, g, b]");
            return new Color(c[0], c[1], c[2], c[3]);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.r); writer.WriteNumberValue(value.g);
            writer.WriteNumberValue(value.b); writer.WriteNumberValue(value.a);
            writer.WriteEndArray();
        }
    }

    /// <summary>A reference to a scene template, written as the template's name.</summary>
    private sealed class TemplateConverter<T> : JsonConverter<T> where T : class
    {
        private readonly TemplateRegistry _templates;
        private readonly Func<SceneObject, T?> _select;
        private readonly string _kind;

        /// <param name="templates">The scene's templates, by name.</param>
        /// <param name="select">What of a template the field holds; none: the template is not of that kind.</param>
        /// <param name="kind">The kind's name in the error when it is not (the field type's name unless given).</param>
        public TemplateConverter(TemplateRegistry templates, Func<SceneObject, T?> select, string? kind = null)
        {
            _templates = templates;
            _select = select;
            _kind = kind ?? typeof(T).Name;
        }

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException("a template is given by its name, as a string");
            var name = reader.GetString()!;
            if (!_templates.TryGet(name, out var template))
                throw new JsonException($"no template named \"{name}\"");
            return _select(template) ?? throw new JsonException($"template \"{name}\" is not a {_kind}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            throw new NotSupportedException();
    }
}
