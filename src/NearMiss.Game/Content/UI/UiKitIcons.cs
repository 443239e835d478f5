using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>Icon helpers for the kit: a tinted icon image, and a button with an icon beside its caption.</summary>
public static class UiKitIcons
{
    public static UIImage Icon(this UiKit kit, string name, Transform parent, Texture icon, Vector2 anchor, Vector2 size,
        Vector2 offset, Color? color = null)
    {
        var o = kit.Element(name, parent, anchor, size, offset);
        var img = kit.Image(o, color ?? UiKit.Text);
        img.texture = icon;
        return img;
    }

    /// <summary>A rounded button with an icon at its left and the caption beside it.</summary>
    public static UIButton IconButton(this UiKit kit, string name, Transform parent, string caption, Texture icon,
        Vector2 anchor, Vector2 size, Vector2 offset, bool primary = false, float fontSize = 26)
    {
        var btn = kit.Button(name, parent, caption, anchor, size, offset, primary, fontSize);
        float iconSize = size.Y * 0.52f;
        float pad = size.Y * 0.36f;
        var tint = primary ? new Color(0.12f, 0.08f, 0.02f) : UiKit.Accent;
        btn.icon = kit.Icon(name + "Icon", btn.transform, icon, new Vector2(0f, 0.5f), new Vector2(iconSize, iconSize),
            new Vector2(pad, 0), tint);
        // The caption takes the room right of the icon.
        var rt = btn.label!.GetComponent<RectTransform>()!;
        rt.Place(new Vector2(1f, 0.5f), new Vector2(size.X - pad - iconSize - pad * 0.6f, size.Y), new Vector2(-pad * 0.6f, 0));
        return btn;
    }
}
