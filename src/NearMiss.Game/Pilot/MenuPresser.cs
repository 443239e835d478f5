using System.Numerics;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Pilot;

/// <summary>
/// Goes through the screens between runs as a player would: waits a moment after a screen comes up, then puts
/// the pointer down on its button and lifts it on the next frame. The button is the one the player wants: on
/// the start screen "start", on the revive offer "revive" while a rewarded video can be had (else "skip"), on
/// the result screen "again"; the car selection and the login reward are closed (a claimable reward is taken
/// first); a paused run is resumed. When nothing known is on top, or the button cannot be hit where it is drawn, Enter presses the
/// screen's primary button instead.
/// </summary>
public sealed class MenuPresser
{
    /// <summary>Seconds (real frame time) a screen is looked at before its button is pressed.</summary>
    public const float ReadDelay = 0.5f;
    /// <summary>Seconds with nothing known to press before Enter is tried.</summary>
    public const float FallbackDelay = 2.5f;

    private readonly Engine _engine;
    private readonly UIMgr _ui;
    private UIButton? _pressing;
    private float _waited;
    private SceneObject? _lastScreen;

    public MenuPresser(Engine engine, UIMgr ui)
    {
        _engine = engine;
        _ui = ui;
    }

    /// <summary>Button presses made (pointer or key), for reports and tests.</summary>
    public int presses { get; private set; }
    public int startPresses { get; private set; }
    public int revivePresses { get; private set; }

    public void Reset()
    {
        _pressing = null;
        _waited = 0;
        _lastScreen = null;
    }

    /// <summary>One frame between runs.</summary>
    public void Drive(InputFeed feed, float realFrameTime)
    {
        if (_pressing != null)
        {
            // Lift the finger over the same button: that completes the click.
            var r = Centre(_pressing);
            feed.PointerMove(r.X, r.Y);
            feed.PointerUp();
            _pressing = null;
            _waited = 0;
            return;
        }
        var (screen, button) = Wanted();
        if (screen != _lastScreen)
        {
            _lastScreen = screen;
            _waited = 0;
        }
        _waited += realFrameTime;
        if (button != null)
        {
            if (_waited < ReadDelay) return;
            var at = Centre(button);
            if (Hits(button, at))
            {
                feed.PointerDown(at.X, at.Y);
                _pressing = button;
                Count(button);
                return;
            }
        }
        if (_waited >= FallbackDelay)
        {
            feed.KeyDown(Key.Enter);
            feed.KeyUp(Key.Enter);
            presses++;
            _waited = 0;
        }
    }

    private void Count(UIButton button)
    {
        presses++;
        if (button == _ui.startView.btnStart) startPresses++;
        if (button == _ui.reviveView.btnRevive) revivePresses++;
    }

    /// <summary>The top-most screen the driver knows and the button it wants there.</summary>
    private (SceneObject? screen, UIButton? button) Wanted()
    {
        // An interstitial covers everything; the player closes it.
        if (_engine.ads is SimulatedAdvertising { interstitialShowing: true }
            && _engine.ui.FindClickable(SimulatedAdvertising.InterstitialCloseButton) is UIButton closeAd)
            return (closeAd.sceneObject, closeAd);
        var paused = _ui.gameView.pauseView;
        if (paused != null && Visible(paused)) return (paused.sceneObject, paused.btnResume);
        var login = _ui.loginRewardViewView;
        if (Visible(login))
            return (login.sceneObject, Usable(login.btnGet) && login.actionCount > 0 ? login.btnGet : login.btnClose);
        var cars = _ui.carView;
        if (Visible(cars)) return (cars.sceneObject, cars.btnClose);
        var revive = _ui.reviveView;
        if (Visible(revive))
            return (revive.sceneObject, _engine.ads.IsRewardedVideoReady() && Usable(revive.btnRevive) ? revive.btnRevive : revive.btnSkip);
        var retry = _ui.retryView;
        if (Visible(retry)) return (retry.sceneObject, retry.btnAgain);
        var start = _ui.startView;
        if (Visible(start)) return (start.sceneObject, start.btnStart);
        return (null, null);
    }

    private static bool Visible(Component? view) => view != null && view.sceneObject.activeInHierarchy;

    private static bool Usable(UIButton? b) => b != null && b.interactable && b.isActiveAndEnabled;

    private static Vector2 Centre(UIButton b)
    {
        var rt = b.GetComponent<RectTransform>();
        if (rt == null) return new Vector2(-1, -1);
        var r = rt.screenRect;
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }

    /// <summary>Whether a press at this point lands on the button (or something drawn on it).</summary>
    private bool Hits(UIButton b, Vector2 at)
    {
        if (!Usable(b) || at.X < 0) return false;
        for (var t = _engine.ui.HitTest(at)?.transform; t != null; t = t.parent)
            if (t.sceneObject == b.sceneObject) return true;
        return false;
    }
}
