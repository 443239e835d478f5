using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RFilter = Raylib_cs.TextureFilter;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The UI's fonts: DejaVu Sans regular and bold (found through fontconfig) rasterised at a few sizes, with
/// mipmaps so smaller text stays smooth; raylib's built-in font when no TTF can be found.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = { 24, 48, 96 };
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly bool _builtIn;

    public FontSet(Logger log)
    {
        var regularPath = FindFont("DejaVu Sans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var boldPath = FindFont("DejaVu Sans:bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf") ?? regularPath;
        if (regularPath == null)
        {
            log.Info("window: no TrueType font found through fontconfig; using raylib's built-in font");
            _builtIn = true;
            return;
        }
        var codepoints = Codepoints();
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Load(regularPath, Sizes[i], codepoints);
            _bold[i] = boldPath == regularPath ? _regular[i] : Load(boldPath!, Sizes[i], codepoints);
        }
        if (!RL.IsFontValid(_regular[0]))
        {
            log.Info($"window: could not load the font {regularPath}; using raylib's built-in font");
            Dispose();
            _builtIn = true;
        }
    }

    /// <summary>The rasterisation nearest above the size asked for (drawn a little smaller looks best), else the largest.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        if (_builtIn) return RL.GetFontDefault();
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.92f) return set[i];
        return set[^1];
    }

    private static Font Load(string path, int size, int[] codepoints)
    {
        var font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0) return font;
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, RFilter.Trilinear);
        return font;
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

    private static string? FindFont(string pattern, string knownPath)
    {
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
            // No fontconfig: try the usual place below.
        }
        return File.Exists(knownPath) ? knownPath : null;
    }

    public void Dispose()
    {
        if (_builtIn) return;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (_bold[i].Texture.Id != 0 && _bold[i].Texture.Id != _regular[i].Texture.Id) RL.UnloadFont(_bold[i]);
            if (_regular[i].Texture.Id != 0) RL.UnloadFont(_regular[i]);
            _bold[i] = default;
            _regular[i] = default;
        }
    }
}
