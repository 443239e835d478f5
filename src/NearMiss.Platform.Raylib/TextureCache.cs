using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RFilter = Raylib_cs.TextureFilter;
using RWrap = Raylib_cs.TextureWrap;

namespace NearMiss.Platform.Raylib;

/// <summary>The GPU copy of one platform texture.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(TextureCache cache, Texture source)
    {
        this.cache = cache;
        owner = new WeakReference<Texture>(source);
    }

    public readonly TextureCache cache;
    public readonly WeakReference<Texture> owner;
    public Texture2D texture;
    public int revision = int.MinValue;
    public bool loaded;
}

/// <summary>
/// Uploads platform textures (RGBA8, row 0 at the top, which is where uv v = 0 samples) on first use and again
/// when their revision changes, with their filter, wrap and mipmaps. Falls back to raylib's white 1×1 texture.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly List<GpuTexture> _all = new();
    private int _sweepCountdown = 600;

    /// <summary>raylib's default 1×1 white texture.</summary>
    public static Texture2D white => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public Texture2D Get(Texture? t)
    {
        if (t == null) return white;
        var g = t.nativeHandle as GpuTexture;
        if (g != null && g.cache != this) g = null;
        if (g != null && g.loaded && g.revision == t.revision) return g.texture;
        if (g == null)
        {
            g = new GpuTexture(this, t);
            t.nativeHandle = g;
            _all.Add(g);
        }
        Upload(g, t);
        return g.loaded ? g.texture : white;
    }

    private static void Upload(GpuTexture g, Texture t)
    {
        fixed (Color32* px = t.pixels)
        {
            if (g.loaded && g.texture.Width == t.width && g.texture.Height == t.height)
            {
                RL.UpdateTexture(g.texture, px);
            }
            else
            {
                if (g.loaded) RL.UnloadTexture(g.texture);
                var image = new Image
                {
                    Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
                g.texture = RL.LoadTextureFromImage(image);
                g.loaded = g.texture.Id != 0;
            }
        }
        g.revision = t.revision;
        if (!g.loaded) return;
        bool mips = t.generateMipmaps && t.filter != TextureFilter.Point;
        if (mips) RL.GenTextureMipmaps(ref g.texture);
        RL.SetTextureFilter(g.texture, t.filter == TextureFilter.Point ? RFilter.Point : mips ? RFilter.Trilinear : RFilter.Bilinear);
        RL.SetTextureWrap(g.texture, t.wrap == TextureWrap.Clamp ? RWrap.Clamp : RWrap.Repeat);
    }

    /// <summary>Every few hundred frames, frees the GPU copies of textures that no longer exist.</summary>
    public void SweepNowAndThen()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = 600;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var g = _all[i];
            if (g.owner.TryGetTarget(out _)) continue;
            if (g.loaded) RL.UnloadTexture(g.texture);
            g.loaded = false;
            _all[i] = _all[^1];
            _all.RemoveAt(_all.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var g in _all)
        {
            if (g.loaded) RL.UnloadTexture(g.texture);
            g.loaded = false;
            if (g.owner.TryGetTarget(out var t) && t.nativeHandle == g) t.nativeHandle = null;
        }
        _all.Clear();
    }
}
