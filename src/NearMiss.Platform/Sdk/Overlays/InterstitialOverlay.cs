using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// The full-screen interstitial: the game dimmed behind a panel with the creative, a headline, a call to action
/// and a close button. Closing it is the only way out (the close button, which Enter, Space and the pad's A press too, or Esc and the pad's B); the SDK then reports it closed.
/// </summary>
internal sealed class InterstitialOverlay : Component
{
    public const string CloseButtonName = "AdInterstitialClose";
    public const string CallToActionName = "AdInterstitialCta";

    private AdArt _art = null!;
    /// <summary>
    /// Unscaled time at the latest Open; Update subtracts it so the artwork starts from zero at
    /// each showing.
    /// </summary>
    private float _openedAt;
    private Action? _onClose;

    public UIButton btnClose { get; private set; } = null!;

    public static InterstitialOverlay Build(OverlayKit kit, int sortOrder, AdCreative creative)
    {
        var root = kit.Canvas("AdInterstitial", sortOrder);
        var view = root.AddComponent<InterstitialOverlay>();
        var dim = kit.Stretch("AdInterstitialDim", root.transform);
        kit.Image(dim, new Color(0.01f, 0.01f, 0.03f, 0.82f), raycast: true);
        kit.Animate(dim, UIClip.Fade, 0.25f);

        var panel = kit.Panel("AdInterstitialPanel", root.transform, new Vector2(860, 560), Vector2.Zero, 24);
        kit.Animate(panel, UIClip.ScaleIn, 0.3f);
        view._art = AdArt.Build(kit, panel.transform, "AdInterstitialArt", new Vector2(820, 330), new Vector2(0, -95));
        kit.AdTag(panel.transform, OverlayKit.TopLeft, new Vector2(34, 34));
        kit.Label("AdInterstitialSponsor", panel.transform, "Sponsored", 18, OverlayKit.TopLeft, new Vector2(200, 26), new Vector2(90, 34), TextAlign.Left, OverlayKit.Text);
        kit.Label("AdInterstitialHeadline", panel.transform, creative.headline, 46, OverlayKit.Bottom, new Vector2(800, 56), new Vector2(0, -136), TextAlign.Center, OverlayKit.Gold, bold: true);
        kit.Label("AdInterstitialBody", panel.transform, creative.interstitialBody, 22, OverlayKit.Bottom, new Vector2(800, 30), new Vector2(0, -104), TextAlign.Center, OverlayKit.TextDim);
        var cta = kit.Pill(CallToActionName, panel.transform, "GET IT", OverlayKit.Bottom, new Vector2(220, 58), new Vector2(0, -28), OverlayKit.Gold, OverlayKit.Ink);
        cta.AddListener(() => kit.Log("ads: interstitial call to action pressed"));
        view.btnClose = kit.CloseButton(CloseButtonName, panel.transform, OverlayKit.TopRight, new Vector2(-18, 18));
        view.btnClose.AddListener(view.Close);
        // Enter, Space and the pad's A go on with the game, never through the advertiser's call to action.
        view.btnClose.isPrimary = true;
        root.SetActive(false);
        return view;
    }

    public bool isOpen => sceneObject.activeSelf;

    public void Open(Action onClose)
    {
        _onClose = onClose;
        _openedAt = time.unscaledTime;
        // Puts the artwork back in its starting pose before it becomes visible, rather than where
        // the previous showing left it.
        _art.Animate(0);
        sceneObject.SetActive(true);
    }

    /// <summary>The close button: hides the overlay, then tells the SDK.</summary>
    public void Close()
    {
        // A repeated call finds the overlay hidden and returns, so one showing reports one close.
        if (!isOpen) return;
        sceneObject.SetActive(false);
        var done = _onClose;
        // Cleared before the call, so a handler that opens the overlay again keeps the new handler
        // it passes in.
        _onClose = null;
        done?.Invoke();
    }

    protected internal override void Update() => _art.Animate(time.unscaledTime - _openedAt);
}
