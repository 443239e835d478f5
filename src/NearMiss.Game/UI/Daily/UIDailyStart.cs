using NearMiss.Game.Core;
using NearMiss.Game.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.UI.Daily;

/// <summary>
/// The start screen's DAILY ROAD button, under the day and the day's best. The keys choose between the two ways to
/// drive as on the settings screen: Up (W, the pad's d-pad up) chooses DAILY ROAD, Down chooses DRIVE, and Enter,
/// Space or the pad's A press the one chosen (it is the screen's primary button while chosen). Each time the start
/// screen comes back DRIVE is the one chosen, so what Enter starts depends only on the keys pressed there.
/// </summary>
public sealed class UIDailyStart : Component
{
    public UIButton btnDaily = null!;
    /// <summary>The start screen's DRIVE button, primary while DAILY ROAD is not chosen.</summary>
    public UIButton btnStart = null!;
    /// <summary>The line on the button under its caption: the day and the day's best.</summary>
    public UILabel txtDailyInfo = null!;
    public DailyRoad? daily;
    public UIMgr uimgr = null!;

    private readonly char[] _info = new char[48];
    private DateOnly _shownDay;
    private int _shownRevision = -1;

    /// <summary>The keys have chosen DAILY ROAD (Enter presses it).</summary>
    public bool dailyChosen { get; private set; }

    protected override void Awake()
    {
        btnDaily.AddListener(OnClickDaily);
        engine.game.events.startEntered += ChooseDrive;
    }

    private void ChooseDrive() => Choose(false);

    private void OnClickDaily() => daily?.StartDaily();

    protected override void Update()
    {
        // Only while the start screen is the screen on top: the settings screen has its own use for the arrows.
        if (PadScreens.Topmost(uimgr)?.name == "startView")
        {
            if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetPadButtonDown(PadButton.DpadUp)) Choose(true);
            if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetPadButtonDown(PadButton.DpadDown)) Choose(false);
        }
        ShowInfo();
    }

    public void Choose(bool dailyRoad)
    {
        dailyChosen = dailyRoad;
        btnDaily.isPrimary = dailyRoad;
        btnStart.isPrimary = !dailyRoad;
        var img = btnDaily.targetGraphic;
        if (img == null) return;
        img.outlineColor = dailyRoad ? Palette.Chosen : Palette.Line;
        img.outlineWidth = dailyRoad ? 3.5f : 1.5f;
    }

    /// <summary>"JAN 14 · BEST 1234", or "JAN 14 · NEW ROAD" before the day's first run.</summary>
    private void ShowInfo()
    {
        if (daily == null) return;
        var day = daily.today;
        // The line changes only with the day or a new best: looked up again only then.
        if (day == _shownDay && daily.store.revision == _shownRevision) return;
        _shownDay = day;
        _shownRevision = daily.store.revision;
        var buf = _info.AsSpan();
        int n = DayText.Write(day, buf);
        var best = daily.store.Best(day);
        if (best is DailyBest b)
        {
            " \u00B7 BEST ".AsSpan().CopyTo(buf[n..]);
            n += 8;
            b.score.TryFormat(buf[n..], out int d, default, System.Globalization.CultureInfo.InvariantCulture);
            n += d;
        }
        else
        {
            " \u00B7 NEW ROAD".AsSpan().CopyTo(buf[n..]);
            n += 11;
        }
        txtDailyInfo.SetChars(buf[..n]);
    }

    protected override void OnDestroy()
    {
        btnDaily.RemoveAllListeners();
        engine.game.events.startEntered -= ChooseDrive;
    }

    /// <summary>The button's outline when chosen and at rest (as the settings screen marks its chosen row).</summary>
    public static class Palette
    {
        public static readonly Color Chosen = new(1f, 0.71f, 0f, 1f);
        public static readonly Color Line = new(1f, 1f, 1f, 0.12f);
    }
}
