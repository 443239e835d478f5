using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// What one pad button does on a screen and the caption of its hint: it presses one of the screen's buttons
/// (while that button shows), runs an action of the screen, or only shows what another part already does with
/// the button (Start is the pause's own). The pad's A is not listed: it presses the screen's primary button as
/// Enter does, and its hint takes that button's caption.
/// </summary>
public sealed class PadBinding
{
    private readonly Func<UIMgr, bool> _available;
    private readonly Action<UIMgr>? _press;

    private readonly Func<UIMgr, UIButton?>? _target;

    private PadBinding(PadButton button, string caption, Func<UIMgr, bool> available, Action<UIMgr>? press,
        bool escape = false, Func<UIMgr, UIButton?>? target = null)
    {
        this.button = button;
        this.caption = caption;
        _available = available;
        _press = press;
        this.escape = escape;
        _target = target;
    }

    public PadButton button { get; }
    public string caption { get; }
    /// <summary>The binding does something itself when its button goes down (not only shows a hint).</summary>
    public bool acts => _press != null;
    /// <summary>The keyboard's Esc runs it too (the screen's way back, where no other part owns Esc).</summary>
    public bool escape { get; }

    /// <summary>The button it presses, or null (an action or a hint only).</summary>
    public UIButton? Target(UIMgr ui) => _target?.Invoke(ui);

    public bool IsAvailable(UIMgr ui) => _available(ui);

    public void Press(UIMgr ui) => _press?.Invoke(ui);

    /// <summary>Presses the button <paramref name="target"/> names, while it is visible and can be pressed (none: nothing).</summary>
    public static PadBinding Presses(PadButton button, string caption, Func<UIMgr, UIButton?> target) =>
        new(button, caption, ui => CanPress(target(ui)), ui => target(ui)?.Click(), target: target);

    /// <summary>The screen's way back: <paramref name="button"/> and Esc press the button <paramref name="target"/> names.</summary>
    public static PadBinding Back(PadButton button, string caption, Func<UIMgr, UIButton?> target) =>
        new(button, caption, ui => CanPress(target(ui)), ui => target(ui)?.Click(), escape: true, target: target);

    /// <summary>The screen's way back as an action: <paramref name="button"/> and Esc run it while <paramref name="when"/> holds.</summary>
    public static PadBinding RunsBack(PadButton button, string caption, Func<UIMgr, bool> when, Action<UIMgr> run) =>
        new(button, caption, when, run, escape: true);

    /// <summary>Runs an action of the screen while <paramref name="when"/> holds.</summary>
    public static PadBinding Runs(PadButton button, string caption, Func<UIMgr, bool> when, Action<UIMgr> run) =>
        new(button, caption, when, run);

    /// <summary>A hint only: another part of the game answers the button.</summary>
    public static PadBinding Shows(PadButton button, string caption, Func<UIMgr, bool> when) =>
        new(button, caption, when, null);

    private static bool CanPress(UIButton? b) => b != null && b.interactable && b.isActiveAndEnabled;
}

/// <summary>One screen of the pad table: when it shows, and what the pad's buttons do on it.</summary>
public sealed class PadScreen
{
    private readonly Func<UIMgr, bool> _shown;

    public PadScreen(string name, Func<UIMgr, bool> shown, params PadBinding[] bindings)
    {
        this.name = name;
        _shown = shown;
        this.bindings = bindings;
    }

    /// <summary>The screen's object name (as the run report names screens).</summary>
    public string name { get; }
    public PadBinding[] bindings { get; }

    public bool IsShown(UIMgr ui) => _shown(ui);

    /// <summary>A view is shown while its object is active in the scene.</summary>
    public static bool Showing(Component? view) => view != null && !view.isDestroyed && view.sceneObject.activeInHierarchy;
}
