/*
 * Creates the scene objects, images, labels and buttons that the ad overlays are made of, all
 * through UIBuild and the one engine handed to the constructor. Element places an object, then
 * Image or Label gives it something to draw; Box, Panel, AdTag, CloseButton and Pill are built
 * from those steps with fixed styling. The kit keeps no list of what it makes, so the caller holds
 * the returned objects, attaches the listeners and shows or hides the result. Its only state is
 * the engine, so separate kits over one engine give the same look.
 */
using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// Builds the ad overlays' elements in one look: a near-black backdrop, dark panels with a hairline edge, the
/// network's gold "AD" mark and white text.
/// </summary>
internal sealed class OverlayKit
{
    public static readonly Color Gold = Color.FromHex(0xFFC233);
    public static readonly Color PanelColor = new(0.07f, 0.08f, 0.11f, 0.96f);
    public static readonly Color Line = new(1f, 1f, 1f, 0.16f);
    public static readonly Color Text = new(0.97f, 0.97f, 0.97f);
    public static readonly Color TextDim = new(0.7f, 0.73f, 0.8f);
    public static readonly Color Ink = new(0.1f, 0.08f, 0.04f);
    /// <summary>
    /// Anchors are fractions of the parent with Y growing downward: 0 is the top edge, 1 the
    /// bottom. Offsets follow the same direction, so a negative Y moves an element up.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    private readonly Engine _engine;

    public OverlayKit(Engine engine) { _engine = engine; }

    public void Log(string line) => _engine.log.Info(line);

    /// <summary>A canvas of its own over the game's screens, hidden until shown.</summary>
    public SceneObject Canvas(string name, int sortOrder) => UIBuild.Canvas(_engine, name, sortOrder);

    public SceneObject Stretch(string name, Transform parent) => UIBuild.Stretched(_engine, name, parent);

    public SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset)
        => UIBuild.Element(_engine, name, parent, anchor, size, offset);

    public UIImage Image(SceneObject o, Color color, float radius = 0, bool raycast = false)
        => UIBuild.Image(o, color, radius, raycast);

    /// <summary>
    /// Leaves raycast at its default of false, so a box is decoration; call Image with raycast:
    /// true for a surface that must take the pointer.
    /// </summary>
    public UIImage Box(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, Color color, float radius = 0)
        => Image(Element(name, parent, anchor, size, offset), color, radius);

    public SceneObject Panel(string name, Transform parent, Vector2 size, Vector2 offset, float radius = 22)
    {
        var o = Element(name, parent, Center, size, offset);
        var img = Image(o, PanelColor, radius, raycast: true);
        img.outlineColor = Line;
        img.outlineWidth = 1.5f;
        return o;
    }

    /// <summary>
    /// A null color means Text, since a Color field cannot be a default parameter value.
    /// </summary>
    public UILabel Label(string name, Transform parent, string text, float size, Vector2 anchor, Vector2 box, Vector2 offset,
        TextAlign align = TextAlign.Center, Color? color = null, bool bold = false)
    {
        // The last argument is the shadow, chosen by size: 54 gets 2, 22 gets 1. Callers wanting
        // another depth set shadow on the returned label.
        var l = UIBuild.Label(Element(name, parent, anchor, box, offset), text, size, align, color ?? Text, size >= 30 ? 2 : 1);
        l.bold = bold;
        return l;
    }

    /// <summary>The gold "AD" mark every ad carries.</summary>
    public void AdTag(Transform parent, Vector2 anchor, Vector2 offset)
    {
        var tag = Element("AdTag", parent, anchor, new Vector2(46, 26), offset);
        Image(tag, Gold, 5);
        var l = Label("AdTagText", tag.transform, "AD", 17, Center, new Vector2(46, 26), Vector2.Zero, TextAlign.Center, Ink, bold: true);
        l.shadow = 0;
    }

    /// <summary>A round button with a cross, lightened under the pointer and darkened while pressed.</summary>
    public UIButton CloseButton(string name, Transform parent, Vector2 anchor, Vector2 offset, float size = 48)
    {
        var o = Element(name, parent, anchor, new Vector2(size, size), offset);
        // Half the side as corner radius turns the square into a circle: 48 gives 24.
        var img = Image(o, new Color(0.18f, 0.2f, 0.26f, 0.96f), size * 0.5f, raycast: true);
        img.outlineColor = new Color(1f, 1f, 1f, 0.55f);
        img.outlineWidth = 2f;
        var b = o.AddComponent<UIButton>();
        b.targetGraphic = img;
        // The tint acts on the same image the button uses as its target graphic, so keep both
        // pointing at img.
        o.AddComponent<HoverTint>().target = img;
        var cross = Label(name + "Cross", o.transform, "\u2715", size * 0.5f, Center, new Vector2(size, size), new Vector2(0, -1), TextAlign.Center, Text, bold: true);
        cross.shadow = 0;
        b.label = cross;
        return b;
    }

    /// <summary>A pill button with a caption (the ads' call to action).</summary>
    public UIButton Pill(string name, Transform parent, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Color fill, Color ink)
    {
        var o = Element(name, parent, anchor, size, offset);
        // Half the height rounds the ends fully: a pill 60 high gets radius 30 and a caption of
        // size 25.2.
        var img = Image(o, fill, size.Y * 0.5f, raycast: true);
        img.outlineColor = new Color(1f, 1f, 1f, 0.5f);
        img.outlineWidth = 2f;
        var b = o.AddComponent<UIButton>();
        b.targetGraphic = img;
        o.AddComponent<HoverTint>().target = img;
        var l = Label(name + "Caption", o.transform, caption, size.Y * 0.42f, Center, size, Vector2.Zero, TextAlign.Center, ink, bold: true);
        l.shadow = 0;
        b.label = l;
        return b;
    }

    public UIAnimator Animate(SceneObject o, UIClip clip, float duration, bool loop = false)
        => UIBuild.Animate(o, clip, duration, loop);
}
