using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// A debug view of the simulated network: a panel with a title and the state of one ad kind (readiness, fill,
/// shows, the handlers registered, the last event), and a close button. Its text is rebuilt only when that
/// state changes.
/// </summary>
internal sealed class AdDebugOverlay : Component
{
    public const string CloseButtonName = "AdDebugClose";

    private UILabel _title = null!;
    private UILabel _body = null!;
    private Func<string>? _describe;
    private Func<int>? _stamp;
    private int _shownStamp;

    public static AdDebugOverlay Build(OverlayKit kit, int sortOrder)
    {
        var root = kit.Canvas("AdDebug", sortOrder);
        var view = root.AddComponent<AdDebugOverlay>();
        var dim = kit.Stretch("AdDebugDim", root.transform);
        kit.Image(dim, new Color(0f, 0f, 0f, 0.55f), raycast: true);
        var panel = kit.Panel("AdDebugPanel", root.transform, new Vector2(640, 400), Vector2.Zero, 18);
        kit.Animate(panel, UIClip.ScaleIn, 0.25f);
        kit.AdTag(panel.transform, OverlayKit.TopLeft, new Vector2(26, 26));
        view._title = kit.Label("AdDebugTitle", panel.transform, "", 28, OverlayKit.TopLeft, new Vector2(480, 34), new Vector2(84, 22), TextAlign.Left, OverlayKit.Gold, bold: true);
        kit.Box("AdDebugRule", panel.transform, OverlayKit.Top, new Vector2(588, 2), new Vector2(0, 72), OverlayKit.Line);
        view._body = kit.Label("AdDebugBody", panel.transform, "", 21, OverlayKit.TopLeft, new Vector2(588, 290), new Vector2(26, 90), TextAlign.TopLeft, OverlayKit.Text);
        view._body.shadow = 0;
        var close = kit.CloseButton(CloseButtonName, panel.transform, OverlayKit.TopRight, new Vector2(-16, 16), 44);
        close.AddListener(view.Close);
        // Its only button: Enter, Space and the pad's A close the view too.
        close.isPrimary = true;
        root.SetActive(false);
        return view;
    }

    public bool isOpen => sceneObject.activeSelf;
    public string title => _title.text;
    public string body => _body.text;

    /// <summary>Shows the view; <paramref name="stamp"/> changes whenever the described state does.</summary>
    public void Open(string title, Func<string> describe, Func<int> stamp)
    {
        _title.text = title;
        _describe = describe;
        _stamp = stamp;
        Refresh();
        sceneObject.SetActive(true);
    }

    public void Close() => sceneObject.SetActive(false);

    /// <summary>The text is rebuilt only when the state's stamp moves, so an open view costs nothing per frame.</summary>
    protected internal override void Update()
    {
        if (_stamp != null && _stamp() != _shownStamp) Refresh();
    }

    private void Refresh()
    {
        if (_describe == null || _stamp == null) return;
        _shownStamp = _stamp();
        _body.text = _describe();
    }
}
