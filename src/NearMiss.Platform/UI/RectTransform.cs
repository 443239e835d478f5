using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// Lays a UI element out inside its parent's rectangle, in reference-canvas units (1280×720, y down).
/// The anchors are fractions of the parent (0,0 top-left, 1,1 bottom-right); the element's size is the
/// anchor span plus <see cref="sizeDelta"/>, and its <see cref="pivot"/> sits at the anchor point plus
/// <see cref="anchoredPosition"/>.
/// </summary>
public sealed class RectTransform : Component, IUIElement
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle from the last layout, in window pixels.</summary>
    public RectF screenRect { get; internal set; }

    /// <summary>Computes this element's rectangle inside a parent rectangle (both in reference units).</summary>
    public RectF Layout(RectF parent)
    {
        float aMinX = parent.x + parent.width * anchorMin.X, aMaxX = parent.x + parent.width * anchorMax.X;
        float aMinY = parent.y + parent.height * anchorMin.Y, aMaxY = parent.y + parent.height * anchorMax.Y;
        float w = aMaxX - aMinX + sizeDelta.X, h = aMaxY - aMinY + sizeDelta.Y;
        float px = aMinX + (aMaxX - aMinX) * pivot.X + anchoredPosition.X;
        float py = aMinY + (aMaxY - aMinY) * pivot.Y + anchoredPosition.Y;
        return new RectF(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>Anchor to a point of the parent with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        pivot = pivotAt ?? anchor;
        return this;
    }

    /// <summary>Stretch over the parent, inset by a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }
}
