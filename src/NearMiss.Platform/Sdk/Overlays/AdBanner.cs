/*
 * Builds the banner's element tree on its own canvas and returns the root, leaving it active, so
 * showing and hiding are up to the caller. The creative's line is copied into the label here; a
 * creative set later does not reach a banner already built.
 */
using System.Numerics;

namespace NearMiss.Platform;

/// <summary>The bottom banner: a dark strip with the gold AD mark, the creative's line and a call to action.</summary>
internal static class AdBanner
{
    public const float Width = 520f;
    public const float Height = 56f;

    public static SceneObject Build(OverlayKit kit, int sortOrder, AdCreative creative)
    {
        var root = kit.Canvas("AdBanner", sortOrder);
        var bar = kit.Element("AdBannerBar", root.transform, OverlayKit.Bottom, new Vector2(Width, Height), Vector2.Zero);
        var img = kit.Image(bar, new Color(0.08f, 0.09f, 0.12f, 0.94f), 8, raycast: true);
        img.outlineColor = new Color(1f, 0.8f, 0.2f, 0.9f);
        img.outlineWidth = 2;
        kit.AdTag(bar.transform, OverlayKit.Left, new Vector2(12, 0));
        kit.Label("AdBannerText", bar.transform, creative.bannerLine, 19, OverlayKit.Left, new Vector2(330, 30), new Vector2(68, 0), TextAlign.Left, OverlayKit.Text);
        var cta = kit.Pill("AdBannerCta", bar.transform, "GET", OverlayKit.Right, new Vector2(84, 36), new Vector2(-12, 0), OverlayKit.Gold, OverlayKit.Ink);
        // A press only writes a log line; the banner stays as it is.
        cta.AddListener(() => kit.Log("ads: banner call to action pressed"));
        return root;
    }
}
