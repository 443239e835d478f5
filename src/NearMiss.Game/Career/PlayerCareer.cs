using NearMiss.Game.Career.Achievements;
using NearMiss.Game.Career.Paints;
using NearMiss.Game.Career.Stats;

namespace NearMiss.Game.Career;

/// <summary>
/// The career's parts this game keeps (stats, achievements, paints) and what they share: the driver level (from
/// the missions part when there is one), the missions tab slot, the facts the achievements are checked against,
/// and the way to play the longest run's replay.
/// </summary>
public sealed class PlayerCareer
{
    private readonly List<Achievement> _newly = new();

    public PlayerCareer(CareerStore store)
    {
        this.store = store;
        stats = store.Add(new CareerStats());
        achievements = store.Add(new AchievementBook());
        paints = store.Add(new PaintBook(achievements, levelSlot));
        facts.stats = stats;
    }

    public CareerStore store { get; }
    public CareerStats stats { get; }
    public AchievementBook achievements { get; }
    public PaintBook paints { get; }
    /// <summary>The driver level paints read; the missions part sets its source.</summary>
    public DriverLevelSlot levelSlot { get; } = new();
    /// <summary>The career screen's third tab, filled by the missions part; none: the tab says they come later.</summary>
    public ICareerTab? missionsTab { get; set; }
    /// <summary>The replays folder (none: replays are not kept, nothing to play).</summary>
    public string? replaysFolder { get; set; }
    public IReplayLauncher? replayLauncher { get; set; }
    /// <summary>Counts the runs into the stats (on the player's car).</summary>
    public RunTally? tally { get; set; }
    /// <summary>The facts of the last check (the run's numbers are those of the last run counted).</summary>
    public AchievementFacts facts { get; } = new();

    /// <summary>An achievement was earned (after it was dated and the career marked for saving).</summary>
    public event Action<Achievement>? achievementEarned;
    /// <summary>Car <c>int</c> now wears another paint.</summary>
    public event Action<int, PaintJob>? paintChanged;

    /// <summary>The longest run's replay file, when there is one on disk.</summary>
    public string? longestReplayPath =>
        replaysFolder != null && stats.longestReplay is { } name ? Path.Combine(replaysFolder, name) : null;

    /// <summary>Checks every achievement not earned yet against <see cref="facts"/>; the number earned now.</summary>
    public int CheckAchievements(DateTime now)
    {
        facts.level = levelSlot.level;
        _newly.Clear();
        int n = achievements.Check(facts, now, _newly);
        if (n == 0) return 0;
        store.Changed();
        foreach (var a in _newly) achievementEarned?.Invoke(a);
        return n;
    }

    /// <summary>Chooses a paint for a car (stored at the next save); false when it is locked.</summary>
    public bool ChoosePaint(int car, PaintJob job)
    {
        if (!paints.Choose(car, job)) return false;
        store.Changed();
        paintChanged?.Invoke(car, paints.Worn(car));
        return true;
    }
}
