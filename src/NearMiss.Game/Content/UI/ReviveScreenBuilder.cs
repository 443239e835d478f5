/*
 * Builds the revive offer and returns its view with the labels, buttons and icons wired up. Build
 * creates the dim and the panel, then has BuildCountdown add the ring, which reaches the view
 * through a relay component, so the view must exist first. The bonus label and bonus icon start
 * hidden, leaving the video offer as the initial look.
 */
using System.Numerics;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// Builds the revive offer: a red-tinted dim over the frozen run, and a panel with the title, a countdown ring
/// whose end skips the offer, the offer's text, the revive button and a quieter skip button.
/// </summary>
public static class ReviveScreenBuilder
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    public const float PanelWidth = 600, PanelHeight = 450;
    /// <summary>
    /// The countdown label starts with a literal "5", so a new duration needs that text changed
    /// too.
    /// </summary>
    public const float CountdownSeconds = 5f;

    public static UIReviveView Build(UiKit kit, Transform parent)
    {
        var root = kit.Layer("reviveView", parent);
        var view = root.AddComponent<UIReviveView>();
        var dim = kit.Layer("Dim", root.transform);
        kit.Image(dim, new Color(0.25f, 0, 0, 0.45f), raycast: true);
        kit.Animate(dim, UIClip.Fade, 0.25f);

        var panel = kit.PanelAt("RevivePanel", root.transform, Center, new Vector2(PanelWidth, PanelHeight), new Vector2(0, 34), 26);
        kit.Animate(panel, UIClip.Pop, 0.4f);
        var title = kit.Label("ReviveTitle", panel.transform, "WRECKED!", 54, Top, new Vector2(PanelWidth, 64), new Vector2(0, 18), TextAlign.Center, UiKit.Danger);
        title.bold = true;

        BuildCountdown(kit, panel.transform, view);

        view.txtOffer = kit.Label("txtOffer", panel.transform, UIReviveView.VideoOfferText, 21, Top, new Vector2(PanelWidth - 40, 50),
            new Vector2(0, 212), TextAlign.Center, UiKit.Text);
        // Has its own strip between the offer text, which ends at 262, and the revive button,
        // whose top is at 300 in the 450 high panel.
        view.txtBonusLeft = kit.Label("txtBonusLeft", panel.transform, "", 18, Top, new Vector2(PanelWidth - 40, 22),
            new Vector2(0, 266), TextAlign.Center, UiKit.Accent);
        view.txtBonusLeft.bold = true;
        view.txtBonusLeft.sceneObject.SetActive(false);

        view.btnRevive = kit.Button("btnRevive", panel.transform, "REVIVE", Bottom, new Vector2(320, 72), new Vector2(0, -78), primary: true, fontSize: 34);
        // The caption moves right to make room for the icon on the left of the pill.
        var caption = view.btnRevive.label!;
        caption.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(22, 0);
        var ink = new Color(0.12f, 0.08f, 0.02f);
        view.videoIcon = Icon(kit, view.btnRevive.transform, "VideoIcon", IconTextures.Play(), ink);
        // Takes exactly the same place as the video icon, so only one of the two can be active
        // without overlap; the video icon is the one left showing.
        view.bonusIcon = Icon(kit, view.btnRevive.transform, "BonusIcon", IconTextures.Plus(), ink);
        view.bonusIcon.SetActive(false);

        view.btnSkip = kit.Button("btnSkip", panel.transform, "NO THANKS", Bottom, new Vector2(220, 46), new Vector2(0, -18), fontSize: 20);
        return view;
    }

    /// <summary>The ring that empties over the offer's seconds, the seconds in its middle; its end is the skip event.</summary>
    private static void BuildCountdown(UiKit kit, Transform panel, UIReviveView view)
    {
        var holder = kit.Element("Countdown", panel, Top, new Vector2(120, 120), new Vector2(0, 86));
        // One texture serves both the faint track and the coloured fill, so their edges match
        // exactly. At 120 units across, a thickness of 0.16 gives a stroke of 0.16 * 60 = 9.6
        // units.
        var ringTex = IconTextures.Ring(0.16f);
        var track = kit.Element("CountdownTrack", holder.transform, Center, new Vector2(120, 120), Vector2.Zero);
        kit.Image(track, new Color(1, 1, 1, 0.12f)).texture = ringTex;
        var fill = kit.Element("CountdownRing", holder.transform, Center, new Vector2(120, 120), Vector2.Zero);
        var ring = kit.Image(fill, UiKit.Accent);
        ring.texture = ringTex;
        // Radial filling lets the ring be shown in part, uncovering the track beneath as it
        // empties.
        ring.fillMethod = FillMethod.Radial;
        var seconds = kit.Label("txtSeconds", holder.transform, "5", 56, Center, new Vector2(120, 120), new Vector2(0, -2), TextAlign.Center, UiKit.Text);
        seconds.bold = true;

        // The countdown holds the relay and the relay holds the view, which is the path the end of
        // the countdown takes to the skip.
        var relay = holder.AddComponent<ReviveAni>();
        relay.reviveView = view;
        var countdown = holder.AddComponent<ReviveCountdown>();
        countdown.duration = CountdownSeconds;
        countdown.ring = ring;
        countdown.txtSeconds = seconds;
        countdown.relay = relay;
        kit.Animate(seconds.sceneObject, UIClip.Pulse, 1f, loop: true);
    }

    /// <summary>
    /// Tints a white icon mask with the given colour and pins it to the button's left edge, halfway
    /// up, where the shifted caption leaves room.
    /// </summary>
    private static SceneObject Icon(UiKit kit, Transform button, string name, Texture texture, Color color)
    {
        var o = kit.Element(name, button, new Vector2(0f, 0.5f), new Vector2(34, 34), new Vector2(46, 0));
        kit.Image(o, color).texture = texture;
        return o;
    }
}
