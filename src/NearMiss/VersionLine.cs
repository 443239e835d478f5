using System.Reflection;
using NearMiss.Game.Replays;

namespace NearMiss;

/// <summary>What --version prints: the release (Directory.Build.props' Version) and the build id replays carry.</summary>
internal static class VersionLine
{
    /// <summary>The release number stamped into the executable at build time.</summary>
    public static string Release =>
        typeof(VersionLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static string Text => $"NearMiss {Release} (build {BuildId.current}, .NET {Environment.Version})";
}
