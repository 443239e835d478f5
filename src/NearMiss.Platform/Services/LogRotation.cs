namespace NearMiss.Platform;

/// <summary>
/// Keeps the logs of the last few launches beside the current one: at start "nearmiss.log" becomes
/// "nearmiss.log.1", ".1" becomes ".2" and so on; the oldest kept one is dropped. So a launch that fails early
/// still leaves the log of the launch that crashed before it.
/// </summary>
internal static class LogRotation
{
    /// <summary>Logs of earlier launches kept (".1" the latest, up to this number).</summary>
    public const int Kept = 3;

    /// <summary>Name of the log kept from the <paramref name="launchesAgo"/>-th launch before this one (1 = the previous one).</summary>
    public static string OlderPath(string path, int launchesAgo) => path + "." + launchesAgo;

    /// <summary>
    /// Shifts the older logs by one and moves the current log to ".1". False when the current log is still there
    /// afterwards (it could not be moved): the caller then appends to it rather than write over it.
    /// </summary>
    public static bool Rotate(string path, int kept = Kept)
    {
        for (int i = kept; i >= 1; i--)
        {
            string from = i == 1 ? path : OlderPath(path, i - 1);
            try
            {
                if (File.Exists(from)) File.Move(from, OlderPath(path, i), overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An older log that cannot move stays where it is; the newer ones still shift when they can.
            }
        }
        return !File.Exists(path);
    }
}
