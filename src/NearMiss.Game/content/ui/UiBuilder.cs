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
        var canvas = kit.Canvas("UI", 10);
        var mgr = canvas.AddComponent<UIMgr>();
        // Sibling order is draw order: the HUD at the bottom, pop-over screens on top.
        mgr.gameView = BuildHud(kit, canvas.transform);
        mgr.startView = BuildStart(kit, canvas.transform, devPanel);
        mgr.retryView = BuildRetry(kit, canvas.transform);
        mgr.reviveView = ReviveScreenBuilder.Build(kit, canvas.transform);
        mgr.carView = CarScreenBuilder.Build(kit, canvas.transform, config);
        mgr.loginRewardViewView = BuildLoginReward(kit, canvas.transform);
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

    // ---------------------------------------------------------------- start screen

    private static UIStartView BuildStart(UiKit kit, Transform parent, bool devPanel)
    {
        var root = kit.Layer("startView", parent);
        var view = root.AddComponent<UIStartView>();

        var shade = kit.Element("TitleShade", root.transform, Top, new Vector2(1280, 290), Vector2.Zero);
        kit.Image(shade, new Color(0, 0, 0, 0.28f));
        var title = kit.Label("Title", root.transform, "NEAR MISS", 112, Top, new Vector2(1000, 130), new Vector2(0, 40), TextAlign.Center, UiKit.Accent);
        title.bold = true;
        title.shadow = 6;
        kit.Label("Tagline", root.transform, "ENDLESS TRAFFIC  -  NO BRAKES  -  CLOSE CALLS PAY", 22, Top, new Vector2(1000, 30), new Vector2(0, 168), TextAlign.Center, UiKit.Text);
        view.txtBest = kit.Label("txtBest", root.transform, "BEST  0", 30, Top, new Vector2(600, 40), new Vector2(0, 204), TextAlign.Center, UiKit.Text);

        // The start button sits bottom right, so the chosen car stays in view in the middle.
        view.btnStart = kit.Button("btnStart", root.transform, "DRIVE", BottomRight, new Vector2(300, 92), new Vector2(-190, -122), primary: true, fontSize: 46);
        kit.Animate(view.btnStart.sceneObject, UIClip.Pulse, 1.4f, loop: true);
        var hint = kit.PanelAt("HintPanel", root.transform, Top, new Vector2(780, 34), new Vector2(0, 248), 17);
        kit.Label("Hint", hint.transform, "Drag the mouse (or hold Left / Right, A / D) to steer  -  Enter to start", 20, Center, new Vector2(780, 34), Vector2.Zero, TextAlign.Center, UiKit.Text);

        view.btnSelectCar = kit.Button("btnSelectCar", root.transform, "GARAGE", BottomLeft, new Vector2(200, 64), new Vector2(130, -100));
        view.btnLoginReward = kit.Button("btnLoginReward", root.transform, "DAILY REWARD", BottomLeft, new Vector2(240, 64), new Vector2(370, -100));
        view.btnSettings = kit.Button("btnSettings", root.transform, "SETTINGS", TopRight, new Vector2(190, 56), new Vector2(-115, 40), fontSize: 24);
        view.btnSoundOn = kit.Button("btnSoundOn", root.transform, "SOUND: ON", TopRight, new Vector2(190, 52), new Vector2(-115, 104), fontSize: 22);
        view.btnSoundOff = kit.Button("btnSoundOff", root.transform, "SOUND: OFF", TopRight, new Vector2(190, 52), new Vector2(-115, 104), fontSize: 22);
        view.btnShockOn = kit.Button("btnShockOn", root.transform, "VIBRATION: ON", TopRight, new Vector2(190, 52), new Vector2(-115, 162), fontSize: 22);
        view.btnShockOff = kit.Button("btnShockOff", root.transform, "VIBRATION: OFF", TopRight, new Vector2(190, 52), new Vector2(-115, 162), fontSize: 22);

        var dev = kit.PanelAt("DevPanel", root.transform, new Vector2(0f, 0.5f), new Vector2(200, 330), new Vector2(116, 0), 12);
        kit.Label("DevCaption", dev.transform, "DEV: ADS", 16, Top, new Vector2(200, 24), new Vector2(0, 8), TextAlign.Center, UiKit.TextDim);
        string[] captions = { "READY?", "REWARDED", "INTERSTITIAL", "VIDEO DEBUG", "AD DEBUG" };
        var tests = new UIButton[5];
        for (int i = 0; i < 5; i++)
            tests[i] = kit.Button("test" + (i + 1), dev.transform, captions[i], Top, new Vector2(176, 48), new Vector2(0, 40 + i * 56), fontSize: 18);
        (view.test1, view.test2, view.test3, view.test4, view.test5) = (tests[0], tests[1], tests[2], tests[3], tests[4]);
        dev.SetActive(devPanel);
        return view;
    }

    // ---------------------------------------------------------------- result screen

    private static UIRetryView BuildRetry(UiKit kit, Transform parent)
    {
        var root = kit.Layer("retryView", parent);
        var view = root.AddComponent<UIRetryView>();
        var panel = Overlay(kit, root, "Result", new Vector2(560, 470), new Vector2(0, -20), "RUN OVER", 0.35f);
        kit.Label("ScoreCaption", panel.transform, "SCORE", 20, Top, new Vector2(560, 26), new Vector2(0, 98), TextAlign.Center, UiKit.TextDim);
        view.txtScore = kit.Label("txtScore", panel.transform, "0", 76, Top, new Vector2(560, 86), new Vector2(0, 122));
        view.txtScore.bold = true;
        kit.Label("BestCaption", panel.transform, "BEST", 20, Top, new Vector2(560, 26), new Vector2(0, 222), TextAlign.Center, UiKit.TextDim);
        view.txtTop = kit.Label("txtTop", panel.transform, "0", 40, Top, new Vector2(560, 48), new Vector2(0, 246));
        var rec = kit.Element("newRecord", panel.transform, Top, new Vector2(250, 40), new Vector2(0, 300));
        kit.Image(rec, UiKit.Danger, 20);
        kit.Label("NewRecordText", rec.transform, "NEW RECORD!", 24, Center, new Vector2(250, 40), Vector2.Zero).bold = true;
        kit.Animate(rec, UIClip.Pulse, 0.9f, loop: true);
        rec.SetActive(false);
        view.newRecord = rec;
        view.txtRank = kit.Label("txtRank", panel.transform, "", 22, Top, new Vector2(520, 30), new Vector2(0, 346), TextAlign.Center, UiKit.Cool);
        view.btnAgain = kit.Button("btnAgain", panel.transform, "AGAIN", Bottom, new Vector2(260, 72), new Vector2(0, -28), primary: true, fontSize: 34);
        return view;
    }

    /// <summary>A pop-over screen: a dimmed backdrop that catches the pointer, and a centred panel with its title.</summary>
    private static SceneObject Overlay(UiKit kit, SceneObject root, string name, Vector2 size, Vector2 offset, string title, float dim)
    {
        var shade = kit.Layer("Dim", root.transform);
        kit.Image(shade, new Color(0, 0, 0, dim), raycast: true);
        var panel = kit.PanelAt(name + "Panel", root.transform, Center, size, offset, 26);
        kit.Animate(panel, UIClip.ScaleIn, 0.3f);
        kit.Label(name + "Title", panel.transform, title, 44, Top, new Vector2(size.X, 60), new Vector2(0, 20), TextAlign.Center, UiKit.Accent).bold = true;
        return panel;
    }

    // ---------------------------------------------------------------- login reward

    private static UILoginRewardView BuildLoginReward(UiKit kit, Transform parent)
    {
        var root = kit.Layer("loginRewardViewView", parent);
        var view = root.AddComponent<UILoginRewardView>();
        var panel = Overlay(kit, root, "Reward", new Vector2(820, 420), Vector2.Zero, "DAILY REWARD", 0.4f);
        view.btnGet = kit.Button("btnGet", panel.transform, "CLAIM", Bottom, new Vector2(240, 64), new Vector2(140, -26), primary: true);
        view.btnClose = kit.Button("btnClose", panel.transform, "CLOSE", Bottom, new Vector2(200, 64), new Vector2(-140, -26));
        return view;
    }
}
