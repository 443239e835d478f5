using NearMiss.Game.UI.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>Holds the game's six screens; every part reaches a screen through the player controller's uimgr.</summary>
public sealed class UIMgr : Component
{
    public UIStartView startView = null!;
    public UIGameView gameView = null!;
    public UIRetryView retryView = null!;
    public UIReviveView reviveView = null!;
    public UICarView carView = null!;
    public UILoginRewardView loginRewardViewView = null!;
    /// <summary>The game's own settings (volumes, window, frame rate, comfort, steering), over the start screen or the pause panel.</summary>
    public UISettingsView settingsView = null!;
    /// <summary>The daily road's pieces on the start screen, the result screen and the HUD.</summary>
    public UIDailyStart? dailyStart;
    public UIDailyResult? dailyResult;
    /// <summary>The start screen's board of the day's top runs from the rank service.</summary>
    public UIDailyBoard? dailyBoard;
    public UIGhostGap? ghostGap;
}
