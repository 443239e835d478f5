/*
 * Presents the mission book as rows of text for the career screen. Row 0 is the driver's level and
 * the rows after it follow the book's active list, read afresh on each call, so the tab keeps no
 * copy that could go stale.
 */
using System.Globalization;

namespace NearMiss.Game.Career.Missions;

/// <summary>The career screen's MISSIONS tab: the driver's level, then the three active missions with their progress.</summary>
public sealed class MissionsTab : ICareerTab
{
    private readonly MissionBook _book;

    public MissionsTab(MissionBook book) { _book = book; }

    public string title => "MISSIONS";
    public int rowCount => 1 + _book.active.Count;

    public void Row(int index, out string caption, out string detail, out bool done)
    {
        if (index == 0)
        {
            caption = "DRIVER LEVEL " + _book.level.ToString(CultureInfo.InvariantCulture);
            int left = MissionBook.Slots - _book.doneAtLevel;
            detail = left == 1 ? "1 MORE MISSION TO THE NEXT LEVEL" : left.ToString(CultureInfo.InvariantCulture) + " MORE MISSIONS TO THE NEXT LEVEL";
            done = false;
            return;
        }
        // Row 0 is taken by the level, so row 1 shows active[0]. Valid indexes run from 0 to
        // rowCount - 1.
        var m = _book.active[index - 1];
        // An empty slot still counts in rowCount, so it gets a placeholder row.
        if (m == null)
        {
            caption = "—";
            detail = "A NEW MISSION AT THE START SCREEN";
            done = false;
            return;
        }
        caption = m.text;
        detail = m.progress.ToString(CultureInfo.InvariantCulture) + m.progressSuffix;
        done = m.done;
    }
}
