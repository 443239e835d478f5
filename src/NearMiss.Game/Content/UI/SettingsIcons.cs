using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>The settings screen's own icons, painted in code as white masks: step and arrow glyphs and the section marks.</summary>
public sealed class SettingsIcons
{
    public readonly Texture minus = Paint("icon-minus", p => p.Add(IconPainter.Line(16, 32, 48, 32, 8)));
    public readonly Texture plus = Paint("icon-plus", p => p.Add(IconPainter.Line(16, 32, 48, 32, 8)).Add(IconPainter.Line(32, 16, 32, 48, 8)));
    public readonly Texture left = Paint("icon-chevron-left",
        p => p.Add(IconPainter.Line(38, 16, 24, 32, 8)).Add(IconPainter.Line(24, 32, 38, 48, 8)));
    public readonly Texture right = Paint("icon-chevron-right",
        p => p.Add(IconPainter.Line(26, 16, 40, 32, 8)).Add(IconPainter.Line(40, 32, 26, 48, 8)));

    /// <summary>A screen on a stand.</summary>
    public readonly Texture display = Paint("icon-display", p => p
        .Add(IconPainter.Box(4, 10, 60, 46, 5)).Cut(IconPainter.Box(10, 16, 54, 40, 2))
        .Add(IconPainter.Box(28, 45, 36, 54)).Add(IconPainter.Box(18, 52, 46, 58, 3)));

    /// <summary>A steering wheel: rim, hub and three spokes.</summary>
    public readonly Texture wheel = Paint("icon-wheel", p => p
        .Add(IconPainter.Ring(32, 32, 24, 7)).Add(IconPainter.Circle(32, 32, 7))
        .Add(IconPainter.Line(10, 30, 54, 30, 6)).Add(IconPainter.Line(32, 32, 32, 54, 6)));

    /// <summary>A crescent moon: calm.</summary>
    public readonly Texture calm = Paint("icon-calm", p => p
        .Add(IconPainter.Circle(30, 34, 24)).Cut(IconPainter.Circle(42, 24, 20)));

    private static Texture Paint(string name, Action<IconPainter> draw)
    {
        var p = new IconPainter();
        draw(p);
        return p.ToTexture(name);
    }
}
