using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// The pad on the game's screens: on the top-most screen of <see cref="PadScreens.table"/>, a pad button going
/// down runs its binding, and while the pad is the input in use the hint bar shows what A and the screen's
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
                if (b.acts && input.GetPadButtonDown(b.button))
                {
                    b.Press(ui);
                    presses++;
                    // One binding per frame; the screen may be another one now, so the hints wait for the next.
                    return;
                }
            }
        }
        if (!input.padInUse) hints.Show(null, null, 0);
        else hints.Show(screen, screen != null ? engine.ui.FindPrimaryButton() : null, mask);
    }
}
