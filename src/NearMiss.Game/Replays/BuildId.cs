using System.Security.Cryptography;
using NearMiss.Platform;

namespace NearMiss.Game.Replays;

/// <summary>
/// The identity of the game's code: a hash of the module ids of the game, its engine and the physics library.
/// Builds are deterministic, so the same sources give the same id, and any change to the code gives another
/// (a replay from another build would not play the same and is refused).
/// </summary>
public static class BuildId
{
    public static string current { get; } = Compute();

    private static string Compute()
    {
        var ids = new[]
        {
            typeof(BuildId).Assembly.ManifestModule.ModuleVersionId,
            typeof(Engine).Assembly.ManifestModule.ModuleVersionId,
            typeof(Jitter2.World).Assembly.ManifestModule.ModuleVersionId,
        };
        var bytes = new byte[ids.Length * 16];
        for (int i = 0; i < ids.Length; i++) ids[i].TryWriteBytes(bytes.AsSpan(i * 16));
        return Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 16));
    }
}

/// <summary>The hash of a configuration file's bytes (SHA-256), which a replay keeps and a playback compares.</summary>
public static class ConfigHash
{
    public static byte[] Of(string path) => SHA256.HashData(File.ReadAllBytes(path));

    public static string Short(byte[] hash) => Convert.ToHexStringLower(hash.AsSpan(0, Math.Min(8, hash.Length)));
}
