namespace NearMiss.Platform;

public enum TextureFilter { Point, Bilinear }
public enum TextureWrap { Repeat, Clamp }

/// <summary>An RGBA image made in code; the backend uploads it on first use and again after <see cref="Apply"/>.</summary>
public sealed class Texture : IGpuResource
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>Row-major pixels, row 0 at the top.</summary>
    public Color32[] pixels { get; }
    public TextureFilter filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap wrap { get; set; } = TextureWrap.Repeat;
    public bool generateMipmaps { get; set; } = true;
    public int revision { get; private set; }
    public object? nativeHandle { get; set; }

    public Color32 GetPixel(int x, int y) => pixels[y * width + x];
    public void SetPixel(int x, int y, Color32 c) => pixels[y * width + x] = c;

    public void Fill(Color32 c) => Array.Fill(pixels, c);

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => revision++;
}
