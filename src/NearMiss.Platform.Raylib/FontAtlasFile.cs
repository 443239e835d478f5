using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Rasterised glyphs as bytes and back, for the disk cache: each glyph's metrics, its place in the atlas and the
/// atlas's pixels. The glyphs read back have no images of their own (raylib draws text from the atlas and the
/// rectangles alone); their memory is raylib's, so <c>UnloadFont</c> frees it as it frees a font it loaded.
/// </summary>
internal static unsafe class FontAtlasFile
{
    public static void Write(BinaryWriter w, in FontRaster.Glyphs g)
    {
        w.Write(g.size);
        w.Write(g.count);
        for (int i = 0; i < g.count; i++)
        {
            var glyph = g.glyphs[i];
            w.Write(glyph.Value);
            w.Write(glyph.OffsetX);
            w.Write(glyph.OffsetY);
            w.Write(glyph.AdvanceX);
            var r = g.recs[i];
            w.Write(r.X);
            w.Write(r.Y);
            w.Write(r.Width);
            w.Write(r.Height);
        }
        var a = g.atlas;
        w.Write(a.Width);
        w.Write(a.Height);
        w.Write(a.Mipmaps);
        w.Write((int)a.Format);
        int bytes = DataSize(a);
        w.Write(bytes);
        w.Write(new ReadOnlySpan<byte>(a.Data, bytes));
    }

    /// <summary>The bytes of the atlas's pixels, all its mipmap levels one after the other.</summary>
    private static int DataSize(in Image a)
    {
        int total = 0;
        for (int level = 0; level < a.Mipmaps; level++)
            total += RL.GetPixelDataSize(Math.Max(1, a.Width >> level), Math.Max(1, a.Height >> level), a.Format);
        return total;
    }

    /// <summary>One size's glyphs as <see cref="Write"/> stored them; default (no glyphs) when the bytes do not add up.</summary>
    public static FontRaster.Glyphs Read(BinaryReader r)
    {
        int size = r.ReadInt32(), count = r.ReadInt32();
        if (count <= 0 || count > 1 << 16) throw new InvalidDataException("glyph count");
        var glyphs = (GlyphInfo*)RL.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            glyphs[i] = new GlyphInfo { Value = r.ReadInt32(), OffsetX = r.ReadInt32(), OffsetY = r.ReadInt32(), AdvanceX = r.ReadInt32() };
            recs[i] = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        }
        var atlas = new Image { Width = r.ReadInt32(), Height = r.ReadInt32(), Mipmaps = r.ReadInt32(), Format = (PixelFormat)r.ReadInt32() };
        int bytes = r.ReadInt32();
        if (bytes <= 0 || atlas.Mipmaps < 1 || atlas.Mipmaps > 16 || bytes != DataSize(atlas)) throw new InvalidDataException("atlas size");
        atlas.Data = RL.MemAlloc((uint)bytes);
        if (r.Read(new Span<byte>(atlas.Data, bytes)) != bytes) throw new InvalidDataException("atlas pixels");
        return new FontRaster.Glyphs(glyphs, recs, atlas, size, count);
    }
}
