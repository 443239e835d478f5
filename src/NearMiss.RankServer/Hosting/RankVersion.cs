using System.Reflection;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Hosting;

/// <summary>
/// What --version prints: the release (Directory.Build.props' Version, the game's too) and the build id of the game
/// code the service plays runs with; a game whose --version shows the same build id has its runs accepted.
/// </summary>
public static class RankVersion
{
    public static string Release =>
        typeof(RankVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static string Text => $"NearMiss.RankServer {Release} (build {GameRunVerifier.buildId}, .NET {Environment.Version})";
}
