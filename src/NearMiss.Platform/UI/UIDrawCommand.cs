namespace NearMiss.Platform;

public enum UIDrawKind { Image, Text }

/// <summary>One thing the UI draws this frame, in window pixels, in draw order (later on top).</summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    public RectF rect;
    public Color color;
    // Image
    public Texture? texture;
    public float fillAmount;
    public FillMethod fillMethod;
    public float cornerRadius;
    public Color outlineColor;
    public float outlineWidth;
    // Text
    public UILabel? label;
    public float fontSize;
    public TextAlign alignment;
    public float shadow;
    /// <summary>The element this command came from.</summary>
    public SceneObject source;
}
