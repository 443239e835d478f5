namespace NearMiss.Game.Core;

/// <summary>
/// What happened since the game was built, for the report and for tests: each counter is raised where the event
/// itself is handled, so it counts real events only.
/// </summary>
public sealed class RunCounters
{
    public int crashes;
    public int nearMisses;
    public int jumps;
    public int coins;
    public int destructions;
    /// <summary>The longest combo chain reached.</summary>
    public int longestCombo;
    public int gameOvers;
    public int rumbleMetres;
    /// <summary>Revive offers shown (video and bonus) and revives granted.</summary>
    public int reviveOffers;
    public int revives;

    internal void NoteCombo(int chain)
    {
        if (chain > longestCombo) longestCombo = chain;
    }
}
