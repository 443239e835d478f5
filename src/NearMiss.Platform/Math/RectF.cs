namespace NearMiss.Platform;

/// <summary>An axis-aligned rectangle: x and y of its top-left corner, width and height.</summary>
public struct RectF
{
    public float x, y, width, height;
    public RectF(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public float xMax => x + width;
    public float yMax => y + height;
    public bool Contains(float px, float py) => px >= x && px < x + width && py >= y && py < y + height;
    public override string ToString() => $"({x:F1}, {y:F1}, {width:F1}, {height:F1})";
}
