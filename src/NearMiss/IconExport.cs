using NearMiss.Game.Content.UI;
using NearMiss.Platform;
using NearMiss.Platform.Raylib;

namespace NearMiss;

/// <summary>--export-icon DIR: the game's icon as PNG files of every desktop size, drawn without a window.</summary>
internal static class IconExport
{
    public static string FileName(int size) => $"nearmiss-{size}.png";

    /// <summary>Writes DIR/nearmiss-SIZE.png for each size and lists them; a folder that cannot be written is one line and exit code 2.</summary>
    public static int Write(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            foreach (int size in AppIconArt.Sizes)
            {
                var path = Path.Combine(dir, FileName(size));
                WindowIcon.SavePng(AppIconArt.Paint(size), path);
                Console.Out.WriteLine(path);
            }
            return Program.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("nearmiss: " + SafeText.Escape($"cannot write the icon into {dir}: {e.Message}".ReplaceLineEndings(" ")));
            return Program.ExitUsage;
        }
    }
}
