/*
 * Assembles the in-game HUD layer and the pause panel over it, and returns the UIGameView with its
 * references set. Build puts the view, the health bars, the police gauge, the ghost gap and
 * GamePause on the same root object, while the helpers create the widgets under it and hand them
 * to those components. GamePause and UIPauseView refer to each other, so GamePause is added first,
 * passed to BuildPausePanel, and given the finished view afterwards. Positions are hand-set
 * numbers that depend on one another, so moving or resizing one widget often means adjusting its
 * neighbours.
 */
using System.Numerics;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// Builds the in-game HUD: the score at the top, the distance line and a pause button at the top right, the
/// stage bar under the score, the two health bars with the police gauge at the top left, the combo pop-up in
/// the middle, and the pause panel over it all.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Fractions of the parent with y downwards: from Bottom or Right, a negative offset moves an
    /// element inwards.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>Police navy, and the light bar's red and blue.</summary>
    private static readonly Color PoliceBody = new(0.12f, 0.16f, 0.3f);
    /// <summary>
    /// The hex value reads as red, green, blue, one byte each: 0xFF3B30 is 255, 59, 48.
    /// </summary>
    private static readonly Color LightRed = Color.FromHex(0xFF3B30);
    private static readonly Color LightBlue = Color.FromHex(0x2F7BFF);

    /// <summary>
    /// The pause panel is built after the HUD widgets because it has to cover them.
    /// </summary>
    public static UIGameView Build(UiKit kit, Transform parent)
    {
        var root = kit.Layer("gameView", parent);
        var view = root.AddComponent<UIGameView>();

        var scorePanel = kit.PanelAt("ScorePanel", root.transform, Top, new Vector2(300, 104), new Vector2(0, 14), 22);
        kit.Label("ScoreCaption", scorePanel.transform, "SCORE", 18, Top, new Vector2(300, 24), new Vector2(0, 8), TextAlign.Center, UiKit.TextDim);
        view.txtScore = kit.Label("txtScore", scorePanel.transform, "0", 54, Top, new Vector2(300, 60), new Vector2(0, 28));
        view.txtScore.bold = true;
        // The score panel ends at 14 + 104 = 118, so the bar sits 10 below it. The stage caption
        // repeats this size and offset and has to move with the bar.
        view.progress = kit.Bar("progress", root.transform, Top, new Vector2(420, 14), new Vector2(0, 128), UiKit.Accent);
        // Empty until the view reports progress towards the checkpoint.
        view.progress.fillAmount = 0;
        // The caption sits on the bar itself, so nothing of the HUD hangs over the checkpoint's sign on the approach.
        kit.Label("StageCaption", root.transform, "NEXT CHECKPOINT", 11, Top, new Vector2(420, 14), new Vector2(0, 128), TextAlign.Center, UiKit.Text);

        var stagePanel = kit.PanelAt("StagePanel", root.transform, TopRight, new Vector2(290, 46), new Vector2(-16, 14), 16);
        view.txtStage = kit.Label("txtStage", stagePanel.transform, "Meterage: 0", 26, Right, new Vector2(262, 40), new Vector2(-14, 0), TextAlign.Right);

        // Takes no view: the bars and the gauge are components of their own on the root and keep
        // their own references.
        BuildHealthAndPolice(kit, root);
        BuildPopUp(kit, root, view);
        // The returned component is not needed here, as BuildHud has already added it to the root.
        DailyUiBuilder.BuildHud(kit, root);

        // Has to exist before the pause panel, whose view stores it.
        var pause = root.AddComponent<GamePause>();
        var btnPause = PauseButton(kit, root.transform);
        view.btnPause = btnPause;
        view.pauseView = BuildPausePanel(kit, root.transform, pause);
        // Closes the loop: the pause view already knows this object, and now this object knows its
        // view.
        pause.pauseView = view.pauseView;
        view.pause = pause;
        return view;
    }

    // ---------------------------------------------------------------- health and police

    private static void BuildHealthAndPolice(UiKit kit, SceneObject root)
    {
        // The rows fill the 158 from the top: health 10 to 46, armor 50 to 86, police text 98 to
        // 120, track 122 to 148. A new row needs a taller panel.
        var hp = kit.PanelAt("HealthPanel", root.transform, TopLeft, new Vector2(300, 158), new Vector2(16, 64), 16);
        kit.Label("Hp1Caption", hp.transform, "HEALTH", 16, TopLeft, new Vector2(140, 22), new Vector2(14, 10), TextAlign.Left, UiKit.TextDim);
        var hp1Value = kit.Label("txtHp1", hp.transform, "100", 16, TopRight, new Vector2(80, 22), new Vector2(-14, 10), TextAlign.Right, UiKit.Text);
        var hp1 = kit.Bar("hp1", hp.transform, TopLeft, new Vector2(272, 14), new Vector2(14, 32), new Color(0.92f, 0.27f, 0.24f));
        kit.Label("Hp2Caption", hp.transform, "ARMOR", 16, TopLeft, new Vector2(140, 22), new Vector2(14, 50), TextAlign.Left, UiKit.TextDim);
        var hp2Value = kit.Label("txtHp2", hp.transform, "100", 16, TopRight, new Vector2(80, 22), new Vector2(-14, 50), TextAlign.Right, UiKit.Text);
        var hp2 = kit.Bar("hp2", hp.transform, TopLeft, new Vector2(272, 14), new Vector2(14, 72), UiKit.Cool);
        var bars = root.AddComponent<UIHealthBars>();
        bars.hp1Fill = hp1;
        bars.hp2Fill = hp2;
        bars.txtHp1 = hp1Value;
        bars.txtHp2 = hp2Value;

        // The police gauge: a road strip with the player's car at its front end and the police car behind it,
        // as far back as the police really is, with the gap written out.
        var gauge = root.AddComponent<UIPoliceGauge>();
        // Shares its row with the distance text, which ends at 14 + 240 = 254; the sign starts at
        // 300 - 14 - 22 = 264, so they do not touch.
        var warn = kit.Element("PoliceWarn", hp.transform, TopRight, new Vector2(22, 22), new Vector2(-14, 98));
        kit.Image(warn, UiKit.Danger, 11);
        kit.Label("PoliceWarnMark", warn.transform, "!", 18, Center, new Vector2(22, 22), Vector2.Zero).bold = true;
        kit.Animate(warn, UIClip.Pulse, 0.5f, loop: true);
        // The gauge gets the whole element, so the disc and its "!" can be switched together.
        gauge.warning = warn;
        gauge.txtDistance = kit.Label("txtPolice", hp.transform, "POLICE 3.2 m", 16, TopLeft, new Vector2(240, 22), new Vector2(14, 98), TextAlign.Left, UiKit.Text);

        // The width of 272 is written out again in trackLength below; change both together.
        var track = kit.Element("PoliceTrack", hp.transform, TopLeft, new Vector2(272, 26), new Vector2(14, 122));
        var trackImg = kit.Image(track, new Color(0, 0, 0, 0.45f), 13);
        trackImg.outlineColor = new Color(1, 1, 1, 0.18f);
        trackImg.outlineWidth = 1;
        // Lane dashes make the strip read as a road.
        for (int i = 0; i < 6; i++)
        {
            // Starts run from 20 to 200 in steps of 36. The last dash ends at 214, short of the
            // player's icon, which begins at 230.
            var dash = kit.Element("Dash" + i, track.transform, Left, new Vector2(14, 2), new Vector2(20 + i * 36, 0));
            kit.Image(dash, new Color(1, 1, 1, 0.25f), 1);
        }
        // Two units smaller than the track on each side, so the track's outline stays visible
        // around the fill.
        var closeness = kit.Element("PoliceCloseness", track.transform, Center, new Vector2(268, 22), Vector2.Zero);
        var fill = kit.Image(closeness, new Color(0.92f, 0.27f, 0.24f, 0.28f), 11);
        // Lets fillAmount reveal the tint sideways as a share of the width; at 0 nothing of it
        // shows.
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        gauge.closeness = fill;

        var car = CarIcon(kit, "PlayerIcon", track.transform, UiKit.Accent, new Color(0.1f, 0.1f, 0.14f));
        // CarIcon centres what it builds, so both cars are placed again from the strip's right
        // end, which is the front of the road.
        car.GetComponent<RectTransform>()!.Place(Right, new Vector2(36, 18), new Vector2(-6, 0), Right);
        var police = CarIcon(kit, "PoliceIcon", track.transform, PoliceBody, new Color(0.75f, 0.85f, 1f));
        var policeRect = police.GetComponent<RectTransform>()!;
        // The player's icon takes up 6 + 36 = 42 from the right, so 46 puts the police car 4
        // behind it.
        policeRect.Place(Right, new Vector2(36, 18), new Vector2(-46, 0), Right);
        // As children of the police icon the lights travel with it. They are 8 wide and 5 either
        // side of the middle, which leaves 2 between them, and they stick out 3 above the roof.
        var red = kit.Element("LightRed", police.transform, Top, new Vector2(8, 5), new Vector2(-5, -3));
        var blue = kit.Element("LightBlue", police.transform, Top, new Vector2(8, 5), new Vector2(5, -3));
        gauge.lightRed = kit.Image(red, LightRed, 2);
        gauge.lightBlue = kit.Image(blue, LightBlue, 2);
        // The gauge gets the rectangle to move and the room to move it in: 272 - 6 - 36 - 6 - 36 =
        // 188. The icon's left edge starts at 190, so a full shift to the left stops 2 short of
        // the strip's end.
        gauge.policeIcon = policeRect;
        // From next to the player's icon to the strip's far end.
        gauge.trackLength = 272 - 6 - 36 - 6 - 36;
    }

    /// <summary>A car seen from the side, small: a rounded body, a cabin with a window, two wheels.</summary>
    private static SceneObject CarIcon(UiKit kit, string name, Transform parent, Color body, Color window)
    {
        // The parts overlap within 18 units of height: cabin 0 to 9, body 5 to 15, wheels 10 to
        // 18. Both callers set the final place themselves.
        var o = kit.Element(name, parent, Center, new Vector2(36, 18), Vector2.Zero);
        // Set 2 left of the middle, so the car seems to face right, the way the strip runs.
        var cabin = kit.Element("Cabin", o.transform, Top, new Vector2(18, 9), new Vector2(-2, 0));
        kit.Image(cabin, body, 4);
        var glass = kit.Element("Window", cabin.transform, Center, new Vector2(12, 5), new Vector2(0, 1));
        kit.Image(glass, window, 2);
        var hull = kit.Element("Body", o.transform, Bottom, new Vector2(36, 10), new Vector2(0, -3));
        var hullImg = kit.Image(hull, body, 4);
        hullImg.outlineColor = new Color(1, 1, 1, 0.55f);
        hullImg.outlineWidth = 1;
        for (int i = 0; i < 2; i++)
        {
            // Wheel centres are 10 either side of the middle, and the wheels reach 3 below the
            // body.
            var wheel = kit.Element("Wheel" + i, o.transform, Bottom, new Vector2(8, 8), new Vector2(i == 0 ? -10 : 10, 0));
            kit.Image(wheel, new Color(0.05f, 0.05f, 0.06f), 4);
        }
        return o;
    }

    // ---------------------------------------------------------------- combo pop-up

    private static void BuildPopUp(UiKit kit, SceneObject root, UIGameView view)
    {
        // On the right, level with the car: clear of the road ahead, of the checkpoint's sign over it and of the
        // police car behind.
        var box = kit.Element("shakeBox", root.transform, Right, new Vector2(380, 160), new Vector2(-16, 40));
        // The animation is on the box, so the text and the chain badge inside it move as one.
        kit.Animate(box, UIClip.PopOut, 1.6f);
        view.shakeBox = box.transform;
        view.txtPopText = kit.Label("txtPopText", box.transform, "", 40, Top, new Vector2(380, 112), Vector2.Zero, TextAlign.Center, UiKit.Accent);
        view.txtPopText.bold = true;
        view.txtPopText.shadow = 4;
        // The text ends at 112 and the badge spans 116 to 154 of the box's 160, so the two never
        // overlap.
        var chain = kit.Element("ChainBadge", box.transform, Bottom, new Vector2(190, 38), new Vector2(0, -6));
        var pill = kit.Image(chain, UiKit.Danger, 19);
        pill.outlineColor = new Color(1f, 0.85f, 0.8f, 0.9f);
        pill.outlineWidth = 2;
        view.txtChain = kit.Label("txtChain", chain.transform, "COMBO x2", 22, Center, new Vector2(190, 38), Vector2.Zero);
        view.txtChain.bold = true;
        view.chainBadge = chain;
        // Hidden at first, so a pop-up without a chain shows the text alone; hiding the element
        // takes the pill and its label along.
        chain.SetActive(false);
    }

    // ---------------------------------------------------------------- pause

    private static UIButton PauseButton(UiKit kit, Transform parent)
    {
        // The label is empty because the sign is drawn from two bars. The button covers 16 to 72
        // from the right and the ghost strip beside it starts at 80, at the same height of 72.
        var btn = kit.Button("btnPause", parent, "", TopRight, new Vector2(56, 56), new Vector2(-16, 72));
        PauseGlyph(kit, btn.sceneObject.transform, new Vector2(7, 24), 6, UiKit.Text);
        return btn;
    }

    /// <summary>Two upright bars: the pause sign.</summary>
    private static void PauseGlyph(UiKit kit, Transform parent, Vector2 bar, float gap, Color color)
    {
        for (int i = 0; i < 2; i++)
        {
            // Each bar's centre is half of gap plus width from the middle, so the space between
            // the bars equals gap. For width 7 and gap 6 that is 6.5: the bars cover -10 to -3 and
            // 3 to 10.
            var o = kit.Element("PauseBar" + i, parent, Center, bar, new Vector2((i == 0 ? -1 : 1) * (gap + bar.X) * 0.5f, 0));
            kit.Image(o, color, bar.X * 0.3f);
        }
    }

    /// <summary>
    /// Returns the view on a hidden root; pause has to exist already, as the view keeps it.
    /// </summary>
    private static UIPauseView BuildPausePanel(UiKit kit, Transform parent, GamePause pause)
    {
        var root = kit.Layer("pauseView", parent);
        var view = root.AddComponent<UIPauseView>();
        view.pause = pause;
        // A layer of its own, so it can fade while the panel scales. It takes the pointer, which
        // keeps clicks beside the panel from reaching the HUD.
        var dim = kit.Layer("Dim", root.transform);
        kit.Image(dim, new Color(0.02f, 0.03f, 0.06f, 0.55f), raycast: true);
        kit.Animate(dim, UIClip.Fade, 0.2f);

        var panel = kit.PanelAt("PausePanel", root.transform, Center, new Vector2(460, 430), Vector2.Zero, 26);
        // Solid, so the frozen HUD under it does not show through the text.
        panel.GetComponent<UIImage>()!.color = new Color(0.06f, 0.07f, 0.1f, 0.97f);
        kit.Animate(panel, UIClip.ScaleIn, 0.25f);
        var icon = kit.Element("PauseIcon", panel.transform, Top, new Vector2(64, 64), new Vector2(0, 22));
        var disc = kit.Image(icon, UiKit.Secondary, 32);
        disc.outlineColor = UiKit.Accent;
        disc.outlineWidth = 2.5f;
        PauseGlyph(kit, icon.transform, new Vector2(9, 28), 8, UiKit.Accent);
        kit.Label("PauseTitle", panel.transform, "PAUSED", 46, Top, new Vector2(460, 56), new Vector2(0, 92), TextAlign.Center, UiKit.Accent).bold = true;
        kit.Label("PauseHint", panel.transform, "Esc or P to go on", 20, Top, new Vector2(460, 28), new Vector2(0, 150), TextAlign.Center, UiKit.TextDim);
        // The buttons are stacked from the bottom: quit 28 to 82, settings 96 to 150, resume 166
        // to 238. In a panel of 430 that puts the top of resume at 192, 14 below the hint.
        view.btnResume = kit.Button("btnResume", panel.transform, "RESUME", Bottom, new Vector2(300, 72), new Vector2(0, -166), primary: true, fontSize: 34);
        view.btnPauseSettings = kit.Button("btnPauseSettings", panel.transform, "SETTINGS", Bottom, new Vector2(300, 54), new Vector2(0, -96), fontSize: 22);
        view.btnQuit = kit.Button("btnQuit", panel.transform, "QUIT TO MENU", Bottom, new Vector2(300, 54), new Vector2(0, -28), fontSize: 22);
        // Hiding the root hides the dim layer and the panel with it, so the game starts without
        // the pause screen.
        root.SetActive(false);
        return view;
    }
}
