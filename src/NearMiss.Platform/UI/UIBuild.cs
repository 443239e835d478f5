using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// The plain steps every screen builder repeats: a canvas, an element placed in its parent, an image, a label and
/// an animator set up in one call each. The game's kit and the ad overlays add their own look on top.
/// </summary>
public static class UIBuild
{
    /// <summary>A canvas of its own, stretched over the window, drawn in <paramref name="sortOrder"/>.</summary>
    public static SceneObject Canvas(Engine engine, string name, int sortOrder)
    {
        var o = engine.CreateObject(name);
        o.AddComponent<UICanvas>().sortOrder = sortOrder;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>An empty element stretched over its parent.</summary>
    public static SceneObject Stretched(Engine engine, string name, Transform parent)
    {
        var o = engine.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>An element of <paramref name="size"/> at <paramref name="anchor"/> of its parent, moved by <paramref name="offset"/>.</summary>
    public static SceneObject Element(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var o = engine.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, size, offset);
        return o;
    }

    public static UIImage Image(SceneObject o, Color color, float radius, bool raycast)
    {
        var img = o.AddComponent<UIImage>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = raycast;
        return img;
    }

    public static UILabel Label(SceneObject o, string text, float size, TextAlign align, Color color, float shadow)
    {
        var l = o.AddComponent<UILabel>();
        l.text = text;
        l.fontSize = size;
        l.alignment = align;
        l.color = color;
        l.shadow = shadow;
        return l;
    }

    public static UIAnimator Animate(SceneObject o, UIClip clip, float duration, bool loop)
    {
        var a = o.AddComponent<UIAnimator>();
        a.clip = clip;
        a.duration = duration;
        a.loop = loop;
        return a;
    }
}
