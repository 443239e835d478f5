using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RFilter = Raylib_cs.TextureFilter;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The UI's fonts: DejaVu Sans regular and bold rasterised at a few sizes, with mipmaps so smaller text stays
/// smooth; raylib's built-in font when no TTF can be found. The glyphs are rasterised on worker threads while the
/// window opens (<see cref="FontRaster.Start"/>); this set only makes their textures, once there is a GL context.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private readonly Font[] _regular = new Font[FontRaster.Sizes.Length];
    private readonly Font[] _bold = new Font[FontRaster.Sizes.Length];
    private readonly bool _builtIn;

    /// <summary>Waits for the rasterisation, then uploads the atlases (on the thread that owns the GL context).</summary>
    public FontSet(FontRaster raster, Logger log)
    {
        var sizes = FontRaster.Sizes;
        if (raster.regularPath == null)
        {
            log.Info("window: no TrueType font found through fontconfig; using raylib's built-in font");
            _builtIn = true;
            return;
        }
        for (int i = 0; i < sizes.Length; i++)
        {
            _regular[i] = Upload(raster.regular[i].Result);
            _bold[i] = raster.sameFile ? _regular[i] : Upload(raster.bold[i].Result);
        }
        if (!RL.IsFontValid(_regular[0]))
        {
            log.Info($"window: could not load the font {raster.regularPath}; using raylib's built-in font");
            Dispose();
            _builtIn = true;
        }
    }

    /// <summary>The rasterisation nearest above the size asked for (drawn a little smaller looks best), else the largest.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        if (_builtIn) return RL.GetFontDefault();
        var sizes = FontRaster.Sizes;
        var set = bold ? _bold : _regular;
        for (int i = 0; i < sizes.Length; i++)
            if (sizes[i] >= pixelSize * 0.92f) return set[i];
        return set[^1];
    }

    private static unsafe Font Upload(FontRaster.Glyphs glyphs)
    {
        if (glyphs.glyphs == null) return default;
        var font = new Font
        {
            BaseSize = glyphs.size, GlyphCount = glyphs.count, GlyphPadding = FontRaster.Padding,
            Glyphs = glyphs.glyphs, Recs = glyphs.recs,
        };
        font.Texture = RL.LoadTextureFromImage(glyphs.atlas);
        RL.UnloadImage(glyphs.atlas);
        if (font.Texture.Id == 0) return font;
        if (font.Texture.Mipmaps <= 1) RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, RFilter.Trilinear);
        return font;
    }

    public void Dispose()
    {
        if (_builtIn) return;
        for (int i = 0; i < _regular.Length; i++)
        {
            if (_bold[i].Texture.Id != 0 && _bold[i].Texture.Id != _regular[i].Texture.Id) RL.UnloadFont(_bold[i]);
            if (_regular[i].Texture.Id != 0) RL.UnloadFont(_regular[i]);
            _bold[i] = default;
            _regular[i] = default;
        }
    }
}
