using NearMiss.Game.Career.Missions;
using NearMiss.Platform;

namespace NearMiss.Game.UI.Missions;

/// <summary>
/// The three active missions and the driver's level, on the start screen and beside the result: each row a tick box
/// (ticked when done), the mission's text and its progress; the level line says how many more missions raise it. It
/// redraws only when the book has changed.
/// </summary>
public sealed class UIMissionList : Component
{
    public sealed class Row
    {
        public SceneObject root = null!;
        public SceneObject tick = null!;
        public UIImage box = null!;
        public UILabel text = null!;
        public UILabel progress = null!;
    }

    public static readonly Color Done = new(0.35f, 0.85f, 0.45f, 1f);
    public static readonly Color Open = new(1f, 1f, 1f, 0.18f);

    public UILabel txtLevel = null!;
    public UILabel? txtNext;
    public Row[] rows = Array.Empty<Row>();
    public MissionBook? book;
    private int _shown = -1;

    protected override void Update()
    {
        if (book != null && book.version != _shown) Refresh();
    }

    public void Refresh()
    {
        if (book == null) return;
        _shown = book.version;
        txtLevel.SetChars(book.level, "DRIVER LEVEL ", ReadOnlySpan<char>.Empty);
        txtNext?.SetChars(MissionBook.Slots - book.doneAtLevel, "", book.doneAtLevel == MissionBook.Slots - 1 ? " MORE MISSION TO LEVEL UP" : " MORE MISSIONS TO LEVEL UP");
        var active = book.active;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var m = i < active.Count ? active[i] : null;
            row.root.SetActive(m != null);
            if (m == null) continue;
            row.tick.SetActive(m.done);
            row.box.color = m.done ? Done : Open;
            row.text.SetChars(m.text);
            row.text.color = m.done ? Done : Palette.Text;
            if (m.done) row.progress.SetChars("DONE");
            else row.progress.SetChars(m.progress, ReadOnlySpan<char>.Empty, Suffix(m));
        }
    }

    /// <summary>"/3": the target after the progress (made when the mission is drawn, so no text is built here).</summary>
    private static ReadOnlySpan<char> Suffix(ActiveMission m) => m.progressSuffix;

    private static class Palette
    {
        public static readonly Color Text = new(0.97f, 0.97f, 0.97f, 1f);
    }
}
