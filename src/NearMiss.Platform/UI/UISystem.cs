using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// Lays out every active canvas on the 1280×720 reference canvas scaled to the window, builds the frame's
/// draw list, answers hit tests top-most first, and turns pointer presses and the primary keys (and the pad's A) into clicks.
/// <para>
/// Canvases register themselves when their component is added, and each canvas's tree is read once into a flat
/// list of elements with their widget components (again only when an element is added, removed or moved). A
/// frame compares each visible element with what the last layout saw: an element whose placement or animation
/// changed is laid out again with its subtree, in place; an element shown, hidden, emptied or filled makes the
/// whole draw list be rebuilt. Colours, fills and texts are copied into the draw list every frame from the
/// cached components, which costs no layout.
/// </para>
/// </summary>
public sealed class UISystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private struct CanvasEntry
    {
        public UICanvas canvas;
        public int start, end;
        public bool on;
        public int sortOrder;
    }

    private readonly Engine _engine;
    private readonly List<UIDrawCommand> _commands = new();
    private readonly List<int> _commandNodes = new();
    private readonly List<UICanvas> _registered = new();
    private readonly List<UICanvas> _sorted = new();
    private readonly List<CanvasEntry> _entries = new();
    private readonly List<UINode> _nodes = new();
    private int _nodeCount;
    private readonly List<SceneObject> _hitTargets = new();
    private readonly List<RectF> _hitRects = new();
    private bool _structureDirty = true;
    private bool _layoutDirty = true;
    private int _width = -1, _height = -1;
    private UIButton? _pressedButton;
    private UIToggle? _pressedToggle;
    private float _scale = 1f;

    internal UISystem(Engine engine) { _engine = engine; }

    /// <summary>Window pixels per reference unit.</summary>
    public float scale => _scale;
    public IReadOnlyList<UIDrawCommand> commands => _commands;

    /// <summary>Clicks made this session, by button object name (for reports and tests).</summary>
    public int clickCount { get; private set; }

    /// <summary>Canvases registered (whether shown or not).</summary>
    public int canvasCount => _registered.Count;
    /// <summary>Elements whose rectangle the last <see cref="Layout"/> computed (0 when nothing moved).</summary>
    public int laidOutElements { get; private set; }
    /// <summary>Elements the last <see cref="Layout"/> compared with what it saw before (the visible ones at most).</summary>
    public int visitedElements { get; private set; }
    /// <summary>Times the draw list was rebuilt from scratch, and times a canvas's tree was read, since start.</summary>
    public int fullLayouts { get; private set; }
    public int treeReads { get; private set; }

    /// <summary>Makes the next layout start from scratch (for changes the UI cannot see by itself).</summary>
    public void MarkDirty() => _layoutDirty = true;

    // ---------------------------------------------------------------- registry

    internal void Register(Component c)
    {
        if (c is not IUIElement) return;
        c.sceneObject._uiElement = true;
        if (c is UICanvas canvas) _registered.Add(canvas);
        _structureDirty = true;
    }

    internal void Unregister(Component c)
    {
        if (c is not IUIElement) return;
        if (c is UICanvas canvas) _registered.Remove(canvas);
        _structureDirty = true;
    }

    /// <summary>An object moved in the hierarchy, or was destroyed: if it is part of the UI, its canvas is read again.</summary>
    internal void NoteHierarchyChange(SceneObject o, Transform? oldParent, Transform? newParent)
    {
        bool ui = o._uiElement || (oldParent != null && oldParent.sceneObject._uiElement)
                  || (newParent != null && newParent.sceneObject._uiElement);
        if (!ui) return;
        // Plain objects under UI elements count as elements too, so moving them later is noticed.
        if (newParent != null && newParent.sceneObject._uiElement) o._uiElement = true;
        _structureDirty = true;
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Lays out what changed and refreshes the draw list; runs each frame before drawing and at input time.</summary>
    public void Layout()
    {
        laidOutElements = 0;
        visitedElements = 0;
        int w = _engine.input.screenWidth, h = _engine.input.screenHeight;
        bool full = _layoutDirty;
        if (w != _width || h != _height)
        {
            _width = w;
            _height = h;
            _scale = MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
            if (_scale <= 0) _scale = 1f;
            full = true;
        }
        if (!_structureDirty)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.canvas.sortOrder != e.sortOrder || e.canvas.isDestroyed) { _structureDirty = true; break; }
                if (IsOn(e.canvas) != e.on) full = true;
            }
        }
        if (_structureDirty) { ReadTrees(); full = true; }

        var root = new RectF(0, 0, w / _scale, h / _scale);
        if (!full)
        {
            for (int c = 0; c < _entries.Count && !full; c++)
            {
                var e = _entries[c];
                if (!e.on) continue;
                for (int j = e.start; j < e.end; j = _nodes[j].end)
                    if (!Update(j, root, 1f, false)) { full = true; break; }
            }
        }
        if (full) Rebuild(root);
        RefreshVisuals();
    }

    private static bool IsOn(UICanvas c) => c.enabled && !c.isDestroyed && c.sceneObject.activeInHierarchy;

    /// <summary>Reads every top-level canvas's tree into the flat element list, canvases in ascending sort order.</summary>
    private void ReadTrees()
    {
        _structureDirty = false;
        // The element list changed under the draw list: the next layout starts from scratch.
        _layoutDirty = true;
        treeReads++;
        for (int i = 0; i < _nodeCount; i++) _nodes[i].Clear();
        _nodeCount = 0;
        _entries.Clear();
        _sorted.Clear();
        // Ascending sort order, stable for equal values (registration order).
        for (int i = 0; i < _registered.Count; i++)
        {
            var k = _registered[i];
            if (k.isDestroyed || HasCanvasAbove(k)) continue;
            int j = _sorted.Count - 1;
            _sorted.Add(k);
            while (j >= 0 && _sorted[j].sortOrder > k.sortOrder) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = k;
        }
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int start = _nodeCount;
            ReadTree(c.sceneObject);
            _entries.Add(new CanvasEntry { canvas = c, start = start, end = _nodeCount, on = false, sortOrder = c.sortOrder });
        }
        _sorted.Clear();
    }

    /// <summary>A canvas inside another canvas's tree is drawn as part of that tree.</summary>
    private static bool HasCanvasAbove(UICanvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<UICanvas>() != null) return true;
        return false;
    }

    private void ReadTree(SceneObject o)
    {
        int index = _nodeCount++;
        if (index == _nodes.Count) _nodes.Add(new UINode());
        var node = _nodes[index];
        node.Read(o);
        var kids = o.transform.children;
        for (int i = 0; i < kids.Count; i++) ReadTree(kids[i].sceneObject);
        node.end = _nodeCount;
    }

    /// <summary>Lays every visible element out afresh and rebuilds the draw list and hit targets.</summary>
    private void Rebuild(RectF root)
    {
        _layoutDirty = false;
        fullLayouts++;
        laidOutElements = 0;
        _commands.Clear();
        _commandNodes.Clear();
        _hitTargets.Clear();
        _hitRects.Clear();
        for (int c = 0; c < _entries.Count; c++)
        {
            var e = _entries[c];
            e.on = IsOn(e.canvas);
            _entries[c] = e;
            if (!e.on) continue;
            for (int j = e.start; j < e.end; j = _nodes[j].end) Build(j, root, 1f);
        }
    }

    private void Build(int index, RectF parentRect, float parentAlpha)
    {
        var n = _nodes[index];
        n.imageCmd = n.textCmd = n.hitIndex = -1;
        n.active = n.obj.activeInHierarchy;
        if (!n.active) return;
        n.Place(parentRect, parentAlpha);
        laidOutElements++;
        var px = ToPixels(n.rect);
        if (n.rt != null) n.rt.screenRect = px;
        n.imageOn = n.ImageOn;
        if (n.imageOn)
        {
            n.imageCmd = _commands.Count;
            _commands.Add(new UIDrawCommand { kind = UIDrawKind.Image, rect = px, source = n.obj });
            _commandNodes.Add(index);
        }
        n.textOn = n.TextOn;
        if (n.textOn)
        {
            n.textCmd = _commands.Count;
            _commands.Add(new UIDrawCommand { kind = UIDrawKind.Text, rect = px, label = n.label, source = n.obj });
            _commandNodes.Add(index);
        }
        n.hit = n.Target(n.alpha);
        if (n.hit)
        {
            n.hitIndex = _hitTargets.Count;
            _hitTargets.Add(n.obj);
            _hitRects.Add(px);
        }
        for (int j = index + 1; j < n.end; j = _nodes[j].end) Build(j, n.rect, n.alpha);
    }

    /// <summary>
    /// Compares an element with the last layout and lays it out again in place (with its subtree) if its placement,
    /// animation or parent moved. False when what it draws or where it takes hits changed: then the draw list is rebuilt.
    /// </summary>
    private bool Update(int index, RectF parentRect, float parentAlpha, bool parentMoved)
    {
        var n = _nodes[index];
        visitedElements++;
        bool active = n.obj.activeInHierarchy;
        if (active != n.active) return false;
        if (!active) return true;
        if (n.ImageOn != n.imageOn || n.TextOn != n.textOn) return false;
        bool moved = parentMoved || n.InputsChanged();
        if (moved)
        {
            n.Place(parentRect, parentAlpha);
            laidOutElements++;
            var px = ToPixels(n.rect);
            if (n.rt != null) n.rt.screenRect = px;
            if (n.imageCmd >= 0) SetRect(n.imageCmd, px);
            if (n.textCmd >= 0) SetRect(n.textCmd, px);
            if (n.hitIndex >= 0) _hitRects[n.hitIndex] = px;
        }
        if (n.Target(n.alpha) != n.hit) return false;
        for (int j = index + 1; j < n.end; j = _nodes[j].end)
            if (!Update(j, n.rect, n.alpha, moved)) return false;
        return true;
    }

    private void SetRect(int command, RectF px) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands)[command].rect = px;

    /// <summary>Copies colours, fills, textures and text styles from the cached widgets into the draw list.</summary>
    private void RefreshVisuals()
    {
        var commands = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands);
        for (int i = 0; i < commands.Length; i++)
        {
            ref var c = ref commands[i];
            var n = _nodes[_commandNodes[i]];
            float alpha = n.alpha;
            if (c.kind == UIDrawKind.Image)
            {
                var img = n.img!;
                var col = img.color;
                var btn = n.btn;
                if (btn != null && btn.targetGraphic == img)
                {
                    if (!btn.interactable) col = col.Scaled(0.55f);
                    else if (btn.isPressed) col = col.Scaled(0.8f);
                }
                c.color = col.WithAlpha(col.a * alpha);
                c.texture = img.texture;
                c.fillAmount = img.fillAmount;
                c.fillMethod = img.fillMethod;
                c.cornerRadius = img.cornerRadius * _scale;
                c.outlineColor = img.outlineColor.WithAlpha(img.outlineColor.a * alpha);
                c.outlineWidth = img.outlineWidth * _scale;
            }
            else
            {
                var label = n.label!;
                c.color = label.color.WithAlpha(label.color.a * alpha);
                c.fontSize = label.fontSize * _scale;
                c.alignment = label.alignment;
                c.shadow = label.shadow * _scale;
            }
        }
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

    /// <summary>
    /// Input step: presses and releases on buttons and toggles become clicks (a press and release in one frame
    /// too); Enter, Space and the pad's A click the primary button.
    /// </summary>
    internal void ProcessInput()
    {
        var input = _engine.input;
        bool primaryPress = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A);
        // Hit tests use this frame's layout: the last one may be at another window size, or there may be none yet.
        if (input.pointerPressed || input.pointerReleased || primaryPress) Layout();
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
        if (primaryPress)
        {
            var primary = FindPrimaryButton();
            if (primary != null && primary.Click()) clickCount++;
        }
    }

    /// <summary>
    /// The primary button drawn last (top-most) among visible, interactable ones that the pointer could reach:
    /// the search stops at an element taking hits over the whole window (a pop-over's dim layer), so a key never
    /// presses a button hidden under another screen.
    /// </summary>
    public UIButton? FindPrimaryButton()
    {
        for (int i = _hitTargets.Count - 1; i >= 0; i--)
        {
            var o = _hitTargets[i];
            if (!o.activeInHierarchy) continue;
            var b = o.GetComponent<UIButton>();
            if (b != null && b.isPrimary && b.interactable && b.isActiveAndEnabled) return b;
            if (CoversWindow(_hitRects[i])) return null;
        }
        return null;
    }

    private bool CoversWindow(RectF r) => r.x <= 0.5f && r.y <= 0.5f && r.x + r.width >= _width - 0.5f && r.y + r.height >= _height - 0.5f;

    /// <summary>Finds an active button or toggle whose object has this name (the name of the field that holds it).</summary>
    public Component? FindClickable(string objectName)
    {
        // The canvases' cached elements first (no walk over the whole scene), then anything outside a canvas.
        if (_structureDirty) ReadTrees();
        for (int i = 0; i < _nodeCount; i++)
        {
            var n = _nodes[i];
            if (!n.clickable || n.obj.name != objectName || !n.obj.activeInHierarchy) continue;
            if (n.btn != null) return n.btn;
            var t = n.obj.GetComponent<UIToggle>();
            if (t != null) return t;
        }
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
