using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// The pad on the game's screens: on the top-most screen of <see cref="PadScreens.table"/>, a pad button going
/// down runs its binding (Esc runs the screen's way back as B does), and while the pad is the input in use the hint bar shows what A and the screen's
/// bindings do. Runs while the game is paused (the pause panel is one of the screens).
/// </summary>
[RunsWhilePaused]
public sealed class PadControls : Component
{
    public UIMgr ui = null!;
    public UIPadHints hints = null!;

    /// <summary>Bindings run since the game was built (for tests).</summary>
    public int presses { get; private set; }

    protected override void Update()
    {
        var screen = PadScreens.Topmost(ui);
        int mask = 0;
        if (screen != null)
        {
            var bindings = screen.bindings;
            for (int i = 0; i < bindings.Length; i++)
            {
                var b = bindings[i];
                if (!b.IsAvailable(ui)) continue;
                mask |= 1 << i;
                if (b.acts && (input.GetPadButtonDown(b.button) || b.escape && input.GetKeyDown(Key.Escape)))
                {
                    b.Press(ui);
                    presses++;
                    // One binding per frame; the screen may be another one now, so the hints wait for the next.
                    return;
                }
            }
        }
        if (!input.padInUse) hints.Show(null, null, 0);
        else
        {
            var primary = screen != null ? engine.ui.FindPrimaryButton() : null;
            hints.Show(screen, primary, mask, PrimaryCaption(screen, primary, mask));
        }
    }

    /// <summary>
    /// A's hint: the primary button's caption; a button without words (the ✕ of an advertisement) takes the
    /// caption of the binding that presses it too (CLOSE), so the bar says it once.
    /// </summary>
    private string? PrimaryCaption(PadScreen? screen, UIButton? primary, int mask)
    {
        if (screen == null || primary == null) return null;
        if (primary.label != null && HasLetter(primary.label.text)) return primary.label.text;
        var bindings = screen.bindings;
        for (int i = 0; i < bindings.Length; i++)
            if ((mask & (1 << i)) != 0 && bindings[i].Target(ui) == primary) return bindings[i].caption;
        return primary.label != null ? primary.label.text : "OK";
    }

    private static bool HasLetter(string text)
    {
        for (int i = 0; i < text.Length; i++)
            if (char.IsLetter(text[i])) return true;
        return false;
    }
}
