using NearMiss.Game.Core;

namespace NearMiss.Game.Career.Missions;

/// <summary>
/// One of the driver's three active missions: what it asks (kind, target, and for a burst its time window, fixed when
/// it was drawn), the best progress any run made toward it, and whether it is done. Its text is made once, when it
/// is drawn or read, so showing it allocates nothing.
/// </summary>
public sealed class ActiveMission
{
    public ActiveMission(MissionKind kind, int target, float within, int progress = 0, bool done = false)
    {
        this.kind = kind;
        this.target = target;
        this.within = within;
        this.progress = progress;
        this.done = done;
        text = MissionText.Of(kind, target, within);
        progressSuffix = "/" + target.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public MissionKind kind { get; }
    public int target { get; }
    public float within { get; }
    /// <summary>The most any run has made of it (for a daily mission, the daily runs finished).</summary>
    public int progress { get; internal set; }
    public bool done { get; internal set; }
    /// <summary>What the screens show: "3 NEAR MISSES WITHIN 2 S".</summary>
    public string text { get; }
    /// <summary>"/3": what follows the progress on screen.</summary>
    public string progressSuffix { get; }

    /// <summary>Progress that counts toward the target, never past it.</summary>
    internal void Note(int reached)
    {
        if (reached > target) reached = target;
        if (reached > progress) progress = reached;
    }
}
