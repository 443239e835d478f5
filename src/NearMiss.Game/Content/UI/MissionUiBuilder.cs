/*
 * Adds the mission toast and two mission lists to screens that already exist, and stores the
 * created labels and images on their components. Build picks the parents and sizes; BuildList
 * serves both the start and the result screen, with width, font size and the extra bottom line as
 * the differences. Texts are created empty or with a placeholder, to be filled through the
 * component references.
 */
using System.Numerics;
using NearMiss.Game.UI;
using NearMiss.Game.UI.Missions;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// Builds the missions' pieces into the screens: the toast on the HUD at the left edge under the health bars (clear
/// of the road), the list with the driver's level on the start screen's left, and the ticked list left of the result panel.
/// </summary>
public static class MissionUiBuilder
{
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 0f);

    /// <summary>
    /// The game, start and retry views must already be set on mgr, since their transforms become
    /// the parents here.
    /// </summary>
    public static void Build(UiKit kit, UIMgr mgr)
    {
        BuildToast(kit, mgr.gameView.transform);
        // The start list has the wider progress column, 70 against 46 units, which leaves its
        // mission text 470 - 28 - 36 - 70 = 336 units.
        BuildList(kit, mgr.startView.transform, "startMissions", new Vector2(40, 300), 470, 70, 15, withNext: true);
        // Under the HUD's health bars, left of the result panel (which starts 350 units in at any window shape).
        BuildList(kit, mgr.retryView.transform, "resultMissions", new Vector2(8, 236), 338, 46, 14, withNext: false);
    }

    private static void BuildToast(UiKit kit, Transform hud)
    {
        var root = kit.Element("missionToast", hud, TopLeft, new Vector2(300, 72), new Vector2(16, 236));
        // The component sits on the root and only the child panel is hidden below, so the toast's
        // own object stays active while nothing is shown.
        var toast = root.AddComponent<UIMissionToast>();
        var panel = kit.PanelAt("MissionToastPanel", root.transform, TopLeft, new Vector2(300, 72), Vector2.Zero, 16);
        panel.GetComponent<UIImage>()!.outlineColor = UIMissionList.Done;
        kit.Animate(panel, UIClip.ScaleIn, 0.2f);
        var caption = kit.Label("MissionToastCaption", panel.transform, "\u2714 MISSION DONE", 18, TopLeft, new Vector2(272, 24), new Vector2(14, 8), TextAlign.Left, UIMissionList.Done);
        caption.bold = true;
        toast.txtMission = kit.Label("txtMissionToast", panel.transform, "", 15, TopLeft, new Vector2(276, 30), new Vector2(14, 34), TextAlign.Left, UiKit.Text);
        toast.panel = panel;
        panel.SetActive(false);
    }

    private static void BuildList(UiKit kit, Transform screen, string name, Vector2 at, float width, float progressWidth, float fontSize, bool withNext)
    {
        const float rowHeight = 46, rowsTop = 52;
        // Three rows of 46 end at 190. The extra 30 holds the 22 high next line, for 220 in all;
        // without it, 8 units of margin give 198.
        float height = rowsTop + 3 * rowHeight + (withNext ? 30 : 8);
        var panel = kit.PanelAt(name, screen, TopLeft, new Vector2(width, height), at, 16);
        // Nearly opaque, as the result panel: the HUD stays up behind the result and must not show through.
        panel.GetComponent<UIImage>()!.color = UiKit.Panel.WithAlpha(0.95f);
        var list = panel.AddComponent<UIMissionList>();
        list.txtLevel = kit.Label(name + "Level", panel.transform, "DRIVER LEVEL 1", 22, TopLeft, new Vector2(width - 28, 28), new Vector2(14, 10), TextAlign.Left, UiKit.Accent);
        list.txtLevel.bold = true;
        kit.Label(name + "Caption", panel.transform, "MISSIONS", 15, new Vector2(1f, 0f), new Vector2(120, 28), new Vector2(-14, 12), TextAlign.Right, UiKit.TextDim);
        kit.Image(kit.Element(name + "Rule", panel.transform, Top, new Vector2(width - 28, 1), new Vector2(0, 44)), UiKit.PanelLine);
        // The count of three is also written into the height above and the next line's offset
        // below, so a further row needs all three changed.
        var rows = new UIMissionList.Row[3];
        for (int i = 0; i < rows.Length; i++)
        {
            // Each row is 6 units shorter than its pitch, which makes the gap between rows.
            var row = kit.Element(name + "Row" + i, panel.transform, TopLeft, new Vector2(width - 28, rowHeight - 6), new Vector2(14, rowsTop + i * rowHeight));
            var box = kit.Element(name + "Box" + i, row.transform, Left, new Vector2(26, 26), Vector2.Zero);
            var boxImage = kit.Image(box, UIMissionList.Open, 6);
            var tick = kit.Label(name + "Tick" + i, box.transform, "\u2714", 20, new Vector2(0.5f, 0.5f), new Vector2(26, 26), Vector2.Zero);
            tick.bold = true;
            // The text starts after the 26 unit box and a 10 unit gap, and ends where the progress
            // column begins. In the result list that is 36 + 228 + 46 = 310, the full row width.
            var text = kit.Label(name + "Text" + i, row.transform, "", fontSize, Left, new Vector2(width - 28 - 36 - progressWidth, 30), new Vector2(36, 0), TextAlign.Left, UiKit.Text);
            var progress = kit.Label(name + "Progress" + i, row.transform, "", fontSize, Right, new Vector2(progressWidth, 30), Vector2.Zero, TextAlign.Right, UiKit.TextDim);
            // The row gets the tick's scene object rather than its label, so the mark can be
            // switched on its own while the box stays visible.
            rows[i] = new UIMissionList.Row { root = row, tick = tick.sceneObject, box = boxImage, text = text, progress = progress };
        }
        list.rows = rows;
        // Without this line txtNext stays unassigned, so code that uses the list has to allow for
        // that.
        if (withNext)
            list.txtNext = kit.Label(name + "Next", panel.transform, "", 14, TopLeft, new Vector2(width - 28, 22), new Vector2(14, rowsTop + 3 * rowHeight), TextAlign.Left, UiKit.TextDim);
    }
}
