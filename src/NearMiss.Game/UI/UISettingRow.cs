using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// One row of the settings screen: its caption and the control for its kind, drawn in code — an on/off switch
/// (the whole row is its button), a slider with a step button on each side and its value, or a choice with an
/// arrow on each side. It only shows what the screen tells it; looks change only when what they show does.
/// </summary>
public sealed class UISettingRow : Component
{
    public static readonly Color Rest = new(0.16f, 0.18f, 0.24f, 0.95f);
    public static readonly Color Hover = new(0.22f, 0.25f, 0.33f, 0.97f);
    public static readonly Color Line = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Accent = Color.FromHex(0xFFB400);
    public static readonly Color SwitchOff = new(0.3f, 0.32f, 0.38f, 1f);
    public static readonly Color Ink = new(0.12f, 0.08f, 0.02f);
    public static readonly Color Text = new(0.97f, 0.97f, 0.97f);
    public static readonly Color TextDim = new(0.72f, 0.75f, 0.82f);
    public static readonly Color StepRest = new(0.27f, 0.3f, 0.38f, 1f);
    public static readonly Color StepHover = new(0.38f, 0.42f, 0.52f, 1f);

    public SettingId id;
    public SettingKind kind;
    /// <summary>What the row does, shown under the columns while it is pointed at or chosen.</summary>
    public string help = "";
    public UIImage background = null!;
    public UILabel caption = null!;
    public UILabel? value;

    /// <summary>Switch: the row's button, the pill, its knob and its ON/OFF text.</summary>
    public UIButton? button;
    public UIImage? pill;
    public RectTransform? pillKnob;
    public UILabel? pillState;

    /// <summary>Slider and choice: the step buttons (down/previous, up/next).</summary>
    public UIButton? btnLess;
    public UIButton? btnMore;

    /// <summary>Slider: the strip that takes presses and drags, the bar drawn in it, its fill and its knob.</summary>
    public RectTransform? track;
    public RectTransform? bar;
    public UIImage? fill;
    public RectTransform? knob;
    public UIImage? knobImage;

    private int _look = -1;
    private bool _dimmed;
    private int _switch = -1;

    /// <summary>Shows the switch on or off.</summary>
    public void ShowSwitch(bool on)
    {
        int state = on ? 1 : 0;
        if (state == _switch) return;
        _switch = state;
        if (pill != null) pill.color = on ? Accent : SwitchOff;
        if (pillKnob != null)
        {
            var side = on ? new Vector2(1f, 0.5f) : new Vector2(0f, 0.5f);
            pillKnob.anchorMin = pillKnob.anchorMax = pillKnob.pivot = side;
            pillKnob.anchoredPosition = new Vector2(on ? -4 : 4, 0);
        }
        if (pillState != null)
        {
            pillState.text = on ? "ON" : "OFF";
            var rt = pillState.GetComponent<RectTransform>()!;
            var side = on ? new Vector2(0f, 0.5f) : new Vector2(1f, 0.5f);
            rt.anchorMin = rt.anchorMax = rt.pivot = side;
            rt.anchoredPosition = new Vector2(on ? 6 : -4, 0);
            pillState.color = on ? Ink : TextDim;
        }
    }

    /// <summary>Shows the slider at <paramref name="t"/> (0..1 along the bar).</summary>
    public void ShowSlider(float t)
    {
        t = MathX.Clamp01(t);
        if (fill != null && fill.fillAmount != t) fill.fillAmount = t;
        if (knob != null && bar != null)
        {
            float x = bar.sizeDelta.X * t;
            if (MathF.Abs(knob.anchoredPosition.X - x) > 0.01f) knob.anchoredPosition = new Vector2(x, 0);
        }
    }

    /// <summary>
    /// The row's look: pointed at (lighter), chosen with the keys (an accent outline), held (the slider's knob
    /// turns accent while dragged), and dimmed (its setting has no effect now, such as volumes while the sound is off).
    /// </summary>
    public void ShowLook(bool hovered, bool focused, bool held, bool dimmed)
    {
        int look = (hovered ? 1 : 0) | (focused ? 2 : 0) | (held ? 4 : 0);
        if (look != _look)
        {
            _look = look;
            // A switch row's button darkens its background while pressed, on top of these.
            background.color = hovered || held ? Hover : Rest;
            background.outlineColor = focused ? Accent : Line;
            background.outlineWidth = focused ? 3f : 1.5f;
            if (knobImage != null)
            {
                knobImage.color = held ? Accent : Text;
                knobImage.outlineColor = held || hovered || focused ? Accent : new Color(0, 0, 0, 0.35f);
            }
        }
        if (dimmed != _dimmed)
        {
            _dimmed = dimmed;
            caption.color = dimmed ? TextDim.WithAlpha(0.7f) : Text;
            if (value != null) value.color = dimmed ? TextDim.WithAlpha(0.7f) : Text;
            if (fill != null) fill.color = dimmed ? SwitchOff : Accent;
        }
    }

    /// <summary>The step buttons' look: lighter under the pointer, accent while pressed.</summary>
    public void ShowSteps(SceneObject? hit)
    {
        ShowStep(btnLess, hit);
        ShowStep(btnMore, hit);
    }

    private static void ShowStep(UIButton? b, SceneObject? hit)
    {
        var img = b?.targetGraphic;
        if (img == null) return;
        var c = b!.isPressed ? Accent : Contains(b.sceneObject, hit) ? StepHover : StepRest;
        if (img.color != c) img.color = c;
    }

    private static bool Contains(SceneObject o, SceneObject? hit)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.sceneObject == o) return true;
        return false;
    }

    /// <summary>Whether this scene object is the row or something drawn on it.</summary>
    public bool Holds(SceneObject? o)
    {
        for (var t = o?.transform; t != null; t = t.parent)
            if (t.sceneObject == sceneObject) return true;
        return false;
    }

    /// <summary>Whether this scene object is the slider's strip or something drawn on it.</summary>
    public bool TrackHolds(SceneObject? o)
    {
        if (track == null) return false;
        for (var t = o?.transform; t != null && t != transform; t = t.parent)
            if (t.sceneObject == track.sceneObject) return true;
        return false;
    }

    /// <summary>Where a window-pixel x falls along the bar, 0..1.</summary>
    public float BarFraction(float x)
    {
        if (bar == null) return 0f;
        var r = bar.screenRect;
        return r.width > 0 ? MathX.Clamp01((x - r.x) / r.width) : 0f;
    }
}
