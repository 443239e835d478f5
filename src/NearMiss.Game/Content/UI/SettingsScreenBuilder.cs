/*
 * Assembles the settings screen in one pass and returns its view with the rows, help line and
 * bottom buttons filled in. Build hooks the start and pause panels to open the view, then stacks
 * rows down two columns with a running y that each row helper moves on by reference. Switch,
 * Slider and Choice start from Row, which makes the strip and caption, and then hang their own
 * controls from its right edge. No setting is read or written here: a row only carries its id,
 * kind and help text, and its value starts blank or off.
 */
using System.Numerics;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// Builds the settings screen: a dimmed backdrop and one solid panel with the title, two columns of rows in
/// sections (sound and steering on the left, display and comfort on the right), a help line for the row pointed
/// at, and DEFAULTS and BACK at the bottom right. Each row's objects are named after its setting, so scripts can
/// click them: "btnFullscreen" (a switch row), "btnMasterVolumeLess"/"btnMasterVolumeMore" (a slider's steps),
/// "btnWindowSizeLess"/"btnWindowSizeMore" (a choice's arrows); BACK is "btnClose", DEFAULTS "btnDefaults".
/// </summary>
public static class SettingsScreenBuilder
{
    /// <summary>
    /// These fractions run from the top left, so y grows downwards: a positive offset moves down
    /// from a top anchor, while bottom and right anchors need negative offsets to stay inside the
    /// parent.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    public const float PanelWidth = 1180, PanelHeight = 700;
    /// <summary>
    /// Two columns fit the panel with a small gutter: the left one ends at 24 + 560 = 584 and the
    /// right one starts at 1180 - 24 - 560 = 596. RowStep less RowHeight leaves 6 between rows.
    /// </summary>
    public const float ColumnWidth = 560, RowHeight = 46, RowStep = 52, HeaderStep = 32;
    public const float CaptionSize = 21, ValueSize = 21;

    /// <summary>
    /// Needs mgr.startView and mgr.gameView set beforehand, because both are dereferenced without a
    /// null check. The pause view and the two buttons may be null, and then that way in is not
    /// hooked up.
    /// </summary>
    public static UISettingsView Build(UiKit kit, UiIcons icons, Transform parent, UIMgr mgr)
    {
        // Painted afresh on each call, so building the screen twice would also make these seven
        // textures twice.
        var own = new SettingsIcons();
        var root = kit.Layer("settingsView", parent);
        var view = root.AddComponent<UISettingsView>();
        view.uimgr = mgr;
        // The ways in: the start screen's settings panel and the pause panel. Wired here, because the screen's own
        // hooks wake only when it is first shown.
        mgr.startView.btnMoreSettings?.AddListener(() => view.Open(fromPause: false));
        mgr.gameView.pauseView?.btnPauseSettings?.AddListener(() => view.Open(fromPause: true));
        // The backdrop takes every press, so nothing under the screen steers or is clicked.
        var dim = kit.Layer("Dim", root.transform);
        kit.Image(dim, new Color(0.02f, 0.03f, 0.06f, 0.72f), raycast: true);
        kit.Animate(dim, UIClip.Fade, 0.2f);

        var panel = kit.PanelAt("SettingsPanel", root.transform, Center, new Vector2(PanelWidth, PanelHeight), Vector2.Zero, 26);
        panel.GetComponent<UIImage>()!.color = new Color(0.06f, 0.07f, 0.1f, 0.97f);
        kit.Animate(panel, UIClip.ScaleIn, 0.22f);
        var p = panel.transform;

        kit.Icon("SettingsIcon", p, icons.gear, TopLeft, new Vector2(44, 44), new Vector2(30, 22), UiKit.Accent);
        var title = kit.Label("SettingsTitle", p, "SETTINGS", 44, TopLeft, new Vector2(400, 56), new Vector2(88, 16), TextAlign.Left, UiKit.Accent);
        title.bold = true;
        kit.Label("SettingsNote", p, "Changes take effect at once and are kept", 19, TopRight, new Vector2(520, 30), new Vector2(-30, 30),
            TextAlign.Right, UiKit.TextDim);
        var rule = kit.Element("SettingsRule", p, Top, new Vector2(PanelWidth - 56, 2), new Vector2(0, 86));
        kit.Image(rule, UiKit.PanelLine);

        var rows = new List<UISettingRow>();
        float lx = 24, rx = PanelWidth - 24 - ColumnWidth;
        // y is where the next header or row goes. Down the left column SOUND takes 96 to 336,
        // DRIVING 340 to 476 and COMFORT 480 to 616. The last row ends at 564 + 46 = 610, just
        // above the bottom buttons at 700 - 24 - 60 = 616, so one more row here would run into
        // them.
        float y = 96;
        Header(kit, p, "SOUND", icons.sound, lx, y);
        y += HeaderStep;
        rows.Add(Switch(kit, p, SettingId.sound, "btnSound", "SOUND", lx, ref y,
            "Sound on or off: the same switch as on the start screen"));
        rows.Add(Slider(kit, own, p, SettingId.masterVolume, "btnMasterVolume", "MASTER VOLUME", lx, ref y,
            "How loud the whole game is"));
        rows.Add(Slider(kit, own, p, SettingId.musicVolume, "btnMusicVolume", "MUSIC / ENGINE", lx, ref y,
            "The engine's note and any music"));
        rows.Add(Slider(kit, own, p, SettingId.effectsVolume, "btnEffectsVolume", "EFFECTS", lx, ref y,
            "Near misses, scrapes, crashes, coins and jumps"));
        y += 4;
        Header(kit, p, "DRIVING", own.wheel, lx, y);
        y += HeaderStep;
        rows.Add(Slider(kit, own, p, SettingId.steering, "btnSteering", "SENSITIVITY", lx, ref y,
            "How far the car moves for a drag or a steering key"));
        rows.Add(Switch(kit, p, SettingId.ghosts, "btnGhosts", "GHOST CAR", lx, ref y,
            "On the daily road, race the day's best run as a see-through car"));
        y += 4;
        Header(kit, p, "COMFORT", own.calm, lx, y);
        y += HeaderStep;
        rows.Add(Switch(kit, p, SettingId.reducedMotion, "btnReducedMotion", "REDUCED MOTION", lx, ref y,
            "No camera shake, no flashing lights, calmer speed streaks"));
        rows.Add(Switch(kit, p, SettingId.monoAudio, "btnMonoAudio", "MONO SOUND", lx, ref y,
            "Both speakers play the same sound, for one ear or one speaker"));

        // Back to the top for the right column. Its seven rows leave y at 128 + 7 * 52 = 492,
        // which has room for two more above the bottom buttons.
        y = 96;
        Header(kit, p, "DISPLAY", own.display, rx, y);
        y += HeaderStep;
        rows.Add(Switch(kit, p, SettingId.fullscreen, "btnFullscreen", "FULL SCREEN", rx, ref y,
            "Fill the monitor without a border (F11 switches too)"));
        rows.Add(Choice(kit, own, p, SettingId.windowSize, "btnWindowSize", "WINDOW SIZE", rx, ref y,
            "The window's size when it is not full screen"));
        rows.Add(Choice(kit, own, p, SettingId.renderScale, "btnRenderScale", "RENDER SCALE", rx, ref y,
            "The 3D picture's resolution; lower is faster (menus stay sharp)"));
        rows.Add(Choice(kit, own, p, SettingId.drawDistance, "btnDrawDistance", "DRAW DISTANCE", rx, ref y,
            "How far ahead the road, buildings and traffic are drawn"));
        rows.Add(Choice(kit, own, p, SettingId.frameCap, "btnFrameCap", "FRAME RATE CAP", rx, ref y,
            "The most frames a second the game draws"));
        rows.Add(Switch(kit, p, SettingId.vsync, "btnVsync", "VSYNC", rx, ref y,
            "Show each frame in step with the monitor, so the picture never tears"));
        rows.Add(Switch(kit, p, SettingId.showFps, "btnShowFps", "SHOW FPS", rx, ref y,
            "The frame-rate line in the top-left corner"));
        // The view gets the rows in the order they were added: the left column from top to bottom,
        // then the right.
        view.rows = rows.ToArray();

        view.txtHelp = kit.Label("txtHelp", p, UISettingsView.KeysHelp, 19, BottomLeft, new Vector2(640, 60), new Vector2(30, -24),
            TextAlign.Left, UiKit.TextDim);
        view.btnDefaults = kit.Button("btnDefaults", p, "DEFAULTS", BottomRight, new Vector2(200, 60), new Vector2(-272, -24), fontSize: 24);
        view.btnClose = kit.Button("btnClose", p, "BACK", BottomRight, new Vector2(220, 60), new Vector2(-30, -24), primary: true, fontSize: 28);
        return view;
    }

    /// <summary>
    /// Takes y by value, unlike the row helpers, so the caller has to add HeaderStep itself or the
    /// first row would land on the header. The caption also forms the object names, such as
    /// "SOUNDIcon".
    /// </summary>
    private static void Header(UiKit kit, Transform parent, string caption, Texture icon, float x, float y)
    {
        kit.Icon(caption + "Icon", parent, icon, TopLeft, new Vector2(24, 24), new Vector2(x + 4, y + 3), UiKit.Accent);
        kit.Label(caption + "Header", parent, caption, 19, TopLeft, new Vector2(300, 30), new Vector2(x + 38, y), TextAlign.Left, UiKit.Accent).bold = true;
    }

    /// <summary>The row itself: a rounded strip with its caption on the left.</summary>
    private static UISettingRow Row(UiKit kit, Transform parent, SettingId id, SettingKind kind, string name, string caption,
        float x, ref float y, string help)
    {
        // The row is placed at the incoming y and only then is y moved on, so the caller's
        // variable points at the next free slot: 128 comes back as 180.
        var o = kit.Element(name, parent, TopLeft, new Vector2(ColumnWidth, RowHeight), new Vector2(x, y));
        y += RowStep;
        var row = o.AddComponent<UISettingRow>();
        row.id = id;
        row.kind = kind;
        row.help = help;
        row.background = kit.Image(o, UISettingRow.Rest, 14, raycast: true);
        row.background.outlineColor = UISettingRow.Line;
        row.background.outlineWidth = 1.5f;
        var cap = kit.Label(name + "Caption", o.transform, caption, CaptionSize, Left, new Vector2(270, RowHeight), new Vector2(18, 0), TextAlign.Left);
        cap.bold = true;
        row.caption = cap;
        return row;
    }

    /// <summary>A switch row: the whole row is the button; an ON/OFF pill at its right, as on the start screen's panel.</summary>
    private static UISettingRow Switch(UiKit kit, Transform parent, SettingId id, string name, string caption, float x, ref float y, string help)
    {
        var row = Row(kit, parent, id, SettingKind.toggle, name, caption, x, ref y, help);
        var btn = row.AddComponent<UIButton>();
        btn.targetGraphic = row.background;
        btn.label = row.caption;
        row.button = btn;
        var pill = kit.Element(name + "Switch", row.transform, Right, new Vector2(76, 34), new Vector2(-14, 0));
        // Drawn in the off state to begin with; the row keeps the pill, knob and text so they can
        // be redrawn for the real value. A radius of 17 is half the height of 34, which rounds the
        // ends fully.
        row.pill = kit.Image(pill, UISettingRow.SwitchOff, 17);
        var knob = kit.Element(name + "Knob", pill.transform, Left, new Vector2(28, 28), new Vector2(4, 0));
        kit.Image(knob, UiKit.Text, 14);
        row.pillKnob = knob.GetComponent<RectTransform>();
        // The text sits on the side the knob leaves free: the knob covers 4 to 32 of the pill's
        // 76, the text box 30 to 72.
        var state = kit.Label(name + "State", pill.transform, "OFF", 15, Right, new Vector2(42, 34), new Vector2(-4, 0), TextAlign.Center, UiKit.TextDim);
        state.bold = true;
        state.shadow = 0;
        row.pillState = state;
        return row;
    }

    /// <summary>A slider row: a step down button, the bar (press or drag anywhere on its strip), a step up button, the value.</summary>
    private static UISettingRow Slider(UiKit kit, SettingsIcons icons, Transform parent, SettingId id, string name, string caption,
        float x, ref float y, string help)
    {
        var row = Row(kit, parent, id, SettingKind.slider, name, caption, x, ref y, help);
        var t = row.transform;
        // Controls are packed from the right edge inwards: the value takes 12 to 78, the plus
        // button 84 to 122, the strip 128 to 300 and the minus button 306 to 344. Widening one
        // part means moving those to its left.
        row.value = kit.Label(name + "Value", t, "", ValueSize, Right, new Vector2(66, RowHeight), new Vector2(-12, 0), TextAlign.Right);
        row.value.bold = true;
        row.btnMore = Step(kit, t, name + "More", icons.plus, -84);
        const float barWidth = 156;
        var strip = kit.Element(name + "Track", t, Right, new Vector2(barWidth + 16, 44), new Vector2(-128, 0));
        // The strip is invisible but takes presses. It reaches 8 past the bar at each end and is
        // 44 high against the bar's 10, which makes the thin bar and its ends easier to hit.
        kit.Image(strip, Color.clear, raycast: true);
        row.track = strip.GetComponent<RectTransform>();
        var bar = kit.Element(name + "Bar", strip.transform, Center, new Vector2(barWidth, 10), Vector2.Zero);
        var barImg = kit.Image(bar, new Color(0, 0, 0, 0.5f), 5);
        barImg.outlineColor = new Color(1, 1, 1, 0.18f);
        barImg.outlineWidth = 1;
        row.bar = bar.GetComponent<RectTransform>();
        var fill = kit.Element(name + "Fill", bar.transform, Center, new Vector2(barWidth, 10), Vector2.Zero);
        row.fill = kit.Image(fill, UiKit.Accent, 5);
        // The fill image is as long as the whole bar and shows part of itself, so its size need
        // not change with the value.
        row.fill.fillMethod = FillMethod.Horizontal;
        var knob = kit.Element(name + "Knob", bar.transform, Left, new Vector2(24, 24), Vector2.Zero);
        var knobRt = knob.GetComponent<RectTransform>()!;
        // With the pivot in the middle, the knob is positioned by its centre, so it can sit
        // exactly on the bar's end without a correction for its width of 24.
        knobRt.pivot = Center;
        row.knob = knobRt;
        row.knobImage = kit.Image(knob, UiKit.Text, 12);
        row.knobImage.outlineWidth = 2;
        row.knobImage.outlineColor = new Color(0, 0, 0, 0.35f);
        row.btnLess = Step(kit, t, name + "Less", icons.minus, -128 - barWidth - 16 - 6);
        return row;
    }

    /// <summary>A choice row: an arrow either side of the chosen value.</summary>
    private static UISettingRow Choice(UiKit kit, SettingsIcons icons, Transform parent, SettingId id, string name, string caption,
        float x, ref float y, string help)
    {
        var row = Row(kit, parent, id, SettingKind.choice, name, caption, x, ref y, help);
        var t = row.transform;
        // The same packing with fewer parts: the right arrow takes 12 to 50, the value 54 to 230
        // and the left arrow 236 to 274.
        row.btnMore = Step(kit, t, name + "More", icons.right, -12);
        row.value = kit.Label(name + "Value", t, "", ValueSize, Right, new Vector2(176, RowHeight), new Vector2(-54, 0), TextAlign.Center);
        row.value.bold = true;
        row.btnLess = Step(kit, t, name + "Less", icons.left, -236);
        return row;
    }

    /// <summary>A small round button with a glyph, at a distance from the row's right edge.</summary>
    private static UIButton Step(UiKit kit, Transform row, string name, Texture glyph, float offsetX)
    {
        // offsetX is negative, as it runs inwards from the row's right edge to the button's own.
        // The caption stays empty because the glyph takes its place.
        var btn = kit.Button(name, row, "", Right, new Vector2(38, 38), new Vector2(offsetX, 0), fontSize: 18);
        btn.targetGraphic!.color = UISettingRow.StepRest;
        kit.Icon(name + "Glyph", btn.transform, glyph, Center, new Vector2(22, 22), Vector2.Zero, UiKit.Text);
        return btn;
    }
}
