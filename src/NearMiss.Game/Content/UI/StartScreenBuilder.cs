/*
 * Lays out the title screen and returns a UIStartView whose fields point at the controls made
 * here; it attaches no click handlers itself. Build makes the title block, the drive button, the
 * garage and reward buttons, then calls BuildSettings and BuildDevPanel, which fill further fields
 * of the same view. Order matters: the drive button must exist before DailyUiBuilder.BuildStart
 * receives it, and the settings panel before it becomes the daily board's cover. The on and off
 * states of a switch are separate buttons in one spot, so showing just one of a pair is left to
 * the code that uses the view.
 */
using System.Numerics;
using NearMiss.Game.UI;
using NearMiss.Game.UI.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>Builds the title screen: title and best score, the drive button, garage and daily reward, the settings panel and the developer panel.</summary>
public static class StartScreenBuilder
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    private static readonly Color SwitchOff = new(0.3f, 0.32f, 0.38f, 1f);
    private static readonly Color Badge = Color.FromHex(0xE8413C);

    public static UIStartView Build(UiKit kit, UiIcons icons, Transform parent, bool devPanel)
    {
        var root = kit.Layer("startView", parent);
        var view = root.AddComponent<UIStartView>();

        // A height of 290 is just enough to back the whole title block, whose lowest part, the
        // hint panel, ends at 250 + 34 = 284.
        var shade = kit.Element("TitleShade", root.transform, Top, new Vector2(1280, 290), Vector2.Zero);
        kit.Image(shade, new Color(0, 0, 0, 0.28f));
        var title = kit.Label("Title", root.transform, "NEAR MISS", 100, Top, new Vector2(1000, 130), new Vector2(0, 40), TextAlign.Center, UiKit.Accent);
        title.bold = true;
        title.shadow = 6;
        kit.Label("Tagline", root.transform, "ENDLESS TRAFFIC  -  NO BRAKES  -  CLOSE CALLS PAY", 22, Top, new Vector2(1000, 30), new Vector2(0, 168), TextAlign.Center, UiKit.Text);
        view.txtBest = kit.Label("txtBest", root.transform, "BEST  0", 30, Top, new Vector2(600, 40), new Vector2(0, 204), TextAlign.Center, UiKit.Text);
        var hint = kit.PanelAt("HintPanel", root.transform, Top, new Vector2(600, 34), new Vector2(0, 250), 17);
        kit.Label("Hint", hint.transform, "Drag or hold Left / Right to steer  -  Enter to start", 20, Center, new Vector2(600, 34), Vector2.Zero, TextAlign.Center, UiKit.Text);

        // The start button sits bottom right, so the chosen car stays in view in the middle.
        view.btnStart = kit.IconButton("btnStart", root.transform, "DRIVE", icons.play, BottomRight, new Vector2(300, 92), new Vector2(-60, -122), primary: true, fontSize: 46);
        kit.Animate(view.btnStart.sceneObject, UIClip.Pulse, 1.4f, loop: true);
        DailyUiBuilder.BuildStart(kit, icons, root, view.btnStart);

        view.btnSelectCar = kit.IconButton("btnSelectCar", root.transform, "GARAGE", icons.car, BottomLeft, new Vector2(220, 68), new Vector2(60, -110), fontSize: 26);
        view.btnLoginReward = kit.IconButton("btnLoginReward", root.transform, "DAILY REWARD", icons.gift, BottomLeft, new Vector2(280, 68), new Vector2(300, -110), fontSize: 26);
        // A positive x and a negative y from the top right corner push the badge 8 beyond the
        // button on both sides.
        var badge = kit.Element("rewardBadge", view.btnLoginReward.transform, TopRight, new Vector2(30, 30), new Vector2(8, -8));
        kit.Image(badge, Badge, 15).outlineColor = new Color(1, 1, 1, 0.9f);
        badge.GetComponent<UIImage>()!.outlineWidth = 2;
        kit.Label("rewardBadgeText", badge.transform, "!", 22, Center, new Vector2(30, 30), Vector2.Zero).bold = true;
        kit.Animate(badge, UIClip.Pulse, 0.9f, loop: true);
        view.rewardBadge = badge;

        view.btnSettings = kit.IconButton("btnSettings", root.transform, "SETTINGS", icons.gear, TopRight, new Vector2(220, 58), new Vector2(-36, 28), fontSize: 24);
        BuildSettings(kit, icons, root.transform, view);
        // This class adds no UIDailyBoard itself, so one must already be on the root or the
        // assignment throws. Moved above BuildSettings, it would hand over a settingsPanel that is
        // not set yet.
        root.GetComponent<UIDailyBoard>()!.cover = view.settingsPanel;
        BuildDevPanel(kit, root.transform, view, devPanel);
        return view;
    }

    /// <summary>
    /// The settings panel under its button: a sound row and a vibration row, each an on and an off switch in the same
    /// place, and the way to the full settings screen.
    /// </summary>
    private static void BuildSettings(UiKit kit, UiIcons icons, Transform parent, UIStartView view)
    {
        // The settings button ends at 28 + 58 = 86, so the panel opens 10 below it with the same
        // right edge. Inside, the rows take 16 to 80, 90 to 154 and 166 to 226 of the 244.
        var panel = kit.PanelAt("settingsPanel", parent, TopRight, new Vector2(300, 244), new Vector2(-36, 96), 18);
        kit.Animate(panel, UIClip.ScaleIn, 0.18f);
        view.settingsPanel = panel;
        view.btnSoundOn = Switch(kit, "btnSoundOn", panel.transform, "SOUND", icons.sound, true, 16);
        view.btnSoundOff = Switch(kit, "btnSoundOff", panel.transform, "SOUND", icons.soundOff, false, 16);
        view.btnShockOn = Switch(kit, "btnShockOn", panel.transform, "VIBRATION", icons.vibrate, true, 90);
        view.btnShockOff = Switch(kit, "btnShockOff", panel.transform, "VIBRATION", icons.vibrateOff, false, 90);
        view.btnMoreSettings = kit.IconButton("btnMoreSettings", panel.transform, "MORE SETTINGS", icons.gear, Top, new Vector2(272, 60), new Vector2(0, 166), fontSize: 19);
        view.btnMoreSettings.targetGraphic!.cornerRadius = 14;
    }

    /// <summary>A full-width row button: icon, caption, and a switch drawn on or off.</summary>
    private static UIButton Switch(UiKit kit, string name, Transform panel, string caption, Texture icon, bool on, float y)
    {
        var btn = kit.Button(name, panel, caption, Top, new Vector2(272, 64), new Vector2(0, y), fontSize: 19);
        btn.GetComponent<UIImage>()!.cornerRadius = 14;
        // Moves the caption to make room on both sides: the icon ends at 16 + 36 = 52, the caption
        // runs from 60 to 178 and the pill starts at 272 - 12 - 76 = 184. A longer caption has
        // only that width of 118.
        btn.label!.GetComponent<RectTransform>()!.Place(Left, new Vector2(118, 64), new Vector2(60, 0));
        btn.label.alignment = TextAlign.Left;
        btn.label.color = on ? UiKit.Text : UiKit.TextDim;
        btn.icon = kit.Icon(name + "Icon", btn.transform, icon, Left, new Vector2(36, 36), new Vector2(16, 0), on ? UiKit.Accent : UiKit.TextDim);

        var pill = kit.Element(name + "Switch", btn.transform, Right, new Vector2(76, 36), new Vector2(-12, 0));
        kit.Image(pill, on ? UiKit.Accent : SwitchOff, 18);
        // Knob and text swap ends with the state. When on, the knob covers 44 to 72 of the pill
        // and the text box 6 to 48; when off, the knob covers 4 to 32 and the text box 30 to 72.
        var knob = kit.Element(name + "Knob", pill.transform, on ? Right : Left, new Vector2(28, 28), new Vector2(on ? -4 : 4, 0));
        kit.Image(knob, UiKit.Text, 14);
        var state = kit.Label(name + "State", pill.transform, on ? "ON" : "OFF", 15, on ? Left : Right, new Vector2(42, 36),
            new Vector2(on ? 6 : -4, 0), TextAlign.Center, on ? new Color(0.12f, 0.08f, 0.02f) : UiKit.TextDim);
        state.bold = true;
        state.shadow = 0;
        return btn;
    }

    /// <summary>
    /// The panel is built even when devPanel is false and only switched off at the end, so test1 to
    /// test5 on the view are set either way.
    /// </summary>
    private static void BuildDevPanel(UiKit kit, Transform parent, UIStartView view, bool devPanel)
    {
        var dev = kit.PanelAt("DevPanel", parent, Left, new Vector2(200, 330), new Vector2(40, 0), 12);
        kit.Label("DevCaption", dev.transform, "DEV: ADS", 16, Top, new Vector2(200, 24), new Vector2(0, 8), TextAlign.Center, UiKit.TextDim);
        string[] captions = { "READY?", "REWARDED", "INTERSTITIAL", "VIDEO DEBUG", "AD DEBUG" };
        var tests = new UIButton[5];
        // The loop count, the array length and the captions must agree, and the assignment below
        // unpacks the same five. The last button starts at 40 + 4 * 56 = 264 and ends at 312 of
        // the panel's 330.
        for (int i = 0; i < 5; i++)
            tests[i] = kit.Button("test" + (i + 1), dev.transform, captions[i], Top, new Vector2(176, 48), new Vector2(0, 40 + i * 56), fontSize: 18);
        (view.test1, view.test2, view.test3, view.test4, view.test5) = (tests[0], tests[1], tests[2], tests[3], tests[4]);
        dev.SetActive(devPanel);
    }
}
