namespace NearMiss.Platform.Raylib.Tests;

/// <summary>What the window's launch takes from the disk cache instead of making it again: glyphs and the OpenGL check.</summary>
[Collection(WindowCollection.Name)]
public sealed class LaunchCacheTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void Glyphs_read_back_from_the_cache_are_the_rasterised_ones_metrics_places_and_every_mipmap_pixel()
    {
        var made = FontRaster.Start(new ArtifactCache(_dir.path));
        Skip.If(made.regularPath == null, "no TrueType font on this machine");
        var firsts = made.regular.Concat(made.bold).Select(t => t.Result).ToArray();
        // The cache is written once every size is done, off the caller's thread; the file appears whole (renamed).
        for (int i = 0; i < 400 && !File.Exists(_dir.File("glyphs.bin")); i++) Thread.Sleep(25);
        var again = FontRaster.Start(new ArtifactCache(_dir.path));
        var seconds = again.regular.Concat(again.bold).Select(t => t.Result).ToArray();

        Assert.Equal(firsts.Length, seconds.Length);
        for (int s = 0; s < firsts.Length; s++)
        {
            Assert.Null(seconds[s].encoded); // read, not rasterised again
            Assert.True(firsts[s].atlas.Mipmaps > 1);
            // Written out again, what was read is byte for byte what was rasterised: metrics, rectangles, all levels.
            using var bytes = new MemoryStream();
            using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true)) FontAtlasFile.Write(w, seconds[s]);
            Assert.Equal(firsts[s].encoded, bytes.ToArray());
        }
    }

    [SkippableFact]
    public void The_OpenGL_check_is_taken_from_the_cache_only_for_the_same_display_and_environment()
    {
        WindowSmokeTests.SkipWithoutDisplay();
        var cache = new ArtifactCache(_dir.path);
        var name = Environment.GetEnvironmentVariable("DISPLAY")!;
        Assert.Null(DisplayProbe.WhyUnavailable(out var connection));
        try
        {
            var key = OpenGlCheckCache.Key(connection, name)!;
            Assert.NotNull(key);
            // A planted answer shows whether the cache was believed.
            cache.Write(OpenGlCheckCache.Name, key, "9.9 planted\nplanted renderer"u8.ToArray());
            Assert.Equal("planted renderer", OpenGlCheckCache.Check(connection, name, cache).renderer);

            const string steering = "MESA_GL_VERSION_OVERRIDE";
            var before = Environment.GetEnvironmentVariable(steering);
            Environment.SetEnvironmentVariable(steering, "2.1");
            try
            {
                Assert.NotEqual(key, OpenGlCheckCache.Key(connection, name));
                Assert.NotEqual(key, OpenGlCheckCache.Key(connection, name + ".0"));
            }
            finally { Environment.SetEnvironmentVariable(steering, before); }
            // Nothing stored for this display: the real check runs (this display has OpenGL 3.3: its own strings).
            var checkedAgain = OpenGlCheckCache.Check(connection, name, new ArtifactCache(Path.Combine(_dir.path, "empty")));
            Assert.Null(checkedAgain.problem);
            Assert.NotEqual("planted renderer", checkedAgain.renderer);
        }
        finally { DisplayProbe.Close(connection); }
    }
}
