using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// The hint bar in a bottom corner of the window while the pad is the input in use: one slot per pad button that
/// does something on the screen, a round button glyph (or the START pill) and a caption. The slots are filled and
/// placed again only when what they show changes.
/// </summary>
public sealed class UIPadHints : Component
{
    /// <summary>The bar's own rectangle (this object, the backdrop); its children are the slots.</summary>
    public RectTransform bar = null!;
    public PadHintSlot[] slots = Array.Empty<PadHintSlot>();
    public float captionSize = 19;
    public float height = 44;

    private PadScreen? _screen;
    private UIButton? _primary;
    private int _primaryVersion = -1;
    private int _mask = -1;
    private bool _shown;

    /// <summary>The captions on show, in order (for tests and reports); empty while the bar is hidden.</summary>
    public int shownCount { get; private set; }

    public string Caption(int i) => slots[i].caption.text;
    public PadButton Button(int i) => slots[i].button;

    /// <summary>
    /// Shows the bar for a screen: A with <paramref name="primaryCaption"/> (the primary button's, if one shows),
    /// then each binding whose mask bit is set. Null screen: hidden.
    /// </summary>
    public void Show(PadScreen? screen, UIButton? primary, int mask, string? primaryCaption = null)
    {
        bool shown = screen != null && (primary != null || mask != 0);
        int version = primary?.label?.version ?? 0;
        if (shown == _shown && (!shown || (screen == _screen && primary == _primary && version == _primaryVersion && mask == _mask))) return;
        _shown = shown;
        _screen = screen;
        _primary = primary;
        _primaryVersion = version;
        _mask = mask;
        bar.sceneObject.SetActive(shown);
        shownCount = 0;
        if (!shown) return;
        if (primary == null) primaryCaption = null;
        else primaryCaption ??= primary.label != null ? primary.label.text : "OK";
        if (primaryCaption != null) Fill(PadButton.A, primaryCaption);
        var bindings = screen!.bindings;
        for (int i = 0; i < bindings.Length && shownCount < slots.Length; i++)
        {
            // A binding that does what A does (BACK while BACK is the primary button) is not said twice.
            if ((mask & (1 << i)) == 0 || bindings[i].caption == primaryCaption) continue;
            Fill(bindings[i].button, bindings[i].caption);
        }
        for (int i = shownCount; i < slots.Length; i++) slots[i].sceneObject.SetActive(false);
        Place();
    }

    private void Fill(PadButton button, string caption)
    {
        if (shownCount >= slots.Length) return;
        var slot = slots[shownCount++];
        slot.sceneObject.SetActive(true);
        slot.Set(button, caption, captionSize, height);
    }

    /// <summary>Lays the shown slots out from the left, then sizes the bar round them (its anchor keeps it in its corner).</summary>
    private void Place()
    {
        const float padding = 14, gap = 22;
        float x = padding;
        for (int i = 0; i < shownCount; i++)
        {
            var slot = slots[i];
            slot.rect.Place(new Vector2(0f, 0.5f), new Vector2(slot.width, height), new Vector2(x, 0), new Vector2(0f, 0.5f));
            x += slot.width + gap;
        }
        float width = x - gap + padding;
        bar.sizeDelta = new Vector2(width, height);
        // A bar too wide for the corner beside the banner sits just above the banner's top instead.
        bool clear = width <= CornerRoom;
        bar.anchoredPosition = new Vector2(-RightMargin, clear ? -BottomMargin : -(BottomMargin + SimulatedAdvertising.BannerHeight + 8));
    }

    private const float RightMargin = 16, BottomMargin = 14;
    // From the banner's right end (plus a gap) to the bar's right edge on the 1280-wide reference canvas.
    private const float CornerRoom = (1280 - SimulatedAdvertising.BannerWidth) / 2 - RightMargin - 8;
}

/// <summary>One hint of the bar: the pad button's glyph (a coloured disc with its letter, or a pill for Start, Back and the d-pad) and its caption.</summary>
public sealed class PadHintSlot : Component
{
    public RectTransform rect = null!;
    public UIImage glyph = null!;
    public UILabel glyphText = null!;
    public UILabel caption = null!;

    public PadButton button { get; private set; }
    public float width { get; private set; }

    /// <summary>Roughly how wide the bold caption font's capitals are, as a fraction of its size.</summary>
    public const float CharWidth = 0.62f;

    public void Set(PadButton b, string text, float captionSize, float height)
    {
        button = b;
        var (letter, colour, glyphWidth) = Look(b);
        float glyphHeight = height - 14;
        float w = glyphWidth > 0 ? glyphWidth : glyphHeight;
        var g = glyph.sceneObject.GetComponent<RectTransform>()!;
        g.Place(new Vector2(0f, 0.5f), new Vector2(w, glyphHeight), Vector2.Zero, new Vector2(0f, 0.5f));
        glyph.color = colour;
        glyph.cornerRadius = glyphHeight * 0.5f;
        glyphText.text = letter;
        glyphText.fontSize = glyphWidth > 0 ? 13 : 18;
        float captionWidth = text.Length * captionSize * CharWidth + 4;
        var c = caption.sceneObject.GetComponent<RectTransform>()!;
        c.Place(new Vector2(0f, 0.5f), new Vector2(captionWidth, height), new Vector2(w + 8, 0), new Vector2(0f, 0.5f));
        caption.text = text;
        caption.fontSize = captionSize;
        width = w + 8 + captionWidth;
    }

    /// <summary>The common pad colours: A green, B red, X blue, Y yellow; the middle buttons a grey pill with their name.</summary>
    private static (string letter, Color colour, float pillWidth) Look(PadButton b) => b switch
    {
        PadButton.A => ("A", Color.FromHex(0x3DBE4A), 0),
        PadButton.B => ("B", Color.FromHex(0xE0443A), 0),
        PadButton.X => ("X", Color.FromHex(0x2F7BE0), 0),
        PadButton.Y => ("Y", Color.FromHex(0xE8B21E), 0),
        PadButton.Start => ("START", new Color(0.34f, 0.36f, 0.42f), 62),
        PadButton.Back => ("BACK", new Color(0.34f, 0.36f, 0.42f), 56),
        PadButton.DpadUp or PadButton.DpadDown or PadButton.DpadLeft or PadButton.DpadRight => ("D-PAD", new Color(0.34f, 0.36f, 0.42f), 62),
        _ => (b.ToString(), new Color(0.34f, 0.36f, 0.42f), 70),
    };
}
