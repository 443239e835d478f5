using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// The pad's buttons on every screen, top-most screen first: the first one shown is the screen the pad works
/// on. A is always the screen's primary button (as Enter and Space); B goes back or closes the panel, as a player
/// expects, and Esc does what B does wherever no other part owns Esc (the settings screen and the pause are
/// their own):
/// <list type="bullet">
/// <item>an advertisement over the game: B and Esc close it, as its close button does (a video closed early gives
/// no reward, so A and Enter never close a video; on an interstitial and a debug view the close button is the
/// primary one);</item>
/// <item>settings screen: back to where it was opened from (the d-pad chooses and changes the rows, A presses the chosen one);</item>
/// <item>daily reward: closes it, once today's reward is claimed (until then the screen's only way on is CLAIM;
/// after it CLOSE is the primary button);</item>
/// <item>career screen: B closes it; the shoulder buttons change tabs;</item>
/// <item>garage: back to the start screen without choosing, whichever button shows;</item>
/// <item>revive offer: "no thanks";</item>
/// <item>result screen: nothing (AGAIN is its only way on);</item>
/// <item>pause panel: back to the run (Y opens the settings screen);</item>
/// <item>start screen: closes the settings panel when it is open (Y opens the settings screen);</item>
/// <item>the run itself: Start pauses it (the pause panel's Start resumes).</item>
/// </list>
/// A new screen is one more row.
/// </summary>
public static class PadScreens
{
    public static readonly PadScreen[] table =
    {
        new("AdDebug", ui => ui.engine.ads is SimulatedAdvertising { debugViewShowing: true },
            PadBinding.Back(PadButton.B, "CLOSE", ui => ui.engine.ui.FindClickable(SimulatedAdvertising.DebugCloseButton) as UIButton)),
        new("AdRewardedVideo", ui => ui.engine.ads is SimulatedAdvertising { rewardedVideoShowing: true },
            PadBinding.Back(PadButton.B, "CLOSE", ui => ui.engine.ui.FindClickable(SimulatedAdvertising.RewardedVideoCloseButton) as UIButton)),
        new("AdInterstitial", ui => ui.engine.ads is SimulatedAdvertising { interstitialShowing: true },
            PadBinding.Back(PadButton.B, "CLOSE", ui => ui.engine.ui.FindClickable(SimulatedAdvertising.InterstitialCloseButton) as UIButton)),
        new("settingsView", ui => PadScreen.Showing(ui.settingsView),
            PadBinding.Presses(PadButton.B, "BACK", ui => ui.settingsView.btnClose),
            PadBinding.Shows(PadButton.DpadUp, "CHOOSE", _ => true)),
        new("loginRewardViewView", ui => PadScreen.Showing(ui.loginRewardViewView),
            PadBinding.Back(PadButton.B, "CLOSE", ui => ui.loginRewardViewView.btnClose)),
        new("statsView", ui => PadScreen.Showing(ui.statsView),
            PadBinding.Back(PadButton.B, "CLOSE", ui => ui.statsView?.btnClose),
            PadBinding.Runs(PadButton.RightBumper, "NEXT TAB", _ => true, ui => ui.statsView!.NextTab(1)),
            PadBinding.Runs(PadButton.LeftBumper, "TAB", _ => true, ui => ui.statsView!.NextTab(-1))),
        new("carView", ui => PadScreen.Showing(ui.carView),
            PadBinding.RunsBack(PadButton.B, "BACK", _ => true, ui => ui.carView.Show(false))),
        new("reviveView", ui => PadScreen.Showing(ui.reviveView),
            PadBinding.Back(PadButton.B, "NO THANKS", ui => ui.reviveView.btnSkip)),
        new("retryView", ui => PadScreen.Showing(ui.retryView)),
        new("pauseView", ui => PadScreen.Showing(ui.gameView.pauseView),
            PadBinding.Presses(PadButton.B, "BACK", ui => ui.gameView.pauseView?.btnResume),
            PadBinding.Presses(PadButton.Y, "SETTINGS", ui => ui.gameView.pauseView?.btnPauseSettings)),
        new("startView", ui => PadScreen.Showing(ui.startView),
            PadBinding.Back(PadButton.B, "CLOSE", ui => ui.startView.isSettingOn ? ui.startView.btnSettings : null),
            PadBinding.Runs(PadButton.Y, "SETTINGS", _ => true, ui => ui.settingsView.Open(fromPause: false))),
        new("gameView", ui => PadScreen.Showing(ui.gameView),
            PadBinding.Shows(PadButton.Start, "PAUSE", ui => ui.engine.game.player?.gameState == GameState.PLAYING)),
    };

    /// <summary>The top-most screen of the table that shows, or null.</summary>
    public static PadScreen? Topmost(UIMgr ui)
    {
        var t = table;
        for (int i = 0; i < t.Length; i++)
            if (t[i].IsShown(ui)) return t[i];
        return null;
    }
}
