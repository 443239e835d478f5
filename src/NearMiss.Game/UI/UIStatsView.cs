/*
 * Opens, closes and fills the career screen from a `PlayerCareer`. `Bind` must hand over the
 * career before a page can be filled; from then on `ShowTab` is the one path to the screen's data,
 * reached from `Show`, the tab buttons and `NextTab`. It switches the pages, colours the buttons
 * and calls the fill method of the chosen tab, which writes into label and image arrays that must
 * be assigned beforehand. Those texts are a snapshot, so a change in the career appears only at
 * the next `ShowTab`.
 */
using System.Globalization;
using NearMiss.Game.Career;
using NearMiss.Game.Career.Achievements;
using NearMiss.Game.Career.Stats;
using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// The career screen over the start screen: three tabs — the lifetime stats (in all and per car, the longest run
/// and the button that plays its replay), the achievements (earned ones gold with their date, hidden ones "???"
/// until earned) and the missions (filled by the missions part, else a note that they come later). The texts are
/// written when the screen or a tab opens, never per frame.
/// </summary>
public sealed class UIStatsView : Component
{
    /// <summary>
    /// `NextTab` does arithmetic on these values modulo 3, so they must stay consecutive from 0 and
    /// a fourth tab means changing that method too. One step back from stats gives (0 - 1 + 3) % 3
    /// = 2, the missions.
    /// </summary>
    public enum Tab { stats, achievements, missions }

    public UIButton btnClose = null!;
    public UIButton btnTabStats = null!;
    public UIButton btnTabAchievements = null!;
    public UIButton btnTabMissions = null!;
    public UIButton btnPlayLongest = null!;
    public SceneObject statsPage = null!, achievementsPage = null!, missionsPage = null!;
    /// <summary>The stats table: a row per number, a column for all cars and one per car.</summary>
    public UILabel[,] statCells = new UILabel[0, 0];
    public UILabel[] statColumnHeads = Array.Empty<UILabel>();
    public UILabel txtLongest = null!;
    public UILabel txtPlayMessage = null!;
    public UILabel txtEarnedCount = null!;
    public UIImage[] badgeIcons = Array.Empty<UIImage>();
    public UILabel[] badgeTitles = Array.Empty<UILabel>();
    public UILabel[] badgeDetails = Array.Empty<UILabel>();
    public UIImage[] badgeBacks = Array.Empty<UIImage>();
    public UILabel[] missionRows = Array.Empty<UILabel>();
    public UILabel txtMissionsTitle = null!;
    /// <summary>Badge textures by icon, and the "???" badge.</summary>
    public Func<AchievementIcon, Texture> badgeTexture = _ => null!;
    public Texture? secretTexture;
    public string[] carNames = Array.Empty<string>();

    public static readonly Color Earned = new(1f, 0.71f, 0f);
    public static readonly Color NotEarned = new(0.45f, 0.48f, 0.55f);
    private static readonly Color TabOn = new(1f, 0.71f, 0f, 0.95f);
    private static readonly Color TabOff = new(0.16f, 0.18f, 0.24f, 0.95f);

    /// <summary>
    /// The order must match the row numbers in `Cell`: "RUNS" is row 0 and "TIME DRIVEN" row 8,
    /// which `Cell` reaches through its default case. A row inserted here needs its own case there.
    /// </summary>
    public static readonly IReadOnlyList<string> StatRows = new[] { "RUNS", "DISTANCE", "NEAR MISSES", "BEST COMBO", "CRASHES", "JUMPS", "SHIELDS", "DESTRUCTIONS", "TIME DRIVEN" };

    private PlayerCareer? _career;
    /// <summary>
    /// True only while this screen is open and was the one to hide the start screen, so closing
    /// doesn't bring up a start screen that wasn't showing before.
    /// </summary>
    private bool _hidStart;

    public Tab tab { get; private set; }

    public void Bind(PlayerCareer career) => _career = career;

    protected override void Awake()
    {
        btnClose.AddListener(() => Show(false));
        btnTabStats.AddListener(() => ShowTab(Tab.stats));
        btnTabAchievements.AddListener(() => ShowTab(Tab.achievements));
        btnTabMissions.AddListener(() => ShowTab(Tab.missions));
        btnPlayLongest.AddListener(PlayLongest);
    }

    public void Show(bool show)
    {
        // A repeated `Show(true)` must stop here: it would find the start screen already hidden,
        // set `_hidStart` to false, and closing would no longer restore it.
        if (show == sceneObject.activeSelf) return;
        var start = UIMgr.Of(engine)?.startView;
        if (show)
        {
            _hidStart = start != null && start.sceneObject.activeSelf;
            if (_hidStart) start!.Show(false);
            sceneObject.SetActive(true);
            txtPlayMessage.text = "";
            // `tab` survives closing, so the screen reopens on the tab last viewed, with its texts
            // filled afresh.
            ShowTab(tab);
        }
        else
        {
            sceneObject.SetActive(false);
            if (_hidStart && engine.game.player != null) start?.Show(true);
            _hidStart = false;
        }
    }

    public void ShowTab(Tab which)
    {
        tab = which;
        statsPage.SetActive(which == Tab.stats);
        achievementsPage.SetActive(which == Tab.achievements);
        missionsPage.SetActive(which == Tab.missions);
        Mark(btnTabStats, which == Tab.stats);
        Mark(btnTabAchievements, which == Tab.achievements);
        Mark(btnTabMissions, which == Tab.missions);
        // With no career bound the pages and button colours still switch, but the labels keep
        // whatever they held.
        if (_career == null) return;
        switch (which)
        {
            case Tab.stats: FillStats(_career); break;
            case Tab.achievements: FillAchievements(_career); break;
            default: FillMissions(_career); break;
        }
    }

    /// <summary>The next (or, with -1, the previous) tab, round.</summary>
    public void NextTab(int step) => ShowTab((Tab)(((int)tab + step + 3) % 3));

    private static void Mark(UIButton b, bool on)
    {
        if (b.targetGraphic != null) b.targetGraphic.color = on ? TabOn : TabOff;
        if (b.label != null) b.label.color = on ? new Color(0.12f, 0.08f, 0.02f) : new Color(0.97f, 0.97f, 0.97f);
    }

    private void FillStats(PlayerCareer career)
    {
        var stats = career.stats;
        // The label grid sets the size of the table, not the career's data: the default 0 by 0
        // grid writes nothing.
        int cols = statCells.GetLength(1);
        for (int c = 0; c < cols; c++)
        {
            // Column 0 is the sum over all cars, which shifts the cars by one: column 3 shows car
            // index 2.
            var line = c == 0 ? stats.total : stats.Car(c - 1);
            for (int r = 0; r < statCells.GetLength(0); r++) statCells[r, c].text = Cell(line, r);
        }
        txtLongest.text = stats.longestRunMetres > 0
            ? "LONGEST RUN  " + Km(stats.longestRunMetres) + (career.longestReplayPath != null ? "" : "  (no replay kept)")
            : "LONGEST RUN  -  drive one!";
        // Follows the same test as the "(no replay kept)" note, so the button is visible only when
        // a path is recorded.
        btnPlayLongest.sceneObject.SetActive(career.longestReplayPath != null);
    }

    /// <summary>What row <paramref name="row"/> of the table shows for a line.</summary>
    public static string Cell(StatLine line, int row) => row switch
    {
        0 => Num(line.runs),
        1 => Km(line.metres),
        2 => Num(line.nearMisses),
        3 => line.bestCombo > 0 ? "x" + Num(line.bestCombo) : "-",
        4 => Num(line.crashes),
        5 => Num(line.jumps),
        6 => Num(line.shields),
        7 => Num(line.destructions),
        _ => Duration(line.seconds),
    };

    private static string Num(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    public static string Km(double metres) => (metres / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + " km";

    /// <summary>
    /// Fractions of a second are dropped and the seconds disappear from one hour up: 59.9 gives "0m
    /// 59s", 3725 gives "1h 02m". `TotalHours` keeps counting past a day, where `Hours` would
    /// restart at 0, so 90000 gives "25h 00m".
    /// </summary>
    public static string Duration(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Floor(seconds));
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}h {t.Minutes:00}m")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}m {t.Seconds:00}s");
    }

    private void FillAchievements(PlayerCareer career)
    {
        var all = AchievementList.all;
        var book = career.achievements;
        txtEarnedCount.text = string.Create(CultureInfo.InvariantCulture, $"{book.earnedCount} / {all.Count} EARNED");
        // The badge arrays run in parallel, so each needs at least as many entries as
        // `badgeTitles`. Achievements beyond the last slot aren't drawn, though the count above
        // still includes them.
        for (int i = 0; i < badgeTitles.Length; i++)
        {
            bool used = i < all.Count;
            // Slots left over have their back switched off, and the rest of the loop is skipped
            // because `all[i]` would be out of range.
            badgeBacks[i].sceneObject.SetActive(used);
            if (!used) continue;
            var a = all[i];
            // A null date means not earned; the colours, the secrecy and the detail text all
            // follow from it.
            var at = book.EarnedAt(a.id);
            bool secret = a.hidden && at == null;
            badgeIcons[i].texture = secret ? secretTexture : badgeTexture(a.icon);
            badgeIcons[i].color = at != null ? Earned : NotEarned;
            badgeTitles[i].text = secret ? "???" : a.title;
            badgeTitles[i].color = at != null ? Earned : new Color(0.97f, 0.97f, 0.97f);
            badgeDetails[i].text = at is { } d ? "EARNED " + d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
                : secret ? "Hidden until earned" : a.detail;
        }
    }

    private void FillMissions(PlayerCareer career)
    {
        // This local hides the `tab` property for the rest of the method.
        var tab = career.missionsTab;
        if (tab == null)
        {
            txtMissionsTitle.text = "MISSIONS";
            for (int i = 0; i < missionRows.Length; i++)
                missionRows[i].text = i == 0 ? "Missions and driver levels are coming soon." : "";
            return;
        }
        txtMissionsTitle.text = tab.title;
        for (int i = 0; i < missionRows.Length; i++)
        {
            // Spare rows are blanked so no text from an earlier fill stays, and `Row` is asked
            // only for indexes below `rowCount`.
            if (i >= tab.rowCount) { missionRows[i].text = ""; continue; }
            tab.Row(i, out var caption, out var detail, out bool done);
            missionRows[i].text = (done ? "[DONE]  " : "[  ]  ") + caption + (detail.Length > 0 ? "  -  " + detail : "");
            missionRows[i].color = done ? Earned : new Color(0.97f, 0.97f, 0.97f);
        }
    }

    private void PlayLongest()
    {
        var career = _career;
        var path = career?.longestReplayPath;
        if (career == null || path == null) return;
        // The career holds only a path, so the file is looked for at each click; it may have been
        // deleted since the run.
        if (!File.Exists(path)) { txtPlayMessage.text = "The replay file is gone: " + Path.GetFileName(path); return; }
        // `message` is shown only if `Launch` returns true. With no launcher, or a launch that
        // returns false, the player gets the command to type instead.
        if (career.replayLauncher != null && career.replayLauncher.Launch(path, out var message)) txtPlayMessage.text = message;
        else txtPlayMessage.text = "Play it with:  nearmiss --replay " + path;
    }

    protected override void OnDestroy()
    {
        btnClose.RemoveAllListeners();
        btnTabStats.RemoveAllListeners();
        btnTabAchievements.RemoveAllListeners();
        btnTabMissions.RemoveAllListeners();
        btnPlayLongest.RemoveAllListeners();
    }
}
