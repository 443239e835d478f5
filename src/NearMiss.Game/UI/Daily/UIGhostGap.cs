using NearMiss.Platform;

namespace NearMiss.Game.UI.Daily;

/// <summary>The HUD's ghost strip: how far ahead of the ghost (+12 m ahead) or behind it (–3 m behind) the car is.</summary>
public sealed class UIGhostGap : Component
{
    public static readonly Color AheadColor = new(0.5f, 0.95f, 0.55f);
    public static readonly Color BehindColor = new(1f, 0.52f, 0.46f);

    public SceneObject panel = null!;
    public UILabel txtGap = null!;

    /// <summary>The gap shown, whole metres (positive: ahead).</summary>
    public int shownMetres { get; private set; }

    public void Show(bool show) => panel.SetActive(show);

    /// <summary>Writes the gap without allocating.</summary>
    public void SetGap(float metres)
    {
        int m = (int)MathF.Round(metres);
        shownMetres = m;
        if (m >= 0)
        {
            txtGap.SetChars(m, "+", " m ahead");
            txtGap.color = AheadColor;
        }
        else
        {
            txtGap.SetChars(-m, "\u2013", " m behind");
            txtGap.color = BehindColor;
        }
    }
}
