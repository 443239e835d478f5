using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// Builds the daily road's pieces into the screens: the DAILY ROAD button above DRIVE on the start screen (with the
/// day and its best under the caption), the day's best beside the score on the result screen, and the ghost's gap
/// on the HUD beside the pause button.
/// </summary>
public static class DailyUiBuilder
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);

    /// <summary>The button over DRIVE, as wide, in the secondary look of GARAGE and DAILY REWARD.</summary>
    public static UIDailyStart BuildStart(UiKit kit, UiIcons icons, SceneObject root, UIButton btnStart)
    {
        var size = new Vector2(300, 76);
        var btn = kit.IconButton("btnDaily", root.transform, "DAILY ROAD", icons.calendar, BottomRight, size, new Vector2(-60, -232), fontSize: 27);
        btn.sceneObject.AddComponent<HoverTint>().target = btn.targetGraphic;
        // Caption in the upper half, the day and its best under it.
        var caption = btn.label!.GetComponent<RectTransform>()!;
        caption.Place(new Vector2(1f, 0f), new Vector2(size.X - 96, 40), new Vector2(-18, 8));
        btn.label.alignment = TextAlign.Left;
        var info = kit.Label("txtDailyInfo", btn.transform, "JAN 01 \u00B7 NEW ROAD", 17, new Vector2(1f, 1f), new Vector2(size.X - 96, 26),
            new Vector2(-18, -10), TextAlign.Left, UiKit.TextDim);
        info.shadow = 0;
        var view = root.AddComponent<UIDailyStart>();
        view.btnDaily = btn;
        view.btnStart = btnStart;
        view.txtDailyInfo = info;
        return view;
    }

    /// <summary>Two small columns either side of the score: the day's road and the day's best.</summary>
    public static UIDailyResult BuildResult(UiKit kit, Transform panel, float panelWidth)
    {
        var strip = kit.Element("dailyResult", panel, Top, new Vector2(panelWidth, 100), new Vector2(0, 80));
        var view = strip.AddComponent<UIDailyResult>();
        view.panel = strip;
        float side = (panelWidth - 300) * 0.5f;
        kit.Label("DailyDateCaption", strip.transform, "DAILY ROAD", 17, TopLeft, new Vector2(side, 24), new Vector2(18, 18), TextAlign.Center, UiKit.TextDim);
        view.txtDailyDate = kit.Label("txtDailyDate", strip.transform, "JAN 01", 30, TopLeft, new Vector2(side, 40), new Vector2(18, 42), TextAlign.Center, UiKit.Cool);
        view.txtDailyDate.bold = true;
        kit.Label("DailyBestCaption", strip.transform, "TODAY'S BEST", 17, TopRight, new Vector2(side, 24), new Vector2(-18, 18), TextAlign.Center, UiKit.TextDim);
        view.txtDailyBest = kit.Label("txtDailyBest", strip.transform, "0", 30, TopRight, new Vector2(side, 40), new Vector2(-18, 42), TextAlign.Center, UiKit.Accent);
        view.txtDailyBest.bold = true;
        var mark = kit.Label("newDailyBest", strip.transform, "NEW!", 15, TopRight, new Vector2(side, 22), new Vector2(-18, 80), TextAlign.Center, UiKit.Danger);
        mark.bold = true;
        view.newDailyBest = mark.sceneObject;
        strip.SetActive(false);
        return view;
    }

    /// <summary>A strip left of the pause button, under the distance: "GHOST" and the gap.</summary>
    public static UIGhostGap BuildHud(UiKit kit, SceneObject root)
    {
        var panel = kit.PanelAt("GhostPanel", root.transform, TopRight, new Vector2(226, 56), new Vector2(-80, 72), 16);
        var tag = kit.Element("GhostTag", panel.transform, Left, new Vector2(62, 26), new Vector2(12, 0));
        var tagImg = kit.Image(tag, new Color(UiKit.Cool.r, UiKit.Cool.g, UiKit.Cool.b, 0.25f), 13);
        tagImg.outlineColor = new Color(UiKit.Cool.r, UiKit.Cool.g, UiKit.Cool.b, 0.8f);
        tagImg.outlineWidth = 1.5f;
        var tagText = kit.Label("GhostTagText", tag.transform, "GHOST", 13, Center, new Vector2(62, 26), Vector2.Zero, TextAlign.Center, UiKit.Text);
        tagText.bold = true;
        tagText.shadow = 0;
        var gap = kit.Label("txtGhostGap", panel.transform, "+0 m ahead", 22, Left, new Vector2(140, 40), new Vector2(80, 0), TextAlign.Left, UIGhostGap.AheadColor);
        gap.bold = true;
        var view = root.AddComponent<UIGhostGap>();
        view.panel = panel;
        view.txtGap = gap;
        panel.SetActive(false);
        return view;
    }
}
