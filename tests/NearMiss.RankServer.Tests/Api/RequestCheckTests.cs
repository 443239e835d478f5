/*
 * Checks the service's input rules from two sides: HTTP requests sent through a TestService, and
 * argument lists handed to RankOptions.Parse. Each HTTP test opens its own TestService on a new
 * store from _kind, so the ranks it asserts depend on its own requests alone. The option tests
 * start no service and pass a lookup function in place of the process environment. One more test
 * holds the help texts and the README against the option tables.
 */
using NearMiss.RankServer.Bench;
using NearMiss.RankServer.Hosting;

namespace NearMiss.RankServer.Tests.Api;

/// <summary>Every field is checked before the store sees it; a refusal is a 400 naming the reason.</summary>
public sealed class RequestCheckTests : IDisposable
{
    private readonly SqliteKind _kind = new();

    /// <summary>
    /// A reason is a fragment the body must contain. Escapes are decoded before the check: %2B5
    /// arrives as "+5" and %205 as " 5", which a lenient integer parser would take. The
    /// twenty-digit score does not fit a long and gets the digits-only reason, while 1000000001
    /// parses and fails on the range. 2026-02-30 has the right shape but is no day. An n of 0 is
    /// refused for the top list, yet lies in the range for neighbours.
    /// </summary>
    [Theory]
    [InlineData("/rank.html", "device is missing")]
    [InlineData("/rank.html?score=5", "device is missing")]
    [InlineData("/rank.html?device=abc", "score is missing")]
    [InlineData("/rank.html?device=abc&score=", "score is missing")]
    [InlineData("/rank.html?device=&score=5", "device is missing")]
    [InlineData("/rank.html?device=abc&score=-1", "digits only")]
    [InlineData("/rank.html?device=abc&score=%2B5", "digits only")]
    [InlineData("/rank.html?device=abc&score=1.5", "digits only")]
    [InlineData("/rank.html?device=abc&score=%205", "digits only")]
    [InlineData("/rank.html?device=abc&score=99999999999999999999", "digits only")]
    [InlineData("/rank.html?device=abc&score=1000000001", "above the highest accepted")]
    [InlineData("/rank.html?device=a%20b&score=5", "only letters, digits")]
    [InlineData("/rank.html?device=%C3%A9t%C3%A9&score=5", "only letters, digits")]
    [InlineData("/rank.html?device=a&device=b&score=5", "device is given more than once")]
    [InlineData("/rank.html?device=a&score=1&score=2", "score is given more than once")]
    [InlineData("/daily/2026-13-01/top", "yyyy-MM-dd")]
    [InlineData("/daily/26-12-01/top", "yyyy-MM-dd")]
    [InlineData("/daily/2026-12-1/top", "yyyy-MM-dd")]
    [InlineData("/daily/2026-12-01/top?n=0", "n must be a whole number from 1 to 100")]
    [InlineData("/daily/2026-12-01/top?n=101", "n must be")]
    [InlineData("/daily/2026-12-01/top?n=x", "n must be")]
    [InlineData("/daily/2026-12-01/around/a%20b", "only letters, digits")]
    [InlineData("/daily/2026-12-01/around/abc?n=51", "n must be a whole number from 0 to 50")]
    [InlineData("/daily/2026-02-30/ghost", "yyyy-MM-dd")]
    public async Task A_malformed_or_missing_field_is_a_400_with_the_reason(string path, string reason)
    {
        await using var service = new TestService(_kind.NewStore());
        // The client is called directly because the media type is asserted too, and service.Get
        // hands back only status and body.
        using var response = await service.client.GetAsync(path);
        Assert.Equal(400, (int)response.StatusCode);
        Assert.Contains(reason, await response.Content.ReadAsStringAsync());
        // The game's rank request is refused in a plain line, the JSON endpoints with a problem.
        Assert.Equal(path.StartsWith("/rank.html", StringComparison.Ordinal) ? "text/plain" : "application/problem+json",
            response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// The limit is inclusive: 64 characters pass and 65 do not. The letter f is allowed in an id,
    /// so length alone decides.
    /// </summary>
    [Theory]
    [InlineData(64, 200)]
    [InlineData(65, 400)]
    [InlineData(5000, 400)]
    public async Task Device_ids_are_bounded_in_length(int length, int expected)
    {
        await using var service = new TestService(_kind.NewStore());
        var (status, body) = await service.Get($"/rank.html?device={new string('f', length)}&score=1");
        Assert.Equal(expected, status);
        if (expected == 400) Assert.Contains("longer than 64", body);
    }

    [Fact]
    public async Task A_refused_request_leaves_the_board_unchanged()
    {
        await using var service = new TestService(_kind.NewStore());
        Assert.Equal((200, "1"), await service.Get("/rank.html?device=a&score=10"));
        // Both refused requests carry scores above a's 10. Had b been stored with 1000000001, 11
        // or 12, a would come second, so the repeated "1" at the end shows that neither got
        // through.
        Assert.Equal(400, (await service.Get("/rank.html?device=b&score=1000000001")).status);
        Assert.Equal(400, (await service.Get("/rank.html?device=b&score=11&score=12")).status);
        Assert.Equal((200, "1"), await service.Get("/rank.html?device=a&score=10"));
    }

    [Fact]
    public async Task The_rank_answer_is_plain_text_and_health_names_the_store()
    {
        await using var service = new TestService(_kind.NewStore());
        using var response = await service.client.GetAsync("/rank.html?device=0123456789abcdef0123456789abcdef&score=42");
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("1", await response.Content.ReadAsStringAsync());
        // The whole JSON text is compared, so the order of the fields and the spacing count as
        // well.
        Assert.Equal((200, """{"status":"ok","store":"sqlite"}"""), await service.Get("/health"));
    }

    [Fact]
    public void Options_come_from_the_command_line_over_the_environment()
    {
        // Each source is covered: store is set in both places and the command line wins, rate and
        // data come from the environment alone, keep-days from the command line alone, and urls
        // from neither, which leaves the default. An unset name looks up as null.
        var env = new Dictionary<string, string> { ["NEARMISS_RANK_STORE"] = "redis://10.0.0.1:6380", ["NEARMISS_RANK_RATE_DEVICE"] = "7", ["NEARMISS_RANK_DATA"] = "/srv/rank" };
        var o = RankOptions.Parse(["--store", "sqlite", "--keep-days", "3"], k => env.GetValueOrDefault(k), out var error)!;
        Assert.Null(error);
        Assert.Equal("sqlite", o.store);
        Assert.Equal(7, o.ratePerDevice);
        Assert.Equal("/srv/rank", o.data);
        Assert.Equal(3, o.keepDays);
        Assert.Equal(RankOptions.DefaultUrls, o.urls);
        Assert.StartsWith("http://127.0.0.1:", o.urls);
    }

    /// <summary>
    /// The arguments are split at single spaces, so a value here cannot hold one, and "--urls"
    /// alone becomes an option with nothing after it. In the proxy list the first address is valid
    /// and the message quotes the second.
    /// </summary>
    [Theory]
    [InlineData("--keep-days 0", "--keep-days must be a whole number from 1")]
    [InlineData("--store mysql://x", "--store must be sqlite or redis://host:port")]
    [InlineData("--rate-device -1", "--rate-device must be")]
    [InlineData("--verify-seconds 0", "--verify-seconds must be")]
    [InlineData("--proxy 10.0.0.1,proxy.example", "\"proxy.example\" is not an IP address")]
    [InlineData("--urls", "--urls needs a value")]
    [InlineData("--nope", "unknown option \"--nope\"")]
    public void Bad_options_are_refused_with_the_reason(string args, string reason)
    {
        var o = RankOptions.Parse(args.Split(' '), _ => null, out var error);
        Assert.Null(o);
        Assert.Contains(reason, error);
    }

    /// <summary>What Kestrel listens on: every address (* or +), a name, IPv4 or IPv6, several at once, port 0 for any free one.</summary>
    [Theory]
    [InlineData("http://*:5080")]
    [InlineData("http://+:80")]
    [InlineData("http://[::1]:5080/")]
    [InlineData("https://localhost:5001;http://127.0.0.1:0")]
    [InlineData("http://rank.local")]
    public void Urls_kestrel_listens_on_are_taken(string urls)
    {
        // The text is kept exactly as given, with its trailing slash or its semicolon list.
        var o = RankOptions.Parse(["--urls", urls], _ => null, out var error);
        Assert.Null(error);
        Assert.Equal(urls, o!.urls);
    }

    [Fact]
    public void Help_and_the_readme_name_every_option_and_its_environment_variable()
    {
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        foreach (var (help, table) in new[] { (OptionTable.Help(), OptionTable.All), (BenchOptions.Help(), BenchOptions.Table) })
        foreach (var option in table)
        {
            Assert.Contains(option.name, help);
            // Only the opening backtick is matched, so the README may put a value after the name
            // inside the same code span.
            Assert.Contains("`" + option.name, readme);
            if (option.environment == null) continue;
            Assert.Contains(option.environment, help);
            Assert.Contains(option.environment, readme);
        }
    }

    private static string RepoRoot()
    {
        // Starts in the folder the tests run from and climbs until a folder holds NearMiss.sln.
        // The tests must therefore run from somewhere below the repository root; elsewhere dir
        // ends as null and the return throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "NearMiss.sln"))) dir = dir.Parent;
        return dir!.FullName;
    }

    public void Dispose() => _kind.Dispose();
}
