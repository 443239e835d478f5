namespace NearMiss.Game.Career.Achievements;

/// <summary>
/// One lasting achievement: its stored id (never changed once shipped), what the screen shows, whether it stays
/// "???" until earned, and the condition that earns it.
/// </summary>
public sealed class Achievement
{
    public Achievement(string id, string title, string detail, AchievementIcon icon, Func<AchievementFacts, bool> earned, bool hidden = false)
    {
        this.id = id;
        this.title = title;
        this.detail = detail;
        this.icon = icon;
        this.earned = earned;
        this.hidden = hidden;
    }

    public string id { get; }
    public string title { get; }
    public string detail { get; }
    public AchievementIcon icon { get; }
    public bool hidden { get; }
    public Func<AchievementFacts, bool> earned { get; }
}
