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
        mgr.reviveView = BuildRevive(kit, canvas.transform);
        mgr.carView = BuildCars(kit, canvas.transform, config);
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

    // ---------------------------------------------------------------- result screen

    private static SceneObject Overlay(UiKit kit, SceneObject root, string name, Vector2 size, Vector2 offset, string title, float dim)
    {
        var shade = kit.Layer("Dim", root.transform);
        kit.Image(shade, new Color(0, 0, 0, dim), raycast: true);
        var panel = kit.PanelAt(name + "Panel", root.transform, Center, size, offset, 26);
        kit.Animate(panel, UIClip.ScaleIn, 0.3f);
        kit.Label(name + "Title", panel.transform, title, 44, Top, new Vector2(size.X, 60), new Vector2(0, 20), TextAlign.Center, UiKit.Accent).bold = true;
        return panel;
    }

    // ---------------------------------------------------------------- revive offer

    private static UIReviveView BuildRevive(UiKit kit, Transform parent)
    {
        var root = kit.Layer("reviveView", parent);
        var view = root.AddComponent<UIReviveView>();
        var dim = kit.Layer("Dim", root.transform);
        kit.Image(dim, new Color(0.25f, 0, 0, 0.35f), raycast: true);
        var panel = kit.PanelAt("RevivePanel", root.transform, Center, new Vector2(540, 340), Vector2.Zero, 26);
        kit.Animate(panel, UIClip.Pop, 0.4f);
        kit.Label("ReviveTitle", panel.transform, "WRECKED!", 52, Top, new Vector2(540, 64), new Vector2(0, 26), TextAlign.Center, UiKit.Danger).bold = true;
        kit.Label("ReviveText", panel.transform, "Watch a short video to get back on the road\nwith a shield.", 22, Top, new Vector2(500, 70), new Vector2(0, 104), TextAlign.Center, UiKit.Text);
        view.btnRevive = kit.Button("btnRevive", panel.transform, "REVIVE", Bottom, new Vector2(300, 72), new Vector2(0, -96), primary: true, fontSize: 34);
        view.btnSkip = kit.Button("btnSkip", panel.transform, "NO THANKS", Bottom, new Vector2(200, 48), new Vector2(0, -28), fontSize: 20);
        return view;
    }

    // ---------------------------------------------------------------- car selection

    private static UICarView BuildCars(UiKit kit, Transform parent, GameConfig config)
    {
        var root = kit.Layer("carView", parent);
        var view = root.AddComponent<UICarView>();
        var panel = Overlay(kit, root, "Car", new Vector2(760, 420), Vector2.Zero, "GARAGE", 0.4f);
        view.txtInfo = kit.Label("txtInfo", panel.transform, config.car.Length > 0 ? config.car[0].info : "", 22, Top, new Vector2(700, 60), new Vector2(0, 250), TextAlign.Center);
        view.btnOK = kit.Button("btnOK", panel.transform, "DRIVE THIS", Bottom, new Vector2(260, 64), new Vector2(150, -26), primary: true, fontSize: 28);
        view.btnClose = kit.Button("btnClose", panel.transform, "CLOSE", Bottom, new Vector2(200, 64), new Vector2(-150, -26));
        return view;
    }
}
