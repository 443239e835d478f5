/*
 * Creates the basic interface elements in one shared style, so that the screen builders only
 * supply names, places and texts. The simple helpers hand the kit's engine or an existing object
 * to UIBuild, and the panel, button and bar are composed from those helpers. The static colours
 * form the common palette, which UiKitIcons also uses when it extends the button with an icon.
 * Elements are placed by an anchor on the parent, a size and an offset.
 */
using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>Builds the game's UI elements with one consistent look: dark glass panels, warm accent, white text.</summary>
public sealed class UiKit
{
    public static readonly Color Accent = Color.FromHex(0xFFB400);
    public static readonly Color AccentDark = Color.FromHex(0xC77700);
    /// <summary>
    /// An alpha of 0.82 lets a little of what lies behind the panel show through.
    /// </summary>
    public static readonly Color Panel = new(0.06f, 0.07f, 0.1f, 0.82f);
    /// <summary>
    /// A faint white line, used as the outline of panels and of buttons that are not primary.
    /// </summary>
    public static readonly Color PanelLine = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Secondary = new(0.16f, 0.18f, 0.24f, 0.95f);
    public static readonly Color Text = new(0.97f, 0.97f, 0.97f);
    public static readonly Color TextDim = new(0.72f, 0.75f, 0.82f);
    public static readonly Color Danger = Color.FromHex(0xE8413C);
    public static readonly Color Cool = Color.FromHex(0x3FA7FF);

    private readonly Engine _engine;

    public UiKit(Engine engine) { _engine = engine; }

    public SceneObject Canvas(string name, int sortOrder) => UIBuild.Canvas(_engine, name, sortOrder);

    /// <summary>An empty element stretched over its parent (a screen's root).</summary>
    public SceneObject Layer(string name, Transform parent) => UIBuild.Stretched(_engine, name, parent);

    public SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset)
        => UIBuild.Element(_engine, name, parent, anchor, size, offset);

    public UIImage Image(SceneObject o, Color color, float radius = 0, bool raycast = false)
        => UIBuild.Image(o, color, radius, raycast);

    public SceneObject PanelAt(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, float radius = 18)
    {
        var o = Element(name, parent, anchor, size, offset);
        // Unlike a plain image, a panel takes raycasts.
        var img = Image(o, Panel, radius, raycast: true);
        img.outlineColor = PanelLine;
        img.outlineWidth = 1.5f;
        return o;
    }

    /// <summary>
    /// A null colour means the standard text colour, since a static field cannot be a default
    /// argument. The last value passed on steps up with size: 39 gives 2 and 40 gives 3.
    /// </summary>
    public UILabel Label(string name, Transform parent, string text, float size, Vector2 anchor, Vector2 box, Vector2 offset,
        TextAlign align = TextAlign.Center, Color? color = null)
        => UIBuild.Label(Element(name, parent, anchor, box, offset), text, size, align, color ?? Text, size >= 40 ? 3 : 2);

    /// <summary>A rounded button with a centred caption; the object is named as the field that holds the button.</summary>
    public UIButton Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 size, Vector2 offset,
        bool primary = false, float fontSize = 28)
    {
        var o = Element(name, parent, anchor, size, offset);
        // A radius of half the height rounds the ends fully: a button 68 high gets 34.
        var img = Image(o, primary ? Accent : Secondary, size.Y * 0.5f, raycast: true);
        img.outlineColor = primary ? new Color(1f, 0.9f, 0.6f, 0.9f) : PanelLine;
        img.outlineWidth = primary ? 2.5f : 1.5f;
        var btn = o.AddComponent<UIButton>();
        btn.isPrimary = primary;
        btn.targetGraphic = img;
        // The caption's box starts as large as the button, which centres the text. IconButton
        // later narrows that box through btn.label, so the label has to be set before the button
        // is returned.
        var cap = Label(name + "Caption", o.transform, caption, fontSize, new Vector2(0.5f, 0.5f), size, Vector2.Zero,
            TextAlign.Center, primary ? new Color(0.12f, 0.08f, 0.02f) : Text);
        // Replaces the shadow chosen by Label: the dark caption on the accent colour gets none.
        cap.shadow = primary ? 0 : 2;
        cap.bold = true;
        btn.label = cap;
        return btn;
    }

    /// <summary>A horizontal bar: a dark track and a coloured fill image whose fill amount the game sets.</summary>
    public UIImage Bar(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, Color fill)
    {
        // The track carries the position and the fill is its child, so moving or hiding the whole
        // bar means acting on the track, the parent of the returned image.
        var track = Element(name + "Track", parent, anchor, size, offset);
        var t = Image(track, new Color(0, 0, 0, 0.45f), size.Y * 0.5f);
        t.outlineColor = new Color(1, 1, 1, 0.18f);
        t.outlineWidth = 1;
        // Taking 4 off each dimension leaves a 2-wide rim of track all round. A bar of 200 by 20
        // gets a fill of 196 by 16 with radius 8; the height must be above 4 for any fill to
        // remain.
        var f = Element(name, track.transform, new Vector2(0.5f, 0.5f), size - new Vector2(4, 4), Vector2.Zero);
        var img = Image(f, fill, (size.Y - 4) * 0.5f);
        img.fillMethod = FillMethod.Horizontal;
        // The bar starts full until its owner sets another amount.
        img.fillAmount = 1f;
        return img;
    }

    public UIAnimator Animate(SceneObject o, UIClip clip, float duration, bool loop = false)
        => UIBuild.Animate(o, clip, duration, loop);
}
