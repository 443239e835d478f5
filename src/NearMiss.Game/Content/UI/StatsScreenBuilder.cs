/*
 * Builds a tabbed panel over a dimmed layer and returns a UIStatsView holding the labels, images
 * and buttons to be filled later. Build makes the frame and the tab buttons, then calls one helper
 * per page; each helper returns its page and stores its labels on the shared view. The table and
 * the badge grid are sized from the car list, the stat rows and the achievement list, so the
 * layout follows those counts. The stats page is left active and the other two are switched off.
 */
using System.Numerics;
using NearMiss.Game.Career.Achievements;
using NearMiss.Game.Core;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// Builds the career screen: a panel over a dimmed start screen with the title, three tab buttons and the close
/// button on top, and a page per tab — the stats table with the longest run and its play button, a grid of
/// achievement badges, and the missions rows.
/// </summary>
public static class StatsScreenBuilder
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);

    public const float PanelWidth = 1200, PanelHeight = 660;
    public const int BadgeColumns = 3, MissionRows = 9;

    public static UIStatsView Build(UiKit kit, Transform parent, GameConfig config, AchievementIcons icons)
    {
        var root = kit.Layer("statsView", parent);
        kit.Image(root, new Color(0, 0, 0, 0.62f), raycast: true);
        var view = root.AddComponent<UIStatsView>();
        view.badgeTexture = icons.For;
        view.secretTexture = icons.secret;

        var panel = kit.PanelAt("StatsPanel", root.transform, Center, new Vector2(PanelWidth, PanelHeight), Vector2.Zero, 22);
        kit.Animate(panel, UIClip.ScaleIn, 0.2f);
        var p = panel.transform;
        var title = kit.Label("StatsTitle", p, "CAREER", 44, TopLeft, new Vector2(260, 56), new Vector2(28, 18), TextAlign.Left, UiKit.Accent);
        title.bold = true;
        view.btnTabStats = kit.Button("btnTabStats", p, "STATS", TopLeft, new Vector2(210, 54), new Vector2(300, 20), fontSize: 24);
        view.btnTabAchievements = kit.Button("btnTabAchievements", p, "ACHIEVEMENTS", TopLeft, new Vector2(260, 54), new Vector2(524, 20), fontSize: 24);
        view.btnTabMissions = kit.Button("btnTabMissions", p, "MISSIONS", TopLeft, new Vector2(210, 54), new Vector2(798, 20), fontSize: 24);
        view.btnClose = kit.Button("btnCloseStats", p, "CLOSE", TopRight, new Vector2(150, 54), new Vector2(-24, 20), fontSize: 24);

        view.statsPage = BuildStats(kit, p, view, config);
        view.achievementsPage = BuildAchievements(kit, p, view);
        view.missionsPage = BuildMissions(kit, p, view);
        return view;
    }

    private static SceneObject BuildStats(UiKit kit, Transform panel, UIStatsView view, GameConfig config)
    {
        var page = kit.Element("statsPage", panel, TopLeft, new Vector2(PanelWidth, PanelHeight - 96), new Vector2(0, 96));
        int cars = config.car.Length;
        int cols = 1 + cars;
        // Columns are 210 wide until they no longer fit in the 860 left beside the row names, then
        // they share it evenly. Three cars make 4 columns, where 860 / 4 = 215 is capped at 210;
        // four cars make 5 columns of 172.
        float labelWidth = 280, colWidth = Math.Min(210, (PanelWidth - 60 - labelWidth) / cols), rowHeight = 40, top = 14;
        view.statColumnHeads = new UILabel[cols];
        view.carNames = new string[cars];
        for (int c = 0; c < cols; c++)
        {
            // Column 0 is for all cars together, so car data is shifted by one: column c shows car
            // c - 1, while view.carNames stays indexed by car.
            string head = c == 0 ? "ALL CARS" : CarScreenBuilder.NameOf(config.car[c - 1].info, c - 1);
            if (c > 0) view.carNames[c - 1] = head;
            var h = kit.Label("statHead" + c, page.transform, head, 20, TopLeft, new Vector2(colWidth, 32),
                new Vector2(30 + labelWidth + c * colWidth, top), TextAlign.Center, c == 0 ? UiKit.Accent : UiKit.TextDim);
            h.bold = true;
            view.statColumnHeads[c] = h;
        }
        int rows = UIStatsView.StatRows.Count;
        view.statCells = new UILabel[rows, cols];
        for (int r = 0; r < rows; r++)
        {
            float y = top + 40 + r * rowHeight;
            var band = kit.Element("statRow" + r, page.transform, TopLeft, new Vector2(PanelWidth - 48, rowHeight - 4), new Vector2(24, y - 2));
            kit.Image(band, r % 2 == 0 ? new Color(1, 1, 1, 0.05f) : Color.clear, 8);
            kit.Label("statName" + r, page.transform, UIStatsView.StatRows[r], 21, TopLeft, new Vector2(labelWidth, rowHeight),
                new Vector2(40, y), TextAlign.Left, UiKit.TextDim).bold = true;
            for (int c = 0; c < cols; c++)
                view.statCells[r, c] = kit.Label("stat" + r + "_" + c, page.transform, "-", 22, TopLeft, new Vector2(colWidth, rowHeight),
                    new Vector2(30 + labelWidth + c * colWidth, y), TextAlign.Center, c == 0 ? UiKit.Text : UiKit.TextDim);
        }
        // What follows the table moves down with the row count, as the row height does not shrink.
        // Ten rows give 14 + 40 + 400 + 16 = 470, and the message line then ends at 470 + 52 + 26
        // = 548 of the page's 564; an eleventh row would push it past the bottom.
        float bottom = top + 40 + rows * rowHeight + 16;
        view.txtLongest = kit.Label("txtLongest", page.transform, "LONGEST RUN", 24, TopLeft, new Vector2(560, 44), new Vector2(40, bottom), TextAlign.Left, UiKit.Text);
        view.txtLongest.bold = true;
        view.btnPlayLongest = kit.Button("btnPlayLongest", page.transform, "PLAY ITS REPLAY", TopLeft, new Vector2(300, 52), new Vector2(600, bottom - 4), primary: true, fontSize: 22);
        view.txtPlayMessage = kit.Label("txtPlayMessage", page.transform, "", 16, TopLeft, new Vector2(PanelWidth - 80, 26),
            new Vector2(40, bottom + 52), TextAlign.Left, UiKit.TextDim);
        return page;
    }

    private static SceneObject BuildAchievements(UiKit kit, Transform panel, UIStatsView view)
    {
        var page = kit.Element("achievementsPage", panel, TopLeft, new Vector2(PanelWidth, PanelHeight - 96), new Vector2(0, 86));
        // Hangs from the panel and not from the page, so switching the page off does not hide it.
        view.txtEarnedCount = kit.Label("txtEarnedCount", panel, "", 18, TopLeft, new Vector2(260, 24), new Vector2(30, 70), TextAlign.Left, UiKit.TextDim);
        int n = AchievementList.all.Count;
        // Rounds up so that a part-filled last row still counts: 25 badges give (25 + 2) / 3 = 9
        // rows, 24 give 8.
        int rows = (n + BadgeColumns - 1) / BadgeColumns;
        // The step stays 60 until the rows no longer fit in 550: 9 rows keep 60, 10 rows get 55
        // and cells 49 high. The division is in floats, so an empty list gives infinity and Min
        // falls back to 60 instead of failing.
        float cellWidth = (PanelWidth - 48 - (BadgeColumns - 1) * 10) / BadgeColumns, step = Math.Min(60, (PanelHeight - 110) / rows), cellHeight = step - 6;
        view.badgeBacks = new UIImage[n];
        view.badgeIcons = new UIImage[n];
        view.badgeTitles = new UILabel[n];
        view.badgeDetails = new UILabel[n];
        for (int i = 0; i < n; i++)
        {
            // Fills the grid row by row: badge 7 lands in column 1, row 2. The same i indexes the
            // view's four badge arrays.
            int col = i % BadgeColumns, row = i / BadgeColumns;
            var cell = kit.Element("badge" + i, page.transform, TopLeft, new Vector2(cellWidth, cellHeight), new Vector2(24 + col * (cellWidth + 10), 6 + row * step));
            view.badgeBacks[i] = kit.Image(cell, new Color(1, 1, 1, 0.06f), 10);
            // The icon is sized from the cell height, so it shrinks with the rows. It ends at
            // cellHeight - 2, and the texts start 8 further on.
            view.badgeIcons[i] = kit.Icon("badgeIcon" + i, cell.transform, AchievementIconsFallback(view), Left, new Vector2(cellHeight - 10, cellHeight - 10), new Vector2(8, 0));
            view.badgeTitles[i] = kit.Label("badgeTitle" + i, cell.transform, "", 19, TopLeft, new Vector2(cellWidth - cellHeight - 10, 24),
                new Vector2(cellHeight + 6, 3), TextAlign.Left, UiKit.Text);
            view.badgeTitles[i].bold = true;
            view.badgeDetails[i] = kit.Label("badgeDetail" + i, cell.transform, "", 15, TopLeft, new Vector2(cellWidth - cellHeight - 10, 22),
                new Vector2(cellHeight + 6, 26), TextAlign.Left, UiKit.TextDim);
        }
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Gives a badge icon its first picture. The ! only quiets the compiler, so Build has to set
    /// secretTexture before it builds the badge page.
    /// </summary>
    private static Texture AchievementIconsFallback(UIStatsView view) => view.secretTexture!;

    /// <summary>
    /// Makes a fixed number of blank lines, however many missions there are. The last one ends at
    /// 70 + 8 * 48 + 40 = 494 of the page's 564, so MissionRows can grow by one before the lines
    /// run off the page.
    /// </summary>
    private static SceneObject BuildMissions(UiKit kit, Transform panel, UIStatsView view)
    {
        var page = kit.Element("missionsPage", panel, TopLeft, new Vector2(PanelWidth, PanelHeight - 96), new Vector2(0, 96));
        view.txtMissionsTitle = kit.Label("txtMissionsTitle", page.transform, "MISSIONS", 28, TopLeft, new Vector2(600, 40), new Vector2(40, 16), TextAlign.Left, UiKit.Accent);
        view.txtMissionsTitle.bold = true;
        view.missionRows = new UILabel[MissionRows];
        for (int i = 0; i < MissionRows; i++)
            view.missionRows[i] = kit.Label("missionRow" + i, page.transform, "", 22, TopLeft, new Vector2(PanelWidth - 80, 40),
                new Vector2(40, 70 + i * 48), TextAlign.Left, UiKit.Text);
        page.SetActive(false);
        return page;
    }
}
