using System.Text;
using NearMiss.Game.Content;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Fuzz.Targets;

/// <summary>
/// The game configuration read and validated against the shipped templates, as the game's start and the rank
/// service's --config check do; <see cref="ContentException"/> is the clean refusal.
/// </summary>
public static class ConfigTarget
{
    public static Action<byte[]> Prepare()
    {
        // The templates are built once: building them is what the game does before it reads its configuration.
        var host = HeadlessHost.Create(logToStderr: false);
        var templates = new TemplateRegistry();
        using (host.engine.BeginBuild())
            WorldTemplates.Build(host.engine, new ContentMaterials(), templates);
        return bytes =>
        {
            try { ConfigLoader.Parse(Encoding.UTF8.GetString(bytes), "fuzz.json", templates); }
            catch (ContentException) { }
        };
    }
}
