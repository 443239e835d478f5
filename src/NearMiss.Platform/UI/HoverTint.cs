namespace NearMiss.Platform;

/// <summary>
/// Lightens a button's image while the pointer rests over it (the press tint of the UI system darkens it on
/// top of that). The colour it had before the pointer came is given back when the pointer leaves or the
/// element hides.
/// </summary>
public sealed class HoverTint : Component
{
    /// <summary>The image to lighten; none: the element's own image.</summary>
    public UIImage? target;
    /// <summary>How far toward white the colour moves while hovered (0..1).</summary>
    public float amount = 0.22f;
    private Color _rest;
    private bool _hovered;

    public bool isHovered => _hovered;

    protected internal override void Awake() => target ??= GetComponent<UIImage>();

    protected internal override void Update()
    {
        if (target == null) return;
        bool over = Contains(engine.ui.HitTest(engine.input.pointerPosition));
        if (over == _hovered) return;
        _hovered = over;
        if (over)
        {
            _rest = target.color;
            var lit = Color.Lerp(_rest, Color.white, amount);
            target.color = lit.WithAlpha(_rest.a);
        }
        else target.color = _rest;
    }

    protected internal override void OnDisable()
    {
        if (_hovered && target != null) target.color = _rest;
        _hovered = false;
    }

    private bool Contains(SceneObject? hit)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.sceneObject == sceneObject) return true;
        return false;
    }
}
