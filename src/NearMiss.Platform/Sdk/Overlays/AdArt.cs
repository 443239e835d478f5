using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// The simulated network's one creative, drawn from plain shapes: a dusk sky in bands, a low sun, a skyline,
/// a road with lane dashes that scroll, and a sports car riding on it. <see cref="Animate"/> moves it.
/// </summary>
internal sealed class AdArt
{
    private const float DashSpacing = 150f;
    private const float DashLength = 80f;
    private const float RoadSpeed = 520f;

    private RectTransform[] _dashes = Array.Empty<RectTransform>();
    private float _width;
    private RectTransform _car = null!;
    private Vector2 _carBase;

    public SceneObject root { get; private set; } = null!;

    public static AdArt Build(OverlayKit kit, Transform parent, string name, Vector2 size, Vector2 offset)
    {
        var art = new AdArt();
        var root = kit.Element(name, parent, OverlayKit.Center, size, offset);
        art.root = root;
        float w = size.X, h = size.Y;
        // Sky: bands from deep blue to warm orange.
        uint[] sky = { 0x1B1F4A, 0x2E2A66, 0x50317A, 0x82397A, 0xB94A6B, 0xE8705A, 0xF7A24E };
        float skyH = h * 0.62f, band = skyH / sky.Length;
        for (int i = 0; i < sky.Length; i++)
            kit.Box("Sky" + i, root.transform, OverlayKit.TopLeft, new Vector2(w, band + 1), new Vector2(0, i * band), Color.FromHex(sky[i]));
        kit.Box("Sun", root.transform, OverlayKit.TopLeft, new Vector2(h * 0.3f, h * 0.3f), new Vector2(w * 0.62f, skyH - h * 0.24f), Color.FromHex(0xFFD36B), h * 0.15f);
        // Skyline: blocks of different heights along the horizon.
        float x = 0;
        int k = 0;
        float[] heights = { 0.2f, 0.32f, 0.14f, 0.26f, 0.4f, 0.18f, 0.3f, 0.22f, 0.36f, 0.16f, 0.28f, 0.12f };
        while (x < w)
        {
            float bw = MathF.Min(w * (0.06f + 0.03f * (k % 3)), w - x);
            float bh = h * heights[k % heights.Length];
            kit.Box("Block" + k, root.transform, OverlayKit.TopLeft, new Vector2(bw, bh), new Vector2(x, skyH - bh), Color.FromHex(0x221733));
            x += bw + w * 0.008f;
            k++;
        }
        // Road with its verge and scrolling lane dashes.
        float roadTop = skyH;
        kit.Box("Verge", root.transform, OverlayKit.TopLeft, new Vector2(w, h * 0.04f), new Vector2(0, roadTop), Color.FromHex(0xC9A23A));
        kit.Box("Road", root.transform, OverlayKit.TopLeft, new Vector2(w, h - roadTop - h * 0.04f), new Vector2(0, roadTop + h * 0.04f), Color.FromHex(0x2B2D35));
        float laneY = roadTop + (h - roadTop) * 0.55f;
        art._width = w;
        art._dashes = new RectTransform[(int)MathF.Ceiling(w / DashSpacing) + 1];
        for (int i = 0; i < art._dashes.Length; i++)
        {
            var d = kit.Box("Dash" + i, root.transform, OverlayKit.TopLeft, new Vector2(DashLength, 10), new Vector2(i * DashSpacing, laneY), Color.FromHex(0xF2F2F2), 3);
            art._dashes[i] = d.GetComponent<RectTransform>()!;
        }
        // The car: body, cabin, glass, lights and wheels.
        var car = kit.Element("Car", root.transform, OverlayKit.TopLeft, new Vector2(250, 96), new Vector2(w * 0.2f, laneY - 100));
        art._car = car.GetComponent<RectTransform>()!;
        art._carBase = art._car.anchoredPosition;
        kit.Box("Cabin", car.transform, OverlayKit.TopLeft, new Vector2(130, 46), new Vector2(56, 6), Color.FromHex(0xD8262B), 18);
        kit.Box("Glass", car.transform, OverlayKit.TopLeft, new Vector2(108, 30), new Vector2(68, 14), Color.FromHex(0x9FD8F5), 12);
        kit.Box("Body", car.transform, OverlayKit.TopLeft, new Vector2(250, 44), new Vector2(0, 38), Color.FromHex(0xF0383D), 16);
        kit.Box("Stripe", car.transform, OverlayKit.TopLeft, new Vector2(230, 6), new Vector2(10, 54), Color.FromHex(0xFFFFFF).WithAlpha(0.85f), 3);
        kit.Box("Light", car.transform, OverlayKit.TopLeft, new Vector2(18, 10), new Vector2(228, 44), Color.FromHex(0xFFF4B0), 4);
        kit.Box("WheelBack", car.transform, OverlayKit.TopLeft, new Vector2(44, 44), new Vector2(30, 58), Color.FromHex(0x111111), 22);
        kit.Box("WheelFront", car.transform, OverlayKit.TopLeft, new Vector2(44, 44), new Vector2(176, 58), Color.FromHex(0x111111), 22);
        kit.Box("HubBack", car.transform, OverlayKit.TopLeft, new Vector2(18, 18), new Vector2(43, 71), Color.FromHex(0xBFC4CC), 9);
        kit.Box("HubFront", car.transform, OverlayKit.TopLeft, new Vector2(18, 18), new Vector2(189, 71), Color.FromHex(0xBFC4CC), 9);
        art.Animate(0);
        return art;
    }

    /// <summary>Scrolls the road and bobs the car; <paramref name="t"/> is seconds since the ad opened.</summary>
    public void Animate(float t)
    {
        // Nothing clips the UI, so each dash is cut to the art's width by hand.
        float shift = t * RoadSpeed % DashSpacing;
        for (int i = 0; i < _dashes.Length; i++)
        {
            float x = i * DashSpacing - shift;
            float left = MathF.Max(x, 0f), right = MathF.Min(x + DashLength, _width);
            var d = _dashes[i];
            d.anchoredPosition = new Vector2(left, d.anchoredPosition.Y);
            d.sizeDelta = new Vector2(MathF.Max(0f, right - left), d.sizeDelta.Y);
        }
        _car.anchoredPosition = _carBase + new Vector2(MathF.Sin(t * 0.9f) * 18f, MathF.Abs(MathF.Sin(t * 9f)) * -2f);
    }
}
