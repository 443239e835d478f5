using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Testing;

/// <summary>Builds small UI trees on the 1280×720 reference canvas.</summary>
internal static class UiScene
{
    public static SceneObject Canvas(Engine e, int sortOrder = 0, string name = "Canvas")
    {
        var o = e.CreateObject(name);
        o.AddComponent<UICanvas>().sortOrder = sortOrder;
        return o;
    }

    /// <summary>An element whose centre sits at a point of the parent, in reference units from its top-left.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        var o = parent.engine.CreateObject(name, parent.transform);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, size, center, new Vector2(0.5f, 0.5f));
        return o;
    }

    public static UIImage Image(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        return Element(parent, name, center, size).AddComponent<UIImage>();
    }

    public static UIButton Button(SceneObject parent, string name, Vector2 center, Vector2? size = null, bool primary = false)
    {
        var o = Element(parent, name, center, size ?? new Vector2(200, 80));
        var img = o.AddComponent<UIImage>();
        var b = o.AddComponent<UIButton>();
        b.targetGraphic = img;
        b.isPrimary = primary;
        return b;
    }

    public static UIToggle Toggle(SceneObject parent, string name, Vector2 center, UIToggleGroup? group = null)
    {
        // Built in a scope, so the toggle's created hook sees its check mark.
        using var build = parent.engine.BeginBuild();
        var o = Element(parent, name, center, new Vector2(60, 60));
        o.AddComponent<UIImage>();
        var t = o.AddComponent<UIToggle>();
        var check = Element(o, name + "Check", new Vector2(30, 30), new Vector2(40, 40));
        t.graphic = check.AddComponent<UIImage>();
        t.graphic.raycastTarget = false;
        t.group = group;
        return t;
    }
}
