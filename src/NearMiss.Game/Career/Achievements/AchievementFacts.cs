using NearMiss.Game.Career.Stats;

namespace NearMiss.Game.Career.Achievements;

/// <summary>What the achievements' conditions read: the lifetime stats, the run just counted, and the rest of the career.</summary>
public sealed class AchievementFacts
{
    public CareerStats stats = new();
    /// <summary>The run just counted (as far as it went): its length, best combo chain, crashes and score; 0 outside a run.</summary>
    public double runMetres;
    public int runBestCombo;
    public int runCrashes;
    public int runScore;
    /// <summary>Days of the login reward claimed so far.</summary>
    public int loginDays;
    /// <summary>The best verified rank on a day's board (1 the first), 0 while none.</summary>
    public int bestDailyRank;
    /// <summary>Cars the game has.</summary>
    public int carCount = 1;
    public int level = 1;
}
