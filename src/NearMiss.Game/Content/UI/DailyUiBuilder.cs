using System.Numerics;
using NearMiss.Game.Daily;
using NearMiss.Game.UI.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// Builds the daily road's pieces into the screens: the DAILY ROAD button above DRIVE on the start screen (with the
/// day and its best under the caption) and the day's top runs over it, the day's best beside the score on the
/// result screen with the run's verified rank under the day, and the ghost's gap on the HUD beside the pause button.
/// </summary>
public static class DailyUiBuilder
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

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
        BuildBoard(kit, root);
        return view;
    }

    private const float BoardWidth = 270, BoardRowHeight = 24, BoardRowsTop = 48;

    /// <summary>
    /// The day's top runs in a panel over the DAILY ROAD button, right-aligned with it and clear of the hint and the
    /// settings button: a caption with the day, then a row per run. It only shows, it takes no pointer.
    /// </summary>
    private static void BuildBoard(UiKit kit, SceneObject root)
    {
        var size = new Vector2(BoardWidth, BoardRowsTop + DailyOnline.BoardSize * BoardRowHeight + 10);
        var panel = kit.Element("dailyBoard", root.transform, TopRight, size, new Vector2(-60, 104));
        var bg = kit.Image(panel, UiKit.Panel, 18);
        bg.outlineColor = UiKit.PanelLine;
        bg.outlineWidth = 1.5f;
        // On the screen's root, so it keeps watching what covers the panel while the panel is hidden.
        var view = root.AddComponent<UIDailyBoard>();
        view.panel = panel;
        var caption = kit.Label("BoardCaption", panel.transform, "TODAY'S TOP 10", 18, TopLeft, new Vector2(180, 26), new Vector2(16, 12), TextAlign.Left, UiKit.Accent);
        caption.bold = true;
        caption.shadow = 0;
        view.txtDay = kit.Label("txtBoardDay", panel.transform, "JAN 01", 16, TopRight, new Vector2(80, 26), new Vector2(-16, 12), TextAlign.Right, UiKit.Cool);
        view.txtDay.bold = true;
        view.txtDay.shadow = 0;
        kit.Image(kit.Element("BoardRule", panel.transform, Top, new Vector2(BoardWidth - 28, 1), new Vector2(0, 42)), UiKit.PanelLine);

        view.rows = new UIDailyBoard.Row[DailyOnline.BoardSize];
        for (int i = 0; i < view.rows.Length; i++) view.rows[i] = BoardRow(kit, panel.transform, i);

        var empty = kit.Element("BoardEmpty", panel.transform, Top, new Vector2(BoardWidth, 80), new Vector2(0, BoardRowsTop + 60));
        kit.Label("BoardEmptyTitle", empty.transform, "NO RUNS YET TODAY", 18, Top, new Vector2(BoardWidth, 28), Vector2.Zero, TextAlign.Center, UiKit.Text).bold = true;
        kit.Label("BoardEmptyHint", empty.transform, "Drive the daily road to lead it", 15, Top, new Vector2(BoardWidth, 24), new Vector2(0, 30), TextAlign.Center, UiKit.TextDim).shadow = 0;
        view.emptyNote = empty;
        panel.SetActive(false);
    }

    private static UIDailyBoard.Row BoardRow(UiKit kit, Transform panel, int i)
    {
        var rowSize = new Vector2(BoardWidth - 16, BoardRowHeight);
        var o = kit.Element("boardRow" + i, panel, Top, rowSize, new Vector2(0, BoardRowsTop + i * BoardRowHeight));
        var mark = kit.Element("boardRowMark" + i, o.transform, Center, rowSize, Vector2.Zero);
        var markImg = kit.Image(mark, new Color(UiKit.Accent.r, UiKit.Accent.g, UiKit.Accent.b, 0.16f), 8);
        markImg.outlineColor = new Color(UiKit.Accent.r, UiKit.Accent.g, UiKit.Accent.b, 0.55f);
        markImg.outlineWidth = 1;
        mark.SetActive(false);
        var row = new UIDailyBoard.Row
        {
            root = o,
            mark = markImg,
            rank = RowLabel(kit, o.transform, "boardRank" + i, 16, Left, new Vector2(30, BoardRowHeight), new Vector2(2, 0), TextAlign.Right, UiKit.TextDim),
            tag = RowLabel(kit, o.transform, "boardTag" + i, 16, Left, new Vector2(80, BoardRowHeight), new Vector2(42, 0), TextAlign.Left, UiKit.Text),
            distance = RowLabel(kit, o.transform, "boardDistance" + i, 14, Right, new Vector2(70, BoardRowHeight), new Vector2(-88, 0), TextAlign.Right, UiKit.TextDim),
            score = RowLabel(kit, o.transform, "boardScore" + i, 17, Right, new Vector2(80, BoardRowHeight), new Vector2(-8, 0), TextAlign.Right, UiKit.Text),
        };
        row.rank.bold = true;
        row.score.bold = true;
        var swatch = kit.Element("boardSwatch" + i, o.transform, Left, new Vector2(12, 12), new Vector2(84, 0));
        row.swatch = kit.Image(swatch, UiKit.Text, 6);
        row.swatch.outlineColor = new Color(1, 1, 1, 0.6f);
        row.swatch.outlineWidth = 1;
        swatch.SetActive(false);
        o.SetActive(false);
        return row;
    }

    private static UILabel RowLabel(UiKit kit, Transform row, string name, float size, Vector2 anchor, Vector2 box, Vector2 offset, TextAlign align, Color color)
    {
        var label = kit.Label(name, row, "", size, anchor, box, offset, align, color);
        label.shadow = 0;
        return label;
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
        // Under the day: the run's rank on the day's board once the rank service has verified it, in a cool tag.
        var tagSize = new Vector2(side + 4, 24);
        var tag = kit.Element("txtVerified", strip.transform, TopLeft, tagSize, new Vector2(16, 80));
        var tagImg = kit.Image(tag, Color.clear, 12);
        tagImg.outlineWidth = 1.5f;
        var verified = tag.AddComponent<UILabel>();
        verified.text = UIDailyResult.Verifying;
        verified.fontSize = 12;
        verified.alignment = TextAlign.Center;
        verified.color = UiKit.TextDim;
        verified.bold = true;
        verified.shadow = 0;
        kit.Animate(tag, UIClip.Fade, 0.3f);
        view.txtVerified = verified;
        view.verifiedTag = tagImg;
        tag.SetActive(false);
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
