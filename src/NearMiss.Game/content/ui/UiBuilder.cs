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
        mgr.gameView = BuildHud(kit, canvas.transform);
        mgr.startView = StartScreenBuilder.Build(kit, icons, canvas.transform, devPanel);
        mgr.retryView = RetryScreenBuilder.Build(kit, canvas.transform);
        mgr.reviveView = ReviveScreenBuilder.Build(kit, canvas.transform);
        mgr.carView = CarScreenBuilder.Build(kit, canvas.transform, config);
        mgr.loginRewardViewView = LoginRewardScreenBuilder.Build(kit, icons, canvas.transform, config);
        mgr.gameView.sceneObject.SetActive(false);
        mgr.retryView.sceneObject.SetActive(false);
        mgr.reviveView.sceneObject.SetActive(false);
        mgr.carView.sceneObject.SetActive(false);
        mgr.loginRewardViewView.sceneObject.SetActive(false);
        mgr.startView.sceneObject.SetActive(false);
        return mgr;
    }

    // ---------------------------------------------------------------- HUD

    private static UIGameView BuildHud(UiKit kit, Transform parent)
    {
        var root = kit.Layer("gameView", parent);
        var view = root.AddComponent<UIGameView>();

        var scorePanel = kit.PanelAt("ScorePanel", root.transform, Top, new Vector2(300, 104), new Vector2(0, 14), 22);
        kit.Label("ScoreCaption", scorePanel.transform, "SCORE", 18, Top, new Vector2(300, 24), new Vector2(0, 8), TextAlign.Center, UiKit.TextDim);
        view.txtScore = kit.Label("txtScore", scorePanel.transform, "0", 54, Top, new Vector2(300, 60), new Vector2(0, 28));
        view.txtScore.bold = true;
        view.progress = kit.Bar("progress", root.transform, Top, new Vector2(420, 14), new Vector2(0, 128), UiKit.Accent);
        view.progress.fillAmount = 0;
        kit.Label("StageCaption", root.transform, "NEXT CHECKPOINT", 15, Top, new Vector2(420, 20), new Vector2(0, 146), TextAlign.Center, UiKit.TextDim);

        view.txtStage = kit.Label("txtStage", root.transform, "Meterage: 0", 26, TopRight, new Vector2(320, 40), new Vector2(-24, 22), TextAlign.Right);

        var hp = kit.PanelAt("HealthPanel", root.transform, TopLeft, new Vector2(290, 92), new Vector2(16, 64), 16);
        kit.Label("Hp1Caption", hp.transform, "HEALTH", 16, TopLeft, new Vector2(120, 22), new Vector2(14, 10), TextAlign.Left, UiKit.TextDim);
        var hp1 = kit.Bar("hp1", hp.transform, TopLeft, new Vector2(262, 14), new Vector2(14, 32), new Color(0.92f, 0.27f, 0.24f));
        kit.Label("Hp2Caption", hp.transform, "ARMOR", 16, TopLeft, new Vector2(120, 22), new Vector2(14, 50), TextAlign.Left, UiKit.TextDim);
        var hp2 = kit.Bar("hp2", hp.transform, TopLeft, new Vector2(262, 14), new Vector2(14, 72), UiKit.Cool);
        var bars = root.AddComponent<UIHealthBars>();
        bars.hp1Fill = hp1;
        bars.hp2Fill = hp2;

        var box = kit.Element("shakeBox", root.transform, Center, new Vector2(520, 140), new Vector2(0, -150));
        kit.Animate(box, UIClip.Pop, 0.45f);
        view.shakeBox = box.transform;
        view.txtPopText = kit.Label("txtPopText", box.transform, "", 50, Center, new Vector2(520, 140), Vector2.Zero, TextAlign.Center, UiKit.Accent);
        view.txtPopText.bold = true;
        view.txtPopText.shadow = 4;
        return view;
    }
}
