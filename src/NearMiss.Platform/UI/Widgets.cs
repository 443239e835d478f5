namespace NearMiss.Platform;

public enum FillMethod { None, Horizontal, Vertical, Radial }
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A top-level UI surface; canvases draw in ascending <see cref="sortOrder"/>.</summary>
public sealed class UICanvas : Component, IUIElement
{
    public int sortOrder;
}

/// <summary>A coloured, optionally textured and rounded rectangle; a fill amount cuts it for bars.</summary>
public sealed class UIImage : Component, IUIElement
{
    public Color color = Color.white;
    public Texture? texture;
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>Corner radius in reference units.</summary>
    public float cornerRadius;
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    /// <summary>Takes pointer hits (a drag that starts on it does not steer).</summary>
    public bool raycastTarget = true;
}

/// <summary>
/// A text label. Text can be set as a string or, without allocating, as a number or characters copied into
/// the label's own buffer (for values that change every frame).
/// </summary>
public sealed class UILabel : Component, IUIElement
{
    private char[] _buffer = new char[32];
    private int _length;
    private string? _text = "";

    public float fontSize = 28;
    public Color color = Color.white;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    /// <summary>Shadow offset in reference units (0: no shadow).</summary>
    public float shadow = 2f;
    public bool raycastTarget;

    public string text
    {
        get => _text ??= new string(_buffer, 0, _length);
        set
        {
            value ??= "";
            _text = value;
            EnsureCapacity(value.Length);
            value.CopyTo(0, _buffer, 0, value.Length);
            _length = value.Length;
            version++;
        }
    }

    /// <summary>The characters to draw.</summary>
    public ReadOnlySpan<char> chars => new(_buffer, 0, _length);

    /// <summary>Changes each time the text does, so a renderer can cache its layout.</summary>
    public int version { get; private set; }

    /// <summary>Shows an integer in plain decimal without allocating.</summary>
    public void SetNumber(long value) => SetChars(value, ReadOnlySpan<char>.Empty, ReadOnlySpan<char>.Empty);

    /// <summary>Shows prefix + value + suffix without allocating.</summary>
    public void SetChars(long value, ReadOnlySpan<char> prefix, ReadOnlySpan<char> suffix)
    {
        Span<char> digits = stackalloc char[24];
        value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetSpans(prefix, digits[..n], suffix);
    }

    /// <summary>Shows prefix + formatted float + suffix without allocating.</summary>
    public void SetChars(float value, ReadOnlySpan<char> format, ReadOnlySpan<char> prefix, ReadOnlySpan<char> suffix)
    {
        Span<char> digits = stackalloc char[48];
        value.TryFormat(digits, out int n, format, System.Globalization.CultureInfo.InvariantCulture);
        SetSpans(prefix, digits[..n], suffix);
    }

    /// <summary>Shows the characters, copied into the label's own buffer, without allocating.</summary>
    public void SetChars(ReadOnlySpan<char> text) => SetSpans(text, ReadOnlySpan<char>.Empty, ReadOnlySpan<char>.Empty);

    private void SetSpans(ReadOnlySpan<char> a, ReadOnlySpan<char> b, ReadOnlySpan<char> c)
    {
        int len = a.Length + b.Length + c.Length;
        var cur = chars;
        if (cur.Length == len && cur[..a.Length].SequenceEqual(a) && cur.Slice(a.Length, b.Length).SequenceEqual(b)
            && cur[(a.Length + b.Length)..].SequenceEqual(c)) return;
        EnsureCapacity(len);
        a.CopyTo(_buffer);
        b.CopyTo(_buffer.AsSpan(a.Length));
        c.CopyTo(_buffer.AsSpan(a.Length + b.Length));
        _length = len;
        _text = null;
        version++;
    }

    private void EnsureCapacity(int n)
    {
        if (_buffer.Length < n) _buffer = new char[System.Math.Max(n, _buffer.Length * 2)];
    }
}

/// <summary>A clickable element; click listeners run when a press and release land on it, or by a script.</summary>
public sealed class UIButton : Component, IUIElement
{
    public readonly List<Action> onClick = new();
    public bool interactable = true;
    /// <summary>Enter, Space and the pad's A press the top-most visible primary button.</summary>
    public bool isPrimary;
    public UILabel? label;
    public UIImage? icon;
    /// <summary>The image tinted while the pointer presses the button.</summary>
    public UIImage? targetGraphic;

    /// <summary>Listeners in the order they were added.</summary>
    public void AddListener(Action a) => onClick.Add(a);

    public void RemoveAllListeners() => onClick.Clear();

    /// <summary>Runs the listeners if the button can be pressed now.</summary>
    public bool Click()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (int i = 0; i < onClick.Count; i++) onClick[i]();
        return true;
    }

    /// <summary>True while the pointer holds it down (for the pressed tint).</summary>
    public bool isPressed { get; internal set; }
}

/// <summary>Radio-style group: turning one toggle on turns the others off.</summary>
public sealed class UIToggleGroup : Component
{
    internal readonly List<UIToggle> _toggles = new();
    public bool allowSwitchOff;
    public IReadOnlyList<UIToggle> toggles => _toggles;

    internal void NotifyOn(UIToggle on)
    {
        foreach (var t in _toggles)
            if (t != on && t.isOn) t.isOn = false;
    }
}

/// <summary>An on/off switch with a value-changed event and an optional group.</summary>
public sealed class UIToggle : Component, IUIElement
{
    private bool _isOn;
    private UIToggleGroup? _group;
    public readonly List<Action<bool>> onValueChanged = new();
    public bool interactable = true;
    /// <summary>Shown while on (a check mark, a highlight).</summary>
    public UIImage? graphic;
    public UIImage? background;

    public UIToggleGroup? group
    {
        get => _group;
        set
        {
            _group?._toggles.Remove(this);
            _group = value;
            if (_group != null && !_group._toggles.Contains(this)) _group._toggles.Add(this);
            if (_group != null && _isOn) _group.NotifyOn(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            SyncGraphic();
            if (value) _group?.NotifyOn(this);
            for (int i = 0; i < onValueChanged.Count; i++) onValueChanged[i](value);
        }
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        SyncGraphic();
    }

    /// <summary>A click: turns it on, or off unless its group needs one on.</summary>
    public bool Click()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        if (_isOn && _group != null && !_group.allowSwitchOff) return true;
        isOn = !_isOn;
        return true;
    }

    private void SyncGraphic()
    {
        if (graphic != null) graphic.sceneObject.SetActive(_isOn);
    }

    protected internal override void Awake()
    {
        // A clone arrives with its template's group but is not in the group's list yet; like a toggle
        // joining a group, one that is on turns the others off.
        if (_group != null && !_group._toggles.Contains(this))
        {
            _group._toggles.Add(this);
            if (_isOn) _group.NotifyOn(this);
        }
        SyncGraphic();
    }

    protected internal override void OnDestroy() => _group?._toggles.Remove(this);
}

/// <summary>
/// Pop: overshoot in and settle. Fade: fade in. ScaleIn: grow in. Pulse: a looping throb. SlideUp: rise into place.
/// PopOut: pop in, hold, then fade out rising (for announcements that leave by themselves).
/// </summary>
public enum UIClip { Pop, Fade, ScaleIn, Pulse, SlideUp, PopOut }

/// <summary>
/// Plays a short clip on its element and everything under it whenever it is enabled (or its object is
/// activated): pop, fade in, scale in, a looping pulse, or slide up. Uses unscaled time, so it plays in slow motion
/// too, and keeps playing while the game is paused.
/// </summary>
[RunsWhilePaused]
public sealed class UIAnimator : Component, IUIElement
{
    public UIClip clip = UIClip.Pop;
    public float duration = 0.35f;
    public bool loop;
    private float _t;

    public float elapsed => _t;
    public bool isPlaying => loop || _t < duration;

    /// <summary>Scale applied around the element's centre.</summary>
    public float scale { get; private set; } = 1f;
    /// <summary>Alpha multiplier for the element and its children.</summary>
    public float alpha { get; private set; } = 1f;
    /// <summary>Vertical offset in reference units.</summary>
    public float offsetY { get; private set; }

    public void Play() { _t = 0f; Evaluate(); }

    protected internal override void OnEnable() => Play();

    protected internal override void Update()
    {
        _t += time.unscaledDeltaTime;
        Evaluate();
    }

    private void Evaluate()
    {
        float d = duration > 0.0001f ? duration : 0.0001f;
        float p = loop ? (_t % d) / d : MathX.Clamp01(_t / d);
        scale = 1f; alpha = 1f; offsetY = 0f;
        switch (clip)
        {
            case UIClip.Pop:
                // Overshoot to 1.25 and settle to 1.
                scale = p < 0.5f ? 0.6f + 0.65f * (p / 0.5f) : 1.25f - 0.25f * ((p - 0.5f) / 0.5f);
                alpha = MathX.Clamp01(p * 4f);
                break;
            case UIClip.Fade:
                alpha = p;
                break;
            case UIClip.ScaleIn:
                float e = 1f - (1f - p) * (1f - p);
                scale = 0.7f + 0.3f * e;
                alpha = MathX.Clamp01(p * 2f);
                break;
            case UIClip.Pulse:
                scale = 1f + 0.06f * MathF.Sin(p * MathF.PI * 2f);
                break;
            case UIClip.PopOut:
            {
                // The first fifth pops in as Pop does; the last third fades out while rising a little.
                float q = MathX.Clamp01(p / 0.2f);
                scale = q < 0.5f ? 0.6f + 0.65f * (q / 0.5f) : 1.25f - 0.25f * ((q - 0.5f) / 0.5f);
                float o = p >= 1f ? 1f : MathX.Clamp01((p - 0.67f) / 0.33f);
                alpha = MathX.Clamp01(q * 4f) * (1f - o);
                offsetY = -30f * o;
                break;
            }
            case UIClip.SlideUp:
                offsetY = 40f * (1f - p) * (1f - p);
                alpha = MathX.Clamp01(p * 3f);
                break;
        }
    }
}
