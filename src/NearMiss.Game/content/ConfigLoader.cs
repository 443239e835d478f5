/*
 * Reading, deserializing and checking happen in sequence: Load turns file errors into
 * ContentException and hands the text to Parse, which deserializes it, then runs Check on the
 * result. Template names are looked up while the JSON is being read, so the registry must already
 * be filled, as WorldTemplates.Build does. The nested converters report bad values by throwing
 * JsonException, which Parse catches and Describe rewrites into one line. Check runs on the
 * finished object, where no reader position is left, so it asks LineOf to scan the text again.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// Reads content/config.json into a <see cref="GameConfig"/>: the field names are the JSON keys, templates are
/// given by name and resolved against the scene's templates, colours are [r, g, b, a] arrays. Anything it cannot
/// use stops start-up with a <see cref="ContentException"/> naming the file, the line and the field.
/// </summary>
public static class ConfigLoader
{
    public static GameConfig Load(string path, TemplateRegistry templates)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            throw new ContentException($"configuration file not found: {Path.GetFullPath(path)}");
        }
        catch (DirectoryNotFoundException)
        {
            throw new ContentException($"configuration file not found: {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Both exception types caught above derive from IOException, so their clauses must
            // stay ahead of this one to keep the "not found" message.
            throw new ContentException($"cannot read configuration file {Path.GetFullPath(path)}: {e.Message}");
        }
        return Parse(json, path, templates);
    }

    public static GameConfig Parse(string json, string source, TemplateRegistry templates)
    {
        // System.Text.Json skips public fields unless IncludeFields is set. Disallow turns a
        // misspelled key into an error instead of a silently kept default, and Strict rejects
        // numbers written in quotes.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            NumberHandling = JsonNumberHandling.Strict,
        };
        options.Converters.Add(new ColorConverter());
        // The serializer picks a converter by the member's declared type, so each type that a
        // template name may fill needs its own registration and its own way to get from the
        // template to that type.
        options.Converters.Add(new TemplateConverter<SceneObject>(templates, t => t));
        options.Converters.Add(new TemplateConverter<Transform>(templates, t => t.transform));
        options.Converters.Add(new TemplateConverter<NpcController>(templates, t => t.GetComponent<NpcController>()));
        GameConfig? cfg;
        try
        {
            cfg = JsonSerializer.Deserialize<GameConfig>(json, options);
        }
        catch (JsonException e)
        {
            throw new ContentException(Describe(source, e), e);
        }
        // Only the JSON literal null gets here; an empty file already fails as a JsonException.
        if (cfg == null) throw new ContentException($"{source}: line 1: the file holds no configuration object");
        Check(cfg, json, source);
        return cfg;
    }

    /// <summary>Checks that keep the game from failing later on an impossible value.</summary>
    private static void Check(GameConfig cfg, string json, string source)
    {
        if (cfg.car.Length == 0)
            throw new ContentException($"{source}: line {LineOf(json, "car")}: field \"car\": at least one car must be configured");
        // A null entry is valid JSON and passes deserialization. For [{...}, null] the message
        // names car[1], but the line is that of the "car" key.
        for (int i = 0; i < cfg.car.Length; i++)
            if (cfg.car[i] == null)
                throw new ContentException($"{source}: line {LineOf(json, "car")}: field \"car[{i}]\": a car entry is null");
    }

    private static string Describe(string source, JsonException e)
    {
        long line = (e.LineNumber ?? 0) + 1;
        // A path such as $.car[1].speed becomes car[1].speed.
        string field = string.IsNullOrEmpty(e.Path) ? "(top level)" : e.Path!.TrimStart('$', '.');
        string reason = e.Message;
        // The library can append path and position to its message. Cutting at " Path: " drops all
        // of that; the second cut handles a message that has a position but no path.
        int cut = reason.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0) reason = reason[..cut];
        cut = reason.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (cut >= 0) reason = reason[..cut];
        reason = reason.Replace("NearMiss.Game.", "", StringComparison.Ordinal).TrimEnd();
        return $"{source}: line {line}: field \"{field}\": {reason}";
    }

    /// <summary>1-based line of the first property with this name, or 1.</summary>
    private static int LineOf(string json, string property)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        // These options must accept the same comments and trailing commas as Parse, or the scan
        // would throw on a file that has just loaded.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals(property))
            {
                int line = 1;
                for (long i = 0; i < reader.TokenStartIndex && i < bytes.Length; i++) if (bytes[i] == (byte)'\n') line++;
                return line;
            }
        }
        return 1;
    }

    /// <summary>A colour as [r, g, b] or [r, g, b, a], floats in 0..1.</summary>
    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException("a colour is an array [r, g, b] or [r, g, b, a] of numbers from 0 to 1");
            Span<float> c = stackalloc float[4];
            // Alpha starts opaque, so [0.2, 0.4, 0.6] yields (0.2, 0.4, 0.6, 1).
            c[3] = 1f;
            int n = 0;
            // The loop ends on the closing bracket, where the serializer expects a converter to
            // leave the reader. A fifth element is refused before it could be written past the
            // span.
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

        public TemplateConverter(TemplateRegistry templates, Func<SceneObject, T?> select)
        {
            _templates = templates;
            _select = select;
        }

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException("a template is given by its name, as a string");
            var name = reader.GetString()!;
            if (!_templates.TryGet(name, out var template))
                throw new JsonException($"no template named \"{name}\"");
            // A template that exists but lacks the wanted part makes the selector return null, for
            // example "CheckpointRamps" where an NpcController is expected.
            return _select(template) ?? throw new JsonException($"template \"{name}\" is not a {typeof(T).Name}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            throw new NotSupportedException();
    }
}
