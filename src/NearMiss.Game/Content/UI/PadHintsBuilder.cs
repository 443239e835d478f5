using System.Numerics;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// Builds the pad hint bar and the pad's screen controls. The bar has its own canvas over every screen and the
/// full-screen advertisements (whose close button B presses), in the bottom right corner clear of the banner in
/// the bottom middle; it takes no pointer hits and stays hidden until a pad is used.
/// </summary>
public static class PadHintsBuilder
{
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private const int Slots = 4;
    private const float Height = 44;

    /// <summary>Above the full-screen advertisements, below the developer's debug views.</summary>
    public const int SortOrder = SimulatedAdvertising.FullScreenSortOrder + 50;

    public static PadControls Build(UiKit kit, SceneObject gameCanvas, UIMgr ui)
    {
        var canvas = kit.Canvas("PadHints", SortOrder);
        var bar = kit.Element("padHints", canvas.transform, BottomRight, new Vector2(200, Height), new Vector2(-16, -14));
        var back = kit.Image(bar, new Color(0.04f, 0.05f, 0.08f, 0.78f), Height * 0.5f);
        back.outlineColor = UiKit.PanelLine;
        back.outlineWidth = 1.5f;
        var hints = bar.AddComponent<UIPadHints>();
        hints.bar = bar.GetComponent<RectTransform>()!;
        hints.height = Height;
        hints.slots = new PadHintSlot[Slots];
        for (int i = 0; i < Slots; i++) hints.slots[i] = Slot(kit, bar.transform, i);
        bar.SetActive(false);

        var controls = gameCanvas.AddComponent<PadControls>();
        controls.ui = ui;
        controls.hints = hints;
        return controls;
    }

    private static PadHintSlot Slot(UiKit kit, Transform bar, int i)
    {
        var o = kit.Element("padHint" + i, bar, Left, new Vector2(120, Height), Vector2.Zero);
        var slot = o.AddComponent<PadHintSlot>();
        slot.rect = o.GetComponent<RectTransform>()!;
        var glyph = kit.Element("Glyph", o.transform, Left, new Vector2(30, 30), Vector2.Zero);
        slot.glyph = kit.Image(glyph, Color.white, 15);
        slot.glyph.outlineColor = new Color(1f, 1f, 1f, 0.35f);
        slot.glyph.outlineWidth = 1.5f;
        slot.glyphText = kit.Label("GlyphText", glyph.transform, "A", 18, Center, new Vector2(30, 30), Vector2.Zero, TextAlign.Center, UiKit.Text);
        slot.glyphText.bold = true;
        slot.glyphText.shadow = 1;
        // The letter fills its disc whatever size the disc is given.
        slot.glyphText.GetComponent<RectTransform>()!.Stretch();
        slot.caption = kit.Label("Caption", o.transform, "", 19, Left, new Vector2(100, Height), new Vector2(38, 0), TextAlign.Left, UiKit.Text);
        slot.caption.bold = true;
        return slot;
    }
}
