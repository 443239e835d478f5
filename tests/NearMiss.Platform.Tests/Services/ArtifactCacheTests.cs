/*
 * Checks that the cache gives bytes back only when name and key both match and the file is whole,
 * and null in other cases. Each name has one file, the name with .bin added, so a write under a
 * new key takes the place of the earlier entry.
 */
namespace NearMiss.Platform.Tests.Services;

/// <summary>The launch's cache of synthesised things: only a whole file made for the very same key is used.</summary>
public sealed class ArtifactCacheTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void What_was_stored_comes_back_for_its_key_only_and_a_missing_folder_is_made()
    {
        var cache = new ArtifactCache(Path.Combine(_dir.path, "made", "here"));
        Assert.Null(cache.TryRead("sounds", "build 1"));

        Assert.True(cache.Write("sounds", "build 1", new byte[] { 1, 2, 3 }));

        Assert.Equal(new byte[] { 1, 2, 3 }, cache.TryRead("sounds", "build 1"));
        Assert.Null(cache.TryRead("sounds", "build 2"));
        // Keys are compared exactly: a trailing space makes another key.
        Assert.Null(cache.TryRead("sounds", "build 1 "));
        Assert.Null(cache.TryRead("glyphs", "build 1"));
        // Stored empty content is a hit and comes back as an empty array, not as the null of a
        // miss. This write also pushes out build 1.
        Assert.True(cache.Write("sounds", "build 2", Array.Empty<byte>()));
        Assert.Equal(Array.Empty<byte>(), cache.TryRead("sounds", "build 2"));
        Assert.Null(cache.TryRead("sounds", "build 1"));
    }

    /// <summary>
    /// Each function turns the bytes of a good file into a damaged one, and the text beside it is
    /// the message shown if the cache still accepts the result.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut short while another launch writes it", f => f[..^1] },
        { "one byte more", f => f.Append((byte)0).ToArray() },
        { "empty", _ => Array.Empty<byte>() },
        { "only the header's start", f => f[..6] },
        { "another format", f => { var g = (byte[])f.Clone(); g[0] = (byte)'X'; return g; } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_is_not_whole_is_not_used(string what, Func<byte[], byte[]> damage)
    {
        var cache = new ArtifactCache(_dir.path);
        cache.Write("glyphs", "key", Enumerable.Range(0, 100).Select(i => (byte)i).ToArray());
        var path = Path.Combine(_dir.path, "glyphs.bin");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        Assert.True(cache.TryRead("glyphs", "key") == null, what);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_means_nothing_is_kept()
    {
        // A file where the folder should be.
        var blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "");
        var cache = new ArtifactCache(blocked);

        Assert.False(cache.Write("sounds", "k", new byte[] { 1 }));
        Assert.Null(cache.TryRead("sounds", "k"));
    }
}
