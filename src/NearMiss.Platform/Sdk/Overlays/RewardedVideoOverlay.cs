using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// The rewarded video: the game blacked out behind a 16:9 frame playing the creative, a countdown ring with
/// the seconds left, a progress bar along the bottom and a close button. Watched to the end it reports
/// finished (reward, then closed); closed before the end it reports abandoned. Time is unscaled game time (the
/// frame times, unaffected by slow motion, never the wall clock), so a replay ends it at the same frame.
/// </summary>
internal sealed class RewardedVideoOverlay : Component
{
    public const string CloseButtonName = "AdVideoClose";
    private static readonly Vector2 Frame = new(960, 540);

    private AdArt _art = null!;
    private UIImage _ring = null!;
    private UILabel _seconds = null!;
    private UILabel _status = null!;
    private UIImage _progress = null!;
    private float _openedAt, _duration;
    private int _shownSeconds = -1;
    private Action? _onFinished, _onAbandoned;

    public UIButton btnClose { get; private set; } = null!;

    /// <summary>Seconds of the video still to watch (0 when closed).</summary>
    public float secondsLeft => isOpen ? MathF.Max(0f, _duration - (time.unscaledTime - _openedAt)) : 0f;

    public static RewardedVideoOverlay Build(OverlayKit kit, int sortOrder, AdCreative creative)
    {
        var root = kit.Canvas("AdRewardedVideo", sortOrder);
        var view = root.AddComponent<RewardedVideoOverlay>();
        var dim = kit.Stretch("AdVideoBackdrop", root.transform);
        kit.Image(dim, new Color(0f, 0f, 0f, 0.97f), raycast: true);
        kit.Animate(dim, UIClip.Fade, 0.2f);

        var frame = kit.Element("AdVideoFrame", root.transform, OverlayKit.Center, Frame, new Vector2(0, 10));
        var frameImg = kit.Image(frame, Color.black, 10);
        frameImg.outlineColor = OverlayKit.Line;
        frameImg.outlineWidth = 2f;
        view._art = AdArt.Build(kit, frame.transform, "AdVideoArt", Frame - new Vector2(8, 8), Vector2.Zero);
        kit.Label("AdVideoHeadline", frame.transform, creative.headline, 54, OverlayKit.Top, new Vector2(900, 66), new Vector2(0, 40), TextAlign.Center, OverlayKit.Gold, bold: true).shadow = 4;
        kit.Label("AdVideoBody", frame.transform, creative.videoBody, 26, OverlayKit.Top, new Vector2(900, 36), new Vector2(0, 108), TextAlign.Center, OverlayKit.Text).shadow = 2;

        // Top bar over the frame: the AD mark, what the player gets, the countdown ring and the close button.
        var bar = kit.Element("AdVideoTopBar", frame.transform, OverlayKit.Top, new Vector2(Frame.X, 64), new Vector2(0, -70));
        kit.AdTag(bar.transform, OverlayKit.Left, new Vector2(0, 0));
        view._status = kit.Label("AdVideoStatus", bar.transform, "Reward in 5 s", 22, OverlayKit.Left, new Vector2(420, 30), new Vector2(58, 0), TextAlign.Left, OverlayKit.Text);

        var ring = kit.Element("AdVideoRing", bar.transform, OverlayKit.Right, new Vector2(52, 52), new Vector2(-66, 0));
        kit.Image(ring, new Color(1f, 1f, 1f, 0.18f), 26);
        var fill = kit.Element("AdVideoRingFill", ring.transform, OverlayKit.Center, new Vector2(52, 52), Vector2.Zero);
        view._ring = kit.Image(fill, OverlayKit.Gold, 26);
        view._ring.fillMethod = FillMethod.Radial;
        kit.Box("AdVideoRingHole", ring.transform, OverlayKit.Center, new Vector2(40, 40), Vector2.Zero, new Color(0.05f, 0.05f, 0.07f, 1f), 20);
        view._seconds = kit.Label("AdVideoSeconds", ring.transform, "5", 22, OverlayKit.Center, new Vector2(40, 40), new Vector2(0, -1), TextAlign.Center, OverlayKit.Text, bold: true);
        view._seconds.shadow = 0;
        view.btnClose = kit.CloseButton(CloseButtonName, bar.transform, OverlayKit.Right, Vector2.Zero, 46);
        view.btnClose.AddListener(view.Abandon);
        // Not primary: an Enter or A meant for REVIVE, pressed twice, must not throw the reward away. Esc and the
        // pad's B close it early.

        // Progress along the bottom edge of the frame.
        var track = kit.Box("AdVideoProgressTrack", frame.transform, OverlayKit.Bottom, new Vector2(Frame.X - 40, 8), new Vector2(0, -16), new Color(1f, 1f, 1f, 0.22f), 4);
        view._progress = kit.Box("AdVideoProgress", track.sceneObject.transform, OverlayKit.Center, new Vector2(Frame.X - 40, 8), Vector2.Zero, OverlayKit.Gold, 4);
        view._progress.fillMethod = FillMethod.Horizontal;
        kit.Label("AdVideoHint", frame.transform, "Close early and the reward is lost", 18, OverlayKit.Bottom, new Vector2(700, 26), new Vector2(0, 40), TextAlign.Center, OverlayKit.TextDim);
        root.SetActive(false);
        return view;
    }

    public bool isOpen => sceneObject.activeSelf;

    public void Open(float seconds, Action onFinished, Action onAbandoned)
    {
        _duration = MathF.Max(0.01f, seconds);
        _onFinished = onFinished;
        _onAbandoned = onAbandoned;
        _openedAt = time.unscaledTime;
        _shownSeconds = -1;
        Refresh(0f);
        sceneObject.SetActive(true);
    }

    /// <summary>The close button before the end: hides the video and reports it abandoned.</summary>
    public void Abandon()
    {
        if (!isOpen) return;
        End().abandoned?.Invoke();
    }

    protected internal override void Update()
    {
        float t = time.unscaledTime - _openedAt;
        if (t >= _duration)
        {
            End().finished?.Invoke();
            return;
        }
        Refresh(t);
    }

    private (Action? finished, Action? abandoned) End()
    {
        sceneObject.SetActive(false);
        var ends = (_onFinished, _onAbandoned);
        _onFinished = _onAbandoned = null;
        return ends;
    }

    private void Refresh(float t)
    {
        float left = MathF.Max(0f, _duration - t);
        _ring.fillAmount = left / _duration;
        _progress.fillAmount = t / _duration;
        int whole = (int)MathF.Ceiling(left);
        if (whole != _shownSeconds)
        {
            _shownSeconds = whole;
            _seconds.SetNumber(whole);
            _status.SetChars(whole, "Reward in ", " s");
        }
        _art.Animate(t);
    }
}
