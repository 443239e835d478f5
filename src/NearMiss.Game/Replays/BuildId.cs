using System.Security.Cryptography;
using NearMiss.Platform;

namespace NearMiss.Game.Replays;

/// <summary>
/// The identity of the game's code: a hash of the module ids of the game, its engine and the physics library.
/// Builds are deterministic and path-mapped (Directory.Build.props), so a module id is a hash of the assembly's
/// content alone: the same sources give the same id in any folder, on any day, and any change to the code gives
/// another (a replay from another build would not play the same and is refused). Debug and Release compile to
/// different code and so have different ids.
/// </summary>
public static class BuildId
{
    /// <summary>The assemblies whose code decides a run, in the order their module ids are hashed.</summary>
    public static System.Reflection.Assembly[] Assemblies() =>
    [
        typeof(BuildId).Assembly,
        typeof(Engine).Assembly,
        typeof(Jitter2.World).Assembly,
    ];

    public static string current { get; } = Of(Assemblies().Select(a => a.ManifestModule.ModuleVersionId).ToArray());

    /// <summary>The build id of the given module ids, one per entry of <see cref="Assemblies"/>, in its order.</summary>
    public static string Of(IReadOnlyList<Guid> moduleIds)
    {
        var bytes = new byte[moduleIds.Count * 16];
        for (int i = 0; i < moduleIds.Count; i++) moduleIds[i].TryWriteBytes(bytes.AsSpan(i * 16));
        return Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 16));
    }
}

/// <summary>The hash of a configuration file's bytes (SHA-256), which a replay keeps and a playback compares.</summary>
public static class ConfigHash
{
    /// <summary>The most bytes hashed: a configuration holds at most this many (as UTF-8) for the loader to take it.</summary>
    public const long MaxBytes = 4L * Content.ConfigLoader.MaxFileChars;

    /// <summary>The file's hash; a file larger than any configuration (a device that never ends) is an <see cref="IOException"/>, read no further than that.</summary>
    public static byte[] Of(string path) =>
        SHA256.HashData(BoundedFile.Read(path, MaxBytes) ?? throw new IOException($"it is larger than {MaxBytes / (1024 * 1024)} MB; it cannot be a configuration file"));

    public static string Short(byte[] hash) => Convert.ToHexStringLower(hash.AsSpan(0, Math.Min(8, hash.Length)));
}
