using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RFilter = Raylib_cs.TextureFilter;
using RWrap = Raylib_cs.TextureWrap;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The GPU copies of platform textures (see <see cref="GpuCache{TSource,TGpu}"/>): RGBA8, row 0 at the top, which
/// is where uv v = 0 samples, uploaded on first use and again when their revision changes, with their filter,
/// wrap and mipmaps. Falls back to raylib's white 1×1 texture.
/// </summary>
internal sealed unsafe class TextureCache : GpuCache<Texture, Texture2D>
{
    /// <summary>raylib's default 1×1 white texture.</summary>
    public static Texture2D white => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>The texture to draw with: its GPU copy (made or refreshed now if needed), or white for none.</summary>
    public Texture2D TextureFor(Texture? t) => t != null && Get(t) is { } copy ? copy.gpu : white;

    protected override bool Upload(Texture t, ref Texture2D gpu, bool loaded)
    {
        fixed (Color32* px = t.pixels)
        {
            if (loaded && gpu.Width == t.width && gpu.Height == t.height)
            {
                RL.UpdateTexture(gpu, px);
            }
            else
            {
                if (loaded) RL.UnloadTexture(gpu);
                var image = new Image
                {
                    Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = RL.LoadTextureFromImage(image);
                if (gpu.Id == 0) return false;
            }
        }
        bool mips = t.generateMipmaps && t.filter != TextureFilter.Point;
        if (mips) RL.GenTextureMipmaps(ref gpu);
        RL.SetTextureFilter(gpu, t.filter == TextureFilter.Point ? RFilter.Point : mips ? RFilter.Trilinear : RFilter.Bilinear);
        RL.SetTextureWrap(gpu, t.wrap == TextureWrap.Clamp ? RWrap.Clamp : RWrap.Repeat);
        return true;
    }

    protected override void Unload(ref Texture2D gpu) => RL.UnloadTexture(gpu);
}
