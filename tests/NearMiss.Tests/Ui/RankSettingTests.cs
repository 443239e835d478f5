/*
 * Checks the rank address along its whole way: UrlPolicy judges which addresses may be used,
 * RankRequest builds the request from base address, device id and score, and RankUrlSetting picks
 * the address from command line, environment or settings file. One test sends a built request
 * through HttpService to a loopback RankServer, so the escaping is judged by what a server
 * receives. The last tests cover CommandLine.Parse, which reads the address beside the ads and
 * window options. Tests that need files use a fresh GUID in the temp path and delete it in a
 * finally block.
 */
using NearMiss.Game.Daily;
using NearMiss.Platform;

namespace NearMiss.Tests.Ui;

/// <summary>The rank address: where it comes from, which ones are refused, and how the device id travels in it.</summary>
public sealed class RankSettingTests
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

    /// <summary>
    /// A base without its final slash must still give "/rank.html". In the third row the id's
    /// &amp;, = and # become %26, %3D and %23, so it can neither add a second score nor cut the
    /// query short as a fragment.
    /// </summary>
    [Theory]
    [InlineData("https://r.example.com/", "abc123", 42, "https://r.example.com/rank.html?device=abc123&score=42")]
    [InlineData("https://r.example.com", "abc", 0, "https://r.example.com/rank.html?device=abc&score=0")]
    [InlineData("https://r.example.com/", "a b&score=999#x", 7, "https://r.example.com/rank.html?device=a%20b%26score%3D999%23x&score=7")]
    [InlineData("https://r.example.com/", "ü/?", 1, "https://r.example.com/rank.html?device=%C3%BC%2F%3F&score=1")]
    public void The_device_id_is_escaped_into_the_request(string baseUrl, string device, int best, string expected)
        => Assert.Equal(expected, RankRequest.Url(baseUrl, device, best, out _));

    [Fact]
    public async Task An_escaped_device_id_arrives_at_the_server_whole()
    {
        using var server = new RankServer();
        const string id = "id with spaces&score=1#frag/é";
        var url = RankRequest.Url(server.baseUrl, id, 55, out _)!;
        using var http = new HttpService(TimeSpan.FromSeconds(5), EngineServices.HttpBodyLimit);
        var result = await http.Get(url);
        Assert.True(result.ok, result.error);
        var q = System.Web.HttpUtility.ParseQueryString(server.requests.Single().Query);
        Assert.Equal(id, q["device"]);
        Assert.Equal("55", q["score"]);
        // Two values here would mean that the "&score=1" inside the id had been read as a
        // parameter of its own.
        Assert.Single(q.GetValues("score")!);
    }

    [Fact]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_settings_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nearmiss-rank-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Null(RankUrlSetting.Resolve(null, null, dir).url);
            File.WriteAllText(Path.Combine(dir, RankUrlSetting.SettingsFile), "{ \"rankUrl\": \"https://file.example/\", \"volume\": 3 }");
            Assert.Equal("https://file.example/", RankUrlSetting.Resolve(null, null, dir).url);
            Assert.Equal("https://env.example/", RankUrlSetting.Resolve(null, "https://env.example/", dir).url);
            Assert.Equal("https://cli.example/", RankUrlSetting.Resolve("https://cli.example/", "https://env.example/", dir).url);
            // A blank or empty value counts as not set, so the choice falls through to the file.
            Assert.Equal("https://file.example/", RankUrlSetting.Resolve("  ", "", dir).url);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A missing key is no problem and gives no reason; a wrong type, a wrong root or broken JSON
    /// must each give one.
    /// </summary>
    [Theory]
    [InlineData("{ \"volume\": 3 }", null)]
    [InlineData("{ \"rankUrl\": 5 }", "not a text")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{ rankUrl", "cannot read")]
    public void A_settings_file_without_a_usable_rank_key_sets_no_address(string json, string? problem)
    {
        var path = Path.Combine(Path.GetTempPath(), "nearmiss-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            var (url, why) = RankUrlSetting.ReadFile(path);
            Assert.Null(url);
            if (problem == null) Assert.Null(why); else Assert.Contains(problem, why);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("ready", AdFill.ready)]
    [InlineData("none", AdFill.none)]
    [InlineData("slow", AdFill.slow)]
    public void Ads_fill_rank_address_and_window_size_are_read_from_the_command_line(string ads, AdFill fill)
    {
        var c = CommandLine.Parse(new[] { "--ads", ads, "--rank-url", "https://r.example/", "--window", "800x600" });
        Assert.Equal(fill, c.ads);
        Assert.Equal("https://r.example/", c.rankUrl);
        Assert.Equal((800, 600), (c.windowWidth, c.windowHeight));
        // Without --ads the fill is ready.
        Assert.Equal(AdFill.ready, CommandLine.Parse(Array.Empty<string>()).ads);
    }

    /// <summary>
    /// "1" is a case of its own because Enum.TryParse would take a number as an enum value.
    /// </summary>
    [Theory]
    [InlineData("--ads", "sometimes")]
    [InlineData("--ads", "1")]
    public void Bad_ads_values_are_refused(string option, string value)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { option, value }));
        Assert.Contains(option, e.Message);
    }
}
