using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>The result screen's daily strip beside the score: the day's road at the left, the day's best (yours) at the right.</summary>
public sealed class UIDailyResult : Component
{
    public SceneObject panel = null!;
    public UILabel txtDailyDate = null!;
    public UILabel txtDailyBest = null!;
    /// <summary>Shown when this run is the new best of the day.</summary>
    public SceneObject? newDailyBest;

    private readonly char[] _day = new char[8];

    /// <summary>The day's best shown, or −1 while the strip is hidden.</summary>
    public int bestShown { get; private set; } = -1;

    public void Show(DateOnly day, int best, bool newBest)
    {
        panel.SetActive(true);
        int n = DayText.Write(day, _day);
        txtDailyDate.SetChars(_day.AsSpan(0, n));
        txtDailyBest.SetNumber(best);
        newDailyBest?.SetActive(newBest);
        bestShown = best;
    }

    public void Hide()
    {
        panel.SetActive(false);
        bestShown = -1;
    }
}
