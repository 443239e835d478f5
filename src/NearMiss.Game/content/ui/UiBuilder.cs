/*
 * Creates one canvas, hangs the UIMgr on it and has a separate builder make each screen as a child
 * of that canvas. Each screen's view is stored on the manager, which makes the manager the one
 * handle to them. All the views are switched off before it is returned, so a caller has to
 * activate the one it wants.
 */
using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>Assembles the game's screens under one canvas and returns the UI manager holding them.</summary>
public static class UiBuilder
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

    public static UIMgr Build(Engine engine, GameConfig config, bool devPanel)
    {
        var kit = new UiKit(engine);
        var icons = new UiIcons();
        var canvas = kit.Canvas("UI", 10);
        var mgr = canvas.AddComponent<UIMgr>();
        // Sibling order is draw order: the HUD at the bottom, pop-over screens on top.
        mgr.gameView = HudBuilder.Build(kit, canvas.transform);
        mgr.startView = StartScreenBuilder.Build(kit, icons, canvas.transform, devPanel);
        mgr.retryView = RetryScreenBuilder.Build(kit, canvas.transform);
        mgr.reviveView = ReviveScreenBuilder.Build(kit, canvas.transform);
        mgr.carView = CarScreenBuilder.Build(kit, canvas.transform, config);
        mgr.loginRewardViewView = LoginRewardScreenBuilder.Build(kit, icons, canvas.transform, config);
        // Takes the manager itself, which by now holds the six other views.
        mgr.settingsView = SettingsScreenBuilder.Build(kit, icons, canvas.transform, mgr);
        // Runs once all seven views are assigned, because it gets the whole manager; moved higher,
        // it would receive one with views still unset.
        PadHintsBuilder.Build(kit, canvas, mgr);
        mgr.gameView.sceneObject.SetActive(false);
        mgr.retryView.sceneObject.SetActive(false);
        mgr.reviveView.sceneObject.SetActive(false);
        mgr.carView.sceneObject.SetActive(false);
        mgr.loginRewardViewView.sceneObject.SetActive(false);
        mgr.startView.sceneObject.SetActive(false);
        mgr.settingsView.sceneObject.SetActive(false);
        return mgr;
    }
}
