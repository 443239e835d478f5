using NearMiss.Game.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.UI.Daily;

/// <summary>
/// The start screen's board of the day's road from the rank service: the top runs, one row each (rank, the
/// driver's tag, distance and score), the player's own row marked YOU. Hidden until a board has come; without
/// one the DAILY ROAD button's line shows the player's own best as ever.
/// </summary>
public sealed class UIDailyBoard : Component
{
    /// <summary>One row's labels and its mark.</summary>
    public sealed class Row
    {
        public SceneObject root = null!;
        public UIImage mark = null!;
        public UILabel rank = null!;
        public UILabel tag = null!;
        public UILabel distance = null!;
        public UILabel score = null!;
        /// <summary>A small disc of the player's own paint, on the player's own row.</summary>
        public UIImage? swatch;
    }

    public const string You = "YOU";

    public SceneObject panel = null!;
    /// <summary>A pop-over that opens over the board (the settings panel): the board steps aside while it is open.</summary>
    public SceneObject? cover;
    public UILabel txtDay = null!;
    /// <summary>Shown instead of the rows when the day has no run yet.</summary>
    public SceneObject emptyNote = null!;
    public Row[] rows = Array.Empty<Row>();
    /// <summary>The body colour the player's car wears now, for the own row's swatch; none: no swatch.</summary>
    public Func<Color>? ownPaint;

    private readonly char[] _day = new char[8];

    /// <summary>
    /// The player's driver level, shown beside their own tag ("YOU  LV 3"); none: the tag alone. The rank service does
    /// not know levels, so only the player's own row can show one.
    /// </summary>
    public Func<int>? ownLevel;

    /// <summary>The board on screen, or none.</summary>
    public DailyBoard? shown { get; private set; }
    /// <summary>The row marked as the player's own, or −1.</summary>
    public int ownRow { get; private set; } = -1;

    /// <summary>Shows the board, marking the entry whose tag is <paramref name="ownTag"/>.</summary>
    public void Show(DailyBoard board, string ownTag)
    {
        shown = board;
        ownRow = -1;
        panel.SetActive(!covered);
        int n = DayText.Write(board.day, _day);
        txtDay.SetChars(_day.AsSpan(0, n));
        var entries = board.entries;
        emptyNote.SetActive(entries.Count == 0);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool on = i < entries.Count;
            row.root.SetActive(on);
            if (!on) continue;
            var e = entries[i];
            bool own = e.tag == ownTag;
            if (own && ownRow < 0) ownRow = i;
            row.mark.sceneObject.SetActive(own);
            if (row.swatch != null)
            {
                row.swatch.sceneObject.SetActive(own && ownPaint != null);
                if (own && ownPaint != null) row.swatch.color = ownPaint();
            }
            row.rank.SetNumber(e.rank);
            if (own && ownLevel != null) row.tag.SetChars(ownLevel(), You + "  LV ", ReadOnlySpan<char>.Empty);
            else row.tag.SetChars(own ? You : e.tag);
            row.tag.color = own ? Palette.Own : Palette.Tag;
            row.distance.SetChars(e.distance / 1000f, "0.0", ReadOnlySpan<char>.Empty, " km");
            row.score.SetNumber(e.score);
        }
    }

    private bool covered => cover != null && cover.activeSelf;

    protected override void Update()
    {
        bool want = shown != null && !covered;
        if (panel.activeSelf != want) panel.SetActive(want);
    }

    public void Hide()
    {
        shown = null;
        ownRow = -1;
        panel.SetActive(false);
    }

    /// <summary>The rows' colours.</summary>
    public static class Palette
    {
        public static readonly Color Own = new(1f, 0.71f, 0f, 1f);
        public static readonly Color Tag = new(0.97f, 0.97f, 0.97f, 1f);
    }
}
