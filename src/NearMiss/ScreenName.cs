using NearMiss.Platform;

namespace NearMiss;

/// <summary>Names the screen the player sees on top: the top-most visible full-screen view or overlay.</summary>
public static class ScreenName
{
    /// <summary>
    /// Walks the canvases from the top-most down and, in each, the screens (full-screen children) from the last
    /// drawn back; the first visible one names the screen. A canvas that is itself a full-screen layer counts as one.
    /// </summary>
    public static string Topmost(Engine engine)
    {
        var canvases = new List<UICanvas>();
        foreach (var root in engine.roots) Collect(root, canvases);
        // Stable: equal sort orders keep scene order, and the later one draws on top.
        var ordered = canvases.Select((c, i) => (c, i)).OrderByDescending(t => t.c.sortOrder).ThenByDescending(t => t.i);
        foreach (var (canvas, _) in ordered)
        {
            var t = canvas.transform;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var o = t.GetChild(i).sceneObject;
                if (o.activeInHierarchy && IsFullScreen(o)) return o.name;
            }
        }
        return "none";
    }

    private static void Collect(SceneObject o, List<UICanvas> into)
    {
        if (!o.activeInHierarchy) return;
        var c = o.GetComponent<UICanvas>();
        if (c != null && c.enabled) { into.Add(c); return; }
        for (int i = 0; i < o.transform.childCount; i++) Collect(o.transform.GetChild(i).sceneObject, into);
    }

    private static bool IsFullScreen(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        return rt != null && rt.anchorMin == System.Numerics.Vector2.Zero && rt.anchorMax == System.Numerics.Vector2.One
               && rt.sizeDelta.X >= 0 && rt.sizeDelta.Y >= 0;
    }
}
