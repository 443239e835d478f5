using System.Numerics;

namespace NearMiss.Platform;

/// <summary>Marks the components that take part in UI layout and drawing (their objects are UI elements).</summary>
internal interface IUIElement
{
}

/// <summary>
/// One element of a canvas as the UI system keeps it between frames: its widget components, found once when
/// the canvas's tree is read, the end of its subtree in the flat depth-first list, and what the last layout saw
/// and made of it (so a frame in which nothing changed costs a comparison per visible element).
/// </summary>
internal sealed class UINode
{
    public SceneObject obj = null!;
    public RectTransform? rt;
    public UIImage? img;
    public UILabel? label;
    public UIAnimator? anim;
    public UIButton? btn;
    public bool clickable;
    /// <summary>Index just past this element's last descendant.</summary>
    public int end;

    // What the last layout saw.
    public bool active, imageOn, textOn, hit;
    public Vector2 anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta;
    public float animScale, animAlpha, animOffset;
    public RectF parentRect;
    public float parentAlpha;

    // What it made.
    public RectF rect;
    public float alpha;
    public int imageCmd, textCmd, hitIndex;

    public void Read(SceneObject o)
    {
        obj = o;
        rt = o.GetComponent<RectTransform>();
        img = o.GetComponent<UIImage>();
        label = o.GetComponent<UILabel>();
        anim = o.GetComponent<UIAnimator>();
        btn = o.GetComponent<UIButton>();
        clickable = btn != null || o.GetComponent<UIToggle>() != null;
        active = false;
        imageCmd = textCmd = hitIndex = -1;
    }

    public void Clear()
    {
        obj = null!;
        rt = null;
        img = null;
        label = null;
        anim = null;
        btn = null;
    }

    public bool ImageOn => img != null && img.enabled;
    public bool TextOn => label != null && label.enabled && label.chars.Length > 0;

    /// <summary>Takes pointer hits when visible enough.</summary>
    public bool Target(float a) =>
        a > 0.01f && ((img != null && img.enabled && img.raycastTarget) || (label != null && label.raycastTarget) || clickable);

    /// <summary>Whether the element's own placement or animation differs from what the last layout used.</summary>
    public bool InputsChanged()
    {
        if (rt != null && (rt.anchorMin != anchorMin || rt.anchorMax != anchorMax || rt.pivot != pivot
                           || rt.anchoredPosition != anchoredPosition || rt.sizeDelta != sizeDelta)) return true;
        AnimValues(out float s, out float a, out float y);
        return s != animScale || a != animAlpha || y != animOffset;
    }

    public void AnimValues(out float scale, out float alphaMul, out float offsetY)
    {
        if (anim != null && anim.enabled) { scale = anim.scale; alphaMul = anim.alpha; offsetY = anim.offsetY; }
        else { scale = 1f; alphaMul = 1f; offsetY = 0f; }
    }

    /// <summary>Places the element inside its parent's rectangle (reference units) and remembers what it used.</summary>
    public void Place(RectF parent, float inheritedAlpha)
    {
        parentRect = parent;
        parentAlpha = inheritedAlpha;
        if (rt != null)
        {
            anchorMin = rt.anchorMin; anchorMax = rt.anchorMax; pivot = rt.pivot;
            anchoredPosition = rt.anchoredPosition; sizeDelta = rt.sizeDelta;
        }
        var r = rt != null ? rt.Layout(parent) : parent;
        AnimValues(out animScale, out animAlpha, out animOffset);
        float a = inheritedAlpha;
        if (anim != null && anim.enabled)
        {
            float cx = r.x + r.width * 0.5f, cy = r.y + r.height * 0.5f + animOffset;
            r = new RectF(cx - r.width * animScale * 0.5f, cy - r.height * animScale * 0.5f, r.width * animScale, r.height * animScale);
            a *= animAlpha;
        }
        rect = r;
        alpha = a;
    }
}
