using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// Lays out every active canvas on the 1280×720 reference canvas scaled to the window, builds the frame's
/// draw list, answers hit tests top-most first, and turns pointer presses and the primary keys into clicks.
/// </summary>
public sealed class UISystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly Engine _engine;
    private readonly List<UIDrawCommand> _commands = new();
    private readonly List<UICanvas> _canvases = new();
    private readonly List<SceneObject> _hitTargets = new();
    private readonly List<RectF> _hitRects = new();
    private UIButton? _pressedButton;
    private UIToggle? _pressedToggle;
    private float _scale = 1f;

    internal UISystem(Engine engine) { _engine = engine; }

    /// <summary>Window pixels per reference unit.</summary>
    public float scale => _scale;
    public IReadOnlyList<UIDrawCommand> commands => _commands;

    /// <summary>Clicks made this session, by button object name (for reports and tests).</summary>
    public int clickCount { get; private set; }

    /// <summary>Lays out the UI and rebuilds the draw list; runs each frame before drawing and at input time.</summary>
    public void Layout()
    {
        int w = _engine.input.screenWidth, h = _engine.input.screenHeight;
        _scale = MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
        if (_scale <= 0) _scale = 1f;
        _commands.Clear();
        _hitTargets.Clear();
        _hitRects.Clear();
        _canvases.Clear();
        var roots = _engine.roots;
        for (int i = 0; i < roots.Count; i++) CollectCanvases(roots[i]);
        // Ascending sort order, stable for equal values.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var k = _canvases[i]; int j = i - 1;
            while (j >= 0 && _canvases[j].sortOrder > k.sortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = k;
        }
        var root = new RectF(0, 0, w / _scale, h / _scale);
        foreach (var c in _canvases) Visit(c.sceneObject, root, 1f);
    }

    private void CollectCanvases(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        var c = o.GetComponent<UICanvas>();
        if (c != null && c.enabled) { _canvases.Add(c); return; }
        var kids = o.transform.children;
        for (int i = 0; i < kids.Count; i++) CollectCanvases(kids[i].sceneObject);
    }

    private void Visit(SceneObject o, RectF parentRect, float alpha)
    {
        if (!o.activeInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        var rect = rt != null ? rt.Layout(parentRect) : parentRect;
        var anim = o.GetComponent<UIAnimator>();
        if (anim != null && anim.enabled)
        {
            float s = anim.scale;
            float cx = rect.x + rect.width * 0.5f, cy = rect.y + rect.height * 0.5f + anim.offsetY;
            rect = new RectF(cx - rect.width * s * 0.5f, cy - rect.height * s * 0.5f, rect.width * s, rect.height * s);
            alpha *= anim.alpha;
        }
        var px = ToPixels(rect);
        if (rt != null) rt.screenRect = px;

        var img = o.GetComponent<UIImage>();
        if (img != null && img.enabled)
        {
            var btn = o.GetComponent<UIButton>();
            var col = img.color;
            if (btn != null && btn.targetGraphic == img)
            {
                if (!btn.interactable) col = col.Scaled(0.55f);
                else if (btn.isPressed) col = col.Scaled(0.8f);
            }
            _commands.Add(new UIDrawCommand
            {
                kind = UIDrawKind.Image, rect = px, color = col.WithAlpha(col.a * alpha), texture = img.texture,
                fillAmount = img.fillAmount, fillMethod = img.fillMethod, cornerRadius = img.cornerRadius * _scale,
                outlineColor = img.outlineColor.WithAlpha(img.outlineColor.a * alpha), outlineWidth = img.outlineWidth * _scale,
                source = o,
            });
        }
        var label = o.GetComponent<UILabel>();
        if (label != null && label.enabled && label.chars.Length > 0)
        {
            _commands.Add(new UIDrawCommand
            {
                kind = UIDrawKind.Text, rect = px, color = label.color.WithAlpha(label.color.a * alpha), label = label,
                fontSize = label.fontSize * _scale, alignment = label.alignment, shadow = label.shadow * _scale, source = o,
            });
        }
        bool target = (img != null && img.enabled && img.raycastTarget) || (label != null && label.raycastTarget)
                      || o.GetComponent<UIButton>() != null || o.GetComponent<UIToggle>() != null;
        if (target && alpha > 0.01f) { _hitTargets.Add(o); _hitRects.Add(px); }

        var kids = o.transform.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].sceneObject, rect, alpha);
    }

    private RectF ToPixels(RectF r) => new(r.x * _scale, r.y * _scale, r.width * _scale, r.height * _scale);

    /// <summary>The top-most element under a window-pixel point that takes pointer hits, or none.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        for (int i = _hitTargets.Count - 1; i >= 0; i--)
        {
            var o = _hitTargets[i];
            if (_hitRects[i].Contains(point.X, point.Y) && o.activeInHierarchy) return o;
        }
        return null;
    }

    private static T? FindUp<T>(SceneObject? o) where T : class
    {
        for (var t = o?.transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Input step: presses and releases on buttons and toggles become clicks; Enter/Space click the primary button.</summary>
    internal void ProcessInput()
    {
        var input = _engine.input;
        bool enterOrSpace = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        // Hit tests use this frame's layout: the last one may be at another window size, or there may be none yet.
        if (input.pointerPressed || input.pointerReleased || enterOrSpace) Layout();
        if (input.pointerPressed)
        {
            var hit = HitTest(input.pointerPosition);
            _pressedButton = FindUp<UIButton>(hit);
            _pressedToggle = _pressedButton == null ? FindUp<UIToggle>(hit) : null;
            if (_pressedButton != null) _pressedButton.isPressed = true;
        }
        if (input.pointerReleased)
        {
            var hit = HitTest(input.pointerPosition);
            if (_pressedButton != null)
            {
                _pressedButton.isPressed = false;
                if (FindUp<UIButton>(hit) == _pressedButton && _pressedButton.Click()) clickCount++;
            }
            else if (_pressedToggle != null && FindUp<UIToggle>(hit) == _pressedToggle && _pressedToggle.Click()) clickCount++;
            _pressedButton = null;
            _pressedToggle = null;
        }
        if (enterOrSpace)
        {
            var primary = FindPrimaryButton();
            if (primary != null && primary.Click()) clickCount++;
        }
    }

    /// <summary>The primary button drawn last (top-most) among visible, interactable ones.</summary>
    public UIButton? FindPrimaryButton()
    {
        for (int i = _hitTargets.Count - 1; i >= 0; i--)
        {
            var b = _hitTargets[i].GetComponent<UIButton>();
            if (b != null && b.isPrimary && b.interactable && b.isActiveAndEnabled) return b;
        }
        return null;
    }

    /// <summary>Finds an active button or toggle whose object has this name (the name of the field that holds it).</summary>
    public Component? FindClickable(string objectName)
    {
        var roots = _engine.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindClickable(roots[i], objectName);
            if (found != null) return found;
        }
        return null;
    }

    private static Component? FindClickable(SceneObject o, string objectName)
    {
        if (!o.activeInHierarchy) return null;
        if (o.name == objectName)
        {
            var b = o.GetComponent<UIButton>();
            if (b != null) return b;
            var t = o.GetComponent<UIToggle>();
            if (t != null) return t;
        }
        var kids = o.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var f = FindClickable(kids[i].sceneObject, objectName);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Clicks the named button or toggle as a player would; false when none is visible and interactable.</summary>
    public bool ClickByName(string objectName)
    {
        bool ok = FindClickable(objectName) switch
        {
            UIButton b => b.Click(),
            UIToggle t => t.Click(),
            _ => false,
        };
        if (ok) clickCount++;
        return ok;
    }
}
