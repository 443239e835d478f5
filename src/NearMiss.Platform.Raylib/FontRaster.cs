using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The CPU half of loading the UI's fonts, started before the window opens so it runs alongside: finding the
/// font files, and rasterising every size of both weights into a glyph atlas image, each on a worker thread
/// (raylib's TrueType rasteriser needs no GL context). <see cref="FontSet"/> turns the atlases into textures.
/// The files are the known DejaVu paths when they are there, else what fontconfig (<c>fc-match</c>) names:
/// asking fontconfig costs a process per font.
/// </summary>
internal sealed class FontRaster
{
    /// <summary>The pixel sizes rasterised.</summary>
    public static readonly int[] Sizes = { 24, 48, 96 };
    /// <summary>Pixels around each glyph in the atlas (raylib's own for TrueType fonts).</summary>
    public const int Padding = 4;

    private const string RegularPattern = "DejaVu Sans", BoldPattern = "DejaVu Sans:bold";
    private const string RegularKnown = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string BoldKnown = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>One rasterisation: raylib's glyph array and rectangles (freed with the font) and the atlas image.</summary>
    public unsafe readonly struct Glyphs
    {
        public readonly GlyphInfo* glyphs;
        public readonly Rectangle* recs;
        public readonly Image atlas;
        public readonly int size, count;
        /// <summary>The same glyphs as the disk cache stores them, or null.</summary>
        public readonly byte[]? encoded;

        public Glyphs(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int size, int count, byte[]? encoded = null)
        {
            this.encoded = encoded;
            this.glyphs = glyphs;
            this.recs = recs;
            this.atlas = atlas;
            this.size = size;
            this.count = count;
        }
    }

    public string? regularPath { get; private set; }
    /// <summary>Bold is the regular file (no bold face found): its rasterisations are the regular ones.</summary>
    public bool sameFile { get; private set; }
    public Task<Glyphs>[] regular { get; } = new Task<Glyphs>[Sizes.Length];
    public Task<Glyphs>[] bold { get; } = new Task<Glyphs>[Sizes.Length];

    private FontRaster() { }

    /// <summary>Finds the files now and starts the rasterisations on the thread pool.</summary>
    public static FontRaster Start(ArtifactCache? disk = null)
    {
        var r = new FontRaster();
        r.regularPath = FindFont(RegularKnown, RegularPattern);
        if (r.regularPath == null) return r;
        var boldPath = FindFont(BoldKnown, BoldPattern) ?? r.regularPath;
        r.sameFile = boldPath == r.regularPath;
        var codepoints = Codepoints();
        // The glyphs as the last launch rasterised them from the same font files, when the cache has them.
        string key = CacheKey(r.regularPath, boldPath, codepoints);
        if (disk != null && FromCache(disk.TryRead(CacheName, key), r)) return r;
        byte[] regularData, boldData;
        try
        {
            regularData = File.ReadAllBytes(r.regularPath);
            boldData = r.sameFile ? regularData : File.ReadAllBytes(boldPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            r.regularPath = null;
            return r;
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            int size = Sizes[i];
            r.regular[i] = Rasterising(regularData, size, codepoints, disk != null);
            r.bold[i] = r.sameFile ? r.regular[i] : Rasterising(boldData, size, codepoints, disk != null);
        }
        if (disk != null) _ = Task.WhenAll(r.regular.Concat(r.bold)).ContinueWith(done =>
        {
            if (done.IsCompletedSuccessfully && r.regular.Concat(r.bold).All(t => t.Result.encoded != null))
                disk.Write(CacheName, key, r.regular.Concat(r.bold).SelectMany(t => t.Result.encoded!).ToArray());
        }, TaskScheduler.Default);
        return r;
    }

    private const string CacheName = "glyphs";

    /// <summary>What the rasterised glyphs depend on: the font files as they are, the sizes, the characters, raylib.</summary>
    private static string CacheKey(string regular, string bold, int[] codepoints)
    {
        static string File(string path)
        {
            try
            {
                var info = new FileInfo(path);
                return $"{path}:{info.Length}:{info.LastWriteTimeUtc.Ticks}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return path; }
        }
        return $"{File(regular)}|{File(bold)}|{string.Join(',', Sizes)}|{Padding}|{string.Join(',', codepoints)}|" +
               typeof(RL).Assembly.GetName().Version;
    }

    /// <summary>Fills the raster's glyphs from the cache's bytes; false (nothing kept) when they are missing or do not add up.</summary>
    private static bool FromCache(byte[]? stored, FontRaster r)
    {
        if (stored == null) return false;
        var read = new List<Glyphs>();
        try
        {
            using var reader = new BinaryReader(new MemoryStream(stored));
            for (int i = 0; i < Sizes.Length * 2; i++) read.Add(FontAtlasFile.Read(reader));
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            foreach (var g in read) Free(g);
            return false;
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            r.regular[i] = Task.FromResult(read[i]);
            // The same file: the bold sizes are the regular ones (and the cache's copy of them is let go).
            if (r.sameFile) Free(read[Sizes.Length + i]);
            r.bold[i] = r.sameFile ? r.regular[i] : Task.FromResult(read[Sizes.Length + i]);
        }
        return true;
    }

    private static unsafe void Free(Glyphs g)
    {
        RL.MemFree(g.glyphs);
        RL.MemFree(g.recs);
        RL.MemFree(g.atlas.Data);
    }

    private static Task<Glyphs> Rasterising(byte[] data, int size, int[] codepoints, bool encode) =>
        Task.Factory.StartNew(() => Rasterise(data, size, codepoints, encode), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>What raylib's LoadFontEx does before it makes the texture: glyph bitmaps, then one atlas.</summary>
    private static unsafe Glyphs Rasterise(byte[] data, int size, int[] codepoints, bool encode)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // For the cache the smaller levels are made here on the worker too: a launch that reads them back only
        // uploads them. Without a cache the GPU makes them, which is quicker than here.
        if (encode) RL.ImageMipmaps(&atlas);
        var made = new Glyphs(glyphs, recs, atlas, size, codepoints.Length);
        if (!encode) return made;
        // Their bytes for the disk cache, taken now: the atlas is freed once it is on the GPU.
        using var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true)) FontAtlasFile.Write(w, made);
        return new Glyphs(glyphs, recs, atlas, size, codepoints.Length, bytes.ToArray());
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols a game's UI tends to use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x25B6, 0x25C0, 0x25CF, 0x2665, 0x221E,
        });
        return list.ToArray();
    }

    /// <summary>The known file when it is there, else fontconfig's match when it is a TrueType file, else null.</summary>
    private static string? FindFont(string knownPath, string pattern)
    {
        if (File.Exists(knownPath)) return knownPath;
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p != null)
            {
                var path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (path.Length > 0 && File.Exists(path) && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) return path;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: no TrueType font.
        }
        return null;
    }
}
