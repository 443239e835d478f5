using System.Globalization;
using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Replays;
using NearMiss.Platform;

namespace NearMiss.Game.Runs;

/// <summary>
/// The badge of a replay being watched, in the top-right corner under the HUD's distance and pause button (off
/// the road): "▶ REPLAY" (PAUSED while the person watching holds it), the day it was recorded and the car it
/// drove, and a bar of the frames played out of the replay's total. A canvas of its own on the 1280×720 reference
/// canvas, so it scales with the window as the rest of the interface does; it changes only when what it shows
/// does, without allocating.
/// </summary>
public sealed class ReplayBadge : Component
{
    public const string Title = "\u25B6 REPLAY", PausedTitle = "REPLAY", PausedTag = "PAUSED";
    /// <summary>Below the HUD's game canvas's pop-overs and the ad banner; above the HUD.</summary>
    public const int SortOrder = 900;
    private static readonly Vector2 TopLeft = new(0f, 0f), TopRight = new(1f, 0f);
    private static readonly Vector2 Size = new(300, 84);
    private static readonly Color Gold = Color.FromHex(0xFFC233);

    private UILabel _title = null!;
    private UILabel _paused = null!;
    private UILabel _info = null!;
    private UIImage _progress = null!;
    private int _total = 1;

    /// <summary>What the badge says now, on one line (for tests): the title, PAUSED if so, the day and car.</summary>
    public string title => _title.text;
    public bool pausedShown => _paused.sceneObject.activeSelf;
    public string info => _info.text;
    public float progress => _progress.fillAmount;

    public static ReplayBadge Build(Engine engine, Replay replay, GameConfig config)
    {
        var root = UIBuild.Canvas(engine, "ReplayBadge", SortOrder);
        var badge = root.AddComponent<ReplayBadge>();
        var panel = UIBuild.Element(engine, "ReplayBadgePanel", root.transform, TopRight, Size, new Vector2(-16, 140));
        var bg = UIBuild.Image(panel, new Color(0.07f, 0.08f, 0.11f, 0.88f), 14, raycast: false);
        bg.outlineColor = new Color(Gold.r, Gold.g, Gold.b, 0.7f);
        bg.outlineWidth = 1.5f;
        badge._title = Label(engine, panel.transform, "ReplayBadgeTitle", Title, 22, TopLeft, new Vector2(170, 28), new Vector2(14, 8), TextAlign.Left, Gold);
        badge._title.bold = true;
        badge._paused = Label(engine, panel.transform, "ReplayBadgePaused", PausedTag, 16, TopRight, new Vector2(110, 28), new Vector2(-14, 8), TextAlign.Right, Color.white);
        badge._paused.bold = true;
        badge._paused.sceneObject.SetActive(false);
        badge._info = Label(engine, panel.transform, "ReplayBadgeInfo", Describe(replay, config), 15, TopLeft, new Vector2(Size.X - 28, 22), new Vector2(14, 36), TextAlign.Left, new Color(0.78f, 0.81f, 0.88f));
        var track = UIBuild.Element(engine, "ReplayBadgeTrack", panel.transform, TopLeft, new Vector2(Size.X - 28, 8), new Vector2(14, 64));
        UIBuild.Image(track, new Color(1f, 1f, 1f, 0.2f), 4, raycast: false);
        var fill = UIBuild.Element(engine, "ReplayBadgeProgress", track.transform, TopLeft, new Vector2(Size.X - 28, 8), Vector2.Zero);
        badge._progress = UIBuild.Image(fill, Gold, 4, raycast: false);
        badge._progress.fillMethod = FillMethod.Horizontal;
        badge._progress.fillAmount = 0f;
        badge._total = Math.Max(1, replay.frames);
        return badge;
    }

    private static UILabel Label(Engine engine, Transform parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 offset, TextAlign align, Color color)
        => UIBuild.Label(UIBuild.Element(engine, name, parent, anchor, box, offset), text, size, align, color, 1);

    /// <summary>"JAN 04 2027 · COMET": the local day the recording began and the car's name (its description up to the dash).</summary>
    public static string Describe(Replay replay, GameConfig config)
    {
        var day = new DateTime(replay.startLocalTicks).ToString("MMM dd yyyy", CultureInfo.InvariantCulture).ToUpperInvariant();
        string car = replay.car >= 0 && replay.car < config.car.Length ? CarName(config.car[replay.car].info) : "CAR " + replay.car.ToString(CultureInfo.InvariantCulture);
        return day + " \u00B7 " + car;
    }

    private static string CarName(string info)
    {
        int dash = info.IndexOf(" - ", StringComparison.Ordinal);
        var name = (dash > 0 ? info[..dash] : info).Trim();
        return name.Length > 0 ? name : "CAR";
    }

    /// <summary>The frames played so far (of the replay's own), and whether the person watching holds it.</summary>
    public void Show(int framesPlayed, bool paused)
    {
        float f = MathX.Clamp01(framesPlayed / (float)_total);
        if (f != _progress.fillAmount) _progress.fillAmount = f;
        if (paused == _paused.sceneObject.activeSelf) return;
        _paused.sceneObject.SetActive(paused);
        _title.SetChars(paused ? PausedTitle : Title);
    }
}
