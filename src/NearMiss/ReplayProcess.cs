using System.Diagnostics;
using NearMiss.Game.Career;

namespace NearMiss;

/// <summary>
/// Plays a saved replay from inside the game: this same program is started again with --replay FILE, which opens
/// the playback in a window of its own (the running game goes on as it was).
/// </summary>
public sealed class ReplayProcess : IReplayLauncher
{
    public bool Launch(string path, out string message)
    {
        var program = Environment.ProcessPath;
        if (program == null)
        {
            message = "Play it with:  nearmiss --replay " + path;
            return false;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // Run through the dotnet host, the program's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(ReplayProcess).Assembly.Location);
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(path);
        try
        {
            using var process = Process.Start(start);
            message = "Playing the longest run in a new window";
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            message = "Could not start the playback (" + e.Message + "); play it with:  nearmiss --replay " + path;
            return false;
        }
    }
}
