using NearMiss.Game.Core;
using NearMiss.Game.UI.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// Holds the game's six screens, and answers the rules' questions about them (<see cref="IScreenState"/>). A UI
/// part reaches it through the game's context (<see cref="Of"/>).
/// </summary>
public sealed class UIMgr : Component, IScreenState
{
    public UIStartView startView = null!;
    public UIGameView gameView = null!;
    public UIRetryView retryView = null!;
    public UIReviveView reviveView = null!;
    public UICarView carView = null!;
    public UILoginRewardView loginRewardViewView = null!;
    /// <summary>The game's own settings (volumes, window, frame rate, comfort, steering), over the start screen or the pause panel.</summary>
    public UISettingsView settingsView = null!;
    /// <summary>The career screen (stats, achievements, missions), over the start screen.</summary>
    public UIStatsView? statsView;
    /// <summary>The daily road's pieces on the start screen, the result screen and the HUD.</summary>
    public UIDailyStart? dailyStart;
    public UIDailyResult? dailyResult;
    /// <summary>The start screen's board of the day's top runs from the rank service.</summary>
    public UIDailyBoard? dailyBoard;
    public UIGhostGap? ghostGap;

    public bool startShown => startView.sceneObject.activeSelf;
    public bool startOnTop => PadScreens.Topmost(this)?.name == "startView";
    public bool resultShown => retryView.sceneObject.activeSelf;

    /// <summary>The screens of the game on this engine, or none before they are built.</summary>
    public static UIMgr? Of(Engine engine) => engine.game.screens as UIMgr;
}
