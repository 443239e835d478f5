using NearMiss.Game;
using NearMiss.Game.Content;
using NearMiss.Platform;

namespace NearMiss.RankServer.Verify;

/// <summary>
/// Whether the game itself takes a configuration: a headless game, built undrawn with it, reads it with the game's
/// own loader and validator, just as every playback will. A configuration the game refuses (a field out of its
/// range, a file that is no JSON) would refuse every run, so the service does not start with it.
/// </summary>
public static class GameConfigCheck
{
    /// <summary>The game's reason for refusing the configuration, or null when it takes it.</summary>
    public static string? Refusal(string configPath)
    {
        var host = HeadlessHost.Create();
        try
        {
            GameSession.Build(host.engine, new GameOptions { configPath = configPath, drawn = false, batching = false });
            return null;
        }
        catch (ContentException e) { return e.Message; }
    }
}

/// <summary>The game refuses the configuration runs would be played with.</summary>
public sealed class ConfigRefusedException(string reason) : Exception(reason);
