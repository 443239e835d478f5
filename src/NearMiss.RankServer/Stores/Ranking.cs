namespace NearMiss.RankServer.Stores;

/// <summary>Competition ranks for a run of board entries read in board order.</summary>
internal static class Ranking
{
    /// <summary>
    /// Gives each entry its rank, the first being <paramref name="firstRank"/>: an entry whose score equals the
    /// one before it shares that rank, else its rank is its position on the board.
    /// </summary>
    public static IReadOnlyList<BoardEntry> Ranked(List<(string device, long score, double distance)> rows, long firstRank, long firstPosition)
    {
        var result = new BoardEntry[rows.Count];
        long rank = firstRank;
        for (int i = 0; i < rows.Count; i++)
        {
            if (i > 0 && rows[i].score != rows[i - 1].score) rank = firstPosition + i;
            result[i] = new BoardEntry(rank, rows[i].device, rows[i].score, rows[i].distance);
        }
        return result;
    }
}
