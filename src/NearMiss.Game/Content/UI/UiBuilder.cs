/*
 * Builds each screen under one canvas, back to front, and stores it in the UIMgr component on that
 * canvas. The steps that follow reach into finished screens: the career button goes on the start
 * screen, the pad hints and mission parts are built through the manager, and the daily and ghost
 * parts are looked up on the screens that carry them. Those steps therefore have to stay after the
 * screen builders. The manager is returned with its screens switched off.
 */
using NearMiss.Game.Core;
using NearMiss.Game.UI;
using NearMiss.Game.UI.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>Assembles the game's screens under one canvas and returns the UI manager holding them.</summary>
public static class UiBuilder
{
    /// <param name="cache">icons painted once for the process (this game gets copies); none: painted now</param>
    public static UIMgr Build(Engine engine, GameConfig config, bool devPanel, ContentCache? cache = null)
    {
        var kit = new UiKit(engine);
        // With a cache the icons are copied, so this game's textures are its own objects and the
        // cached set is left as it was.
        var icons = cache != null ? UiIcons.CopyOf(cache.icons) : new UiIcons();
        var canvas = kit.Canvas("UI", 10);
        var mgr = canvas.AddComponent<UIMgr>();
        // Sibling order is draw order: the HUD at the bottom, pop-over screens on top.
        mgr.gameView = HudBuilder.Build(kit, canvas.transform);
        mgr.startView = StartScreenBuilder.Build(kit, icons, canvas.transform, devPanel);
        mgr.retryView = RetryScreenBuilder.Build(kit, canvas.transform);
        mgr.reviveView = ReviveScreenBuilder.Build(kit, canvas.transform);
        mgr.carView = CarScreenBuilder.Build(kit, canvas.transform, config);
        mgr.loginRewardViewView = LoginRewardScreenBuilder.Build(kit, icons, canvas.transform, config);
        mgr.settingsView = SettingsScreenBuilder.Build(kit, icons, canvas.transform, mgr);
        // One badge set serves both the stats screen and the career button below, so it is made
        // before either.
        var badges = new AchievementIcons();
        mgr.statsView = StatsScreenBuilder.Build(kit, canvas.transform, config, badges);
        mgr.startView.btnStats = kit.IconButton("btnStats", mgr.startView.transform, "CAREER", badges.chart, new System.Numerics.Vector2(0f, 1f),
            new System.Numerics.Vector2(220, 68), new System.Numerics.Vector2(600, -110), fontSize: 26);
        PadHintsBuilder.Build(kit, canvas, mgr);
        MissionUiBuilder.Build(kit, mgr);
        // These lookups read the views assigned above; moved earlier, they would go through fields
        // that are not set yet.
        mgr.dailyStart = mgr.startView.GetComponent<UIDailyStart>();
        mgr.dailyResult = mgr.retryView.GetComponentInChildren<UIDailyResult>(true);
        mgr.dailyBoard = mgr.startView.GetComponentInChildren<UIDailyBoard>(true);
        mgr.ghostGap = mgr.gameView.GetComponent<UIGhostGap>();
        // The start screen may come without a daily part, in which case there is nothing to link
        // back to the manager.
        if (mgr.dailyStart != null) mgr.dailyStart.uimgr = mgr;
        // Switching off comes last, after the lookups and links are done; a screen added above
        // needs its own line here, or it starts out visible.
        mgr.gameView.sceneObject.SetActive(false);
        mgr.retryView.sceneObject.SetActive(false);
        mgr.reviveView.sceneObject.SetActive(false);
        mgr.carView.sceneObject.SetActive(false);
        mgr.loginRewardViewView.sceneObject.SetActive(false);
        mgr.startView.sceneObject.SetActive(false);
        mgr.settingsView.sceneObject.SetActive(false);
        mgr.statsView.sceneObject.SetActive(false);
        return mgr;
    }
}
