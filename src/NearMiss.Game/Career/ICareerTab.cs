namespace NearMiss.Game.Career;

/// <summary>
/// A tab of the career screen filled by another part of the career (the missions): a title and rows of text, read
/// when the tab is opened. A tab slot with no filler shows that its part comes later.
/// </summary>
public interface ICareerTab
{
    string title { get; }
    int rowCount { get; }
    /// <summary>Row <paramref name="index"/>: its caption, a detail line, and whether it is done.</summary>
    void Row(int index, out string caption, out string detail, out bool done);
}
