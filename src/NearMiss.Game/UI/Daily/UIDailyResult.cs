using NearMiss.Game.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.UI.Daily;

/// <summary>
/// The result screen's daily strip beside the score: the day's road at the left, the day's best (yours) at the
/// right, and under the day the run's rank on the day's board once the rank service has played the run through
/// and answered ("TODAY VERIFIED #3", so it is not taken for the all-time rank under it); "VERIFYING…" while it
/// works on it (the post on its way, or its job queued or playing), nothing when it cannot be asked, fails or
/// refuses the run (the reason is the log's error line).
/// </summary>
public sealed class UIDailyResult : Component
{
    public const string Verifying = "VERIFYING\u2026";
    public const string VerifiedPrefix = "TODAY VERIFIED #";

    public SceneObject panel = null!;
    public UILabel txtDailyDate = null!;
    public UILabel txtDailyBest = null!;
    /// <summary>Shown when this run is the new best of the day.</summary>
    public SceneObject? newDailyBest;
    /// <summary>The run's verified rank on the day's board, in its tag.</summary>
    public UILabel? txtVerified;
    public UIImage? verifiedTag;

    private readonly char[] _day = new char[8];
    private int _awaited;

    /// <summary>The day's best shown, or −1 while the strip is hidden.</summary>
    public int bestShown { get; private set; } = -1;
    /// <summary>The verified rank shown for this run, or 0 while none is.</summary>
    public int verifiedRank { get; private set; }
    /// <summary>The verified-rank line as it shows on screen, or null while it does not.</summary>
    public string? verifiedText => txtVerified != null && txtVerified.sceneObject.activeInHierarchy ? txtVerified.text : null;

    public void Show(DateOnly day, int best, bool newBest)
    {
        panel.SetActive(true);
        int n = DayText.Write(day, _day);
        txtDailyDate.SetChars(_day.AsSpan(0, n));
        txtDailyBest.SetNumber(best);
        newDailyBest?.SetActive(newBest);
        bestShown = best;
        // A new result: whatever was said about the last run's rank is gone.
        SetVerified(0, 0);
    }

    public void Hide()
    {
        panel.SetActive(false);
        bestShown = -1;
        SetVerified(0, 0);
    }

    /// <summary>The run shown was sent to be verified as post <paramref name="post"/>: a quiet "VERIFYING…" until its answer.</summary>
    public void ShowVerifying(int post) => SetVerified(post, 0);

    /// <summary>The answer to post <paramref name="post"/>: its rank, or 0 when it failed (the line goes). An answer to an earlier run's post is ignored.</summary>
    public void ShowVerified(int post, int rank)
    {
        if (post != _awaited || post == 0) return;
        SetVerified(rank > 0 ? post : 0, rank);
    }

    private void SetVerified(int post, int rank)
    {
        _awaited = post;
        verifiedRank = rank;
        if (txtVerified == null) return;
        txtVerified.sceneObject.SetActive(post != 0);
        if (post == 0) return;
        bool verified = rank > 0;
        if (verified) txtVerified.SetChars(rank, VerifiedPrefix, ReadOnlySpan<char>.Empty);
        else txtVerified.SetChars(Verifying);
        txtVerified.color = verified ? Palette.Text : Palette.Dim;
        if (verifiedTag != null)
        {
            verifiedTag.color = verified ? Palette.TagFill : Color.clear;
            verifiedTag.outlineColor = verified ? Palette.TagLine : Color.clear;
        }
    }

    /// <summary>The tag's colours (the HUD's cool GHOST tag, so the two read as one family).</summary>
    private static class Palette
    {
        public static readonly Color Text = new(0.97f, 0.97f, 0.97f);
        public static readonly Color Dim = new(0.72f, 0.75f, 0.82f);
        public static readonly Color TagFill = new(0.247f, 0.655f, 1f, 0.25f);
        public static readonly Color TagLine = new(0.247f, 0.655f, 1f, 0.8f);
    }
}
