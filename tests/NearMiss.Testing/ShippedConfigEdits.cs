using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using NearMiss.Game.Content;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Testing;

/// <summary>
/// The shipped configuration with a few values changed, for tests of what the loader refuses. An edit is
/// "path=json", the path written as the loader's messages write it ("npc[2].npcList", "car[1].前进速度"); an index
/// one past the end of a list appends, and the value "~" (not for the first edit) removes the field. The first
/// edit's value is placed through a marker so the test learns, on its own, the line that value stands on in the
/// text it hands the loader.
/// </summary>
internal static class ShippedConfigEdits
{
    private const string Marker = "\"@@edited value@@\"";

    public static string shippedText => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "config.json"));

    /// <summary>The edited text and the line of the first edit's value.</summary>
    public static (string json, int line) Apply(params string[] edits)
    {
        var root = JsonNode.Parse(shippedText)!;
        string firstRaw = "";
        for (int i = 0; i < edits.Length; i++)
        {
            int eq = edits[i].IndexOf('=');
            string path = edits[i][..eq], raw = edits[i][(eq + 1)..];
            JsonNode? value;
            if (i == 0)
            {
                firstRaw = raw;
                value = JsonValue.Create(Marker.Trim('"'));
            }
            else if (raw == "~")
            {
                Remove(root, path);
                continue;
            }
            else value = JsonNode.Parse(raw);
            Set(root, path, value);
        }
        var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        int at = text.IndexOf(Marker, StringComparison.Ordinal);
        int line = 1 + text.AsSpan(0, at).Count('\n');
        return (text.Replace(Marker, firstRaw, StringComparison.Ordinal), line);
    }

    private static void Set(JsonNode root, string path, JsonNode? value)
    {
        var steps = Steps(path);
        var node = Parent(root, steps);
        if (steps[^1] is int index)
        {
            var list = node.AsArray();
            if (index == list.Count) list.Add(value);
            else list[index] = value;
        }
        else node.AsObject()[(string)steps[^1]] = value;
    }

    private static void Remove(JsonNode root, string path)
    {
        var steps = Steps(path);
        Parent(root, steps).AsObject().Remove((string)steps[^1]);
    }

    private static JsonNode Parent(JsonNode root, List<object> steps)
    {
        JsonNode node = root;
        for (int i = 0; i < steps.Count - 1; i++)
            node = steps[i] is int k ? node.AsArray()[k]! : node.AsObject()[(string)steps[i]]!;
        return node;
    }

    /// <summary>"npc[2].npcList[1]" → "npc", 2, "npcList", 1.</summary>
    private static List<object> Steps(string path)
    {
        var steps = new List<object>();
        foreach (var part in path.Split('.'))
        {
            int b = part.IndexOf('[');
            steps.Add(b < 0 ? part : part[..b]);
            while (b >= 0)
            {
                int e = part.IndexOf(']', b);
                steps.Add(int.Parse(part[(b + 1)..e], System.Globalization.CultureInfo.InvariantCulture));
                b = part.IndexOf('[', e);
            }
        }
        return steps;
    }
}

/// <summary>The game's templates, built once on a headless host, to read whole configurations against.</summary>
public sealed class ShippedTemplates : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public ShippedTemplates()
    {
        using (_host.engine.BeginBuild())
            WorldTemplates.Build(_host.engine, new ContentMaterials(), registry);
    }

    public TemplateRegistry registry { get; } = new();

    public void Dispose() => _host.engine.log.Dispose();
}
