
/*
 * Checks that OpenGlProbe.VersionAtLeast compares the leading major and minor as whole numbers, so
 * 3.10 and 10.0 pass for 3.3 while 3.2 fails, and that text not opening with a complete pair, such
 * as "3." or "OpenGL ES 3.2", is refused.
 */
namespace NearMiss.Platform.Raylib.Tests;

/// <summary>Reading the version a context names, as the display check does.</summary>
public sealed class OpenGlVersionTests
{
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", true)]
    [InlineData("3.3 (Core Profile) Mesa 22.3.6", true)]
    [InlineData("3.10 NVIDIA", true)]
    [InlineData("10.0", true)]
    [InlineData("3.2 (Compatibility Profile) Mesa 22.3.6", false)]
    [InlineData("2.1 Mesa 22.3.6", false)]
    [InlineData("OpenGL ES 3.2", false)]
    [InlineData("3", false)]
    [InlineData("3.", false)]
    [InlineData("", false)]
    public void A_version_string_is_3_3_or_later_only_when_its_leading_numbers_say_so(string version, bool enough)
    {
        Assert.Equal(enough, NearMiss.Platform.Raylib.OpenGlProbe.VersionAtLeast(version, 3, 3));
    }
}
