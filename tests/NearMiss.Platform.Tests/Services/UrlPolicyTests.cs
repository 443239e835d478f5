/*
 * Passes addresses to UrlPolicy.WhyRefused, which answers null for an allowed one and a reason
 * otherwise. The exception for this machine covers plain HTTP only, so FTP to it is refused, and
 * so is HTTP to another machine on the local network.
 */
namespace NearMiss.Platform.Tests.Services;

/// <summary>Which addresses the game may talk to: HTTPS anywhere, HTTP only to this machine.</summary>
public sealed class UrlPolicyTests
{
    [Theory]
    [InlineData("https://rank.example.com/", true)]
    [InlineData("https://rank.example.com/api/", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("http://localhost/", true)]
    [InlineData("http://[::1]:9000/", true)]
    [InlineData("http://rank.example.com/", false)]
    [InlineData("http://192.168.1.10/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("relative/path/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_https_or_http_to_this_machine_is_allowed(string? url, bool allowed)
        => Assert.Equal(allowed, UrlPolicy.WhyRefused(url) == null);
}
