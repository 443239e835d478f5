using System.Numerics;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// Builds the result screen: the blurred road behind a dim veil, and a panel with the run's score, the
/// new-record badge, the best score, the online rank strip and the again button.
/// </summary>
public static class RetryScreenBuilder
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);
    private static readonly Vector2 PanelSize = new(580, 500);

    public static UIRetryView Build(UiKit kit, Transform parent)
    {
        var root = kit.Layer("retryView", parent);
        var view = root.AddComponent<UIRetryView>();
        var dim = kit.Layer("Dim", root.transform);
        kit.Image(dim, new Color(0.02f, 0.03f, 0.06f, 0.38f), raycast: true);
        kit.Animate(dim, UIClip.Fade, 0.35f);

        var panel = kit.PanelAt("ResultPanel", root.transform, Center, PanelSize, new Vector2(0, 28), 26);
        // Nearly opaque: the HUD stays up behind the result and must not show through.
        panel.GetComponent<UIImage>()!.color = UiKit.Panel.WithAlpha(0.95f);
        kit.Animate(panel, UIClip.ScaleIn, 0.3f);
        // A gold rule along the top edge, as on the other pop-over panels' titles.
        kit.Image(kit.Element("ResultAccent", panel.transform, Top, new Vector2(PanelSize.X - 52, 4), new Vector2(0, 0)), UiKit.Accent, 2);
        var title = kit.Label("ResultTitle", panel.transform, "RUN OVER", 44, Top, new Vector2(PanelSize.X, 58), new Vector2(0, 14), TextAlign.Center, UiKit.Accent);
        title.bold = true;

        kit.Label("ScoreCaption", panel.transform, "SCORE", 20, Top, new Vector2(PanelSize.X, 26), new Vector2(0, 74), TextAlign.Center, UiKit.TextDim);
        view.txtScore = kit.Label("txtScore", panel.transform, "0", 78, Top, new Vector2(PanelSize.X, 88), new Vector2(0, 94));
        view.txtScore.bold = true;
        view.txtScore.shadow = 4;
        DailyUiBuilder.BuildResult(kit, panel.transform, PanelSize.X);

        var rec = kit.Element("newRecord", panel.transform, Top, new Vector2(250, 38), new Vector2(0, 182));
        kit.Image(rec, UiKit.Danger, 20).outlineColor = new Color(1f, 0.75f, 0.7f, 0.9f);
        rec.GetComponent<UIImage>()!.outlineWidth = 2;
        kit.Label("NewRecordText", rec.transform, "\u2605 NEW RECORD! \u2605", 23, Center, new Vector2(250, 38), new Vector2(0, -1)).bold = true;
        kit.Animate(rec, UIClip.Pulse, 0.9f, loop: true);
        rec.SetActive(false);
        view.newRecord = rec;

        view.txtBestCaption = kit.Label("BestCaption", panel.transform, UIRetryView.BestCaption, 20, Top, new Vector2(PanelSize.X, 26), new Vector2(0, 226), TextAlign.Center, UiKit.TextDim);
        view.txtTop = kit.Label("txtTop", panel.transform, "0", 40, Top, new Vector2(PanelSize.X, 48), new Vector2(0, 248));
        view.txtTop.bold = true;

        view.txtRank = BuildRankStrip(kit, panel.transform);

        view.btnAgain = kit.Button("btnAgain", panel.transform, "AGAIN", Bottom, new Vector2(270, 72), new Vector2(0, -32), primary: true, fontSize: 34);
        view.btnAgain.sceneObject.AddComponent<HoverTint>().target = view.btnAgain.targetGraphic;
        kit.Label("AgainHint", panel.transform, "Enter", 15, Bottom, new Vector2(270, 20), new Vector2(0, -6), TextAlign.Center, UiKit.TextDim).shadow = 0;
        return view;
    }

    /// <summary>
    /// The online all-time rank strip under its caption (ALL-TIME RANK, apart from the daily strip's rank of today): a dim dash as placeholder, covered by the rank label's own
    /// opaque strip once an answer shows (the label stays hidden until then).
    /// </summary>
    private static UILabel BuildRankStrip(UiKit kit, Transform panel)
    {
        var size = new Vector2(PanelSize.X - 60, 58);
        var offset = new Vector2(0, 322);
        kit.Label("RankCaption", panel, UIRetryView.RankCaption, 20, Top, new Vector2(PanelSize.X, 26), new Vector2(0, 296), TextAlign.Center, UiKit.TextDim);
        var strip = kit.Element("RankStrip", panel, Top, size, offset);
        var bg = kit.Image(strip, new Color(0f, 0f, 0f, 0.35f), 14);
        bg.outlineColor = UiKit.PanelLine;
        bg.outlineWidth = 1;
        kit.Label("RankPlaceholder", strip.transform, "\u2014", 26, Center, size, Vector2.Zero, TextAlign.Center, UiKit.TextDim);

        var rank = kit.Element("txtRank", panel, Top, size, offset);
        var cover = kit.Image(rank, new Color(0.05f, 0.11f, 0.2f, 1f), 14);
        cover.outlineColor = new Color(UiKit.Cool.r, UiKit.Cool.g, UiKit.Cool.b, 0.75f);
        cover.outlineWidth = 1.5f;
        kit.Animate(rank, UIClip.Fade, 0.3f);
        var label = rank.AddComponent<UILabel>();
        label.text = "";
        label.fontSize = 22;
        label.alignment = TextAlign.Center;
        label.color = UiKit.Text;
        label.bold = true;
        label.shadow = 2;
        return label;
    }
}
