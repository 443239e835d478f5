/*
 * Starts the service as a child process through ServiceProcess.Start and judges it from outside,
 * by exit code, output and HTTP answers. Some tests expect it to stop by itself: they read both
 * streams, wait for the exit and check the code and the reason. The others expect it to keep
 * running: they take its address from the first line of output, send requests and kill it in a
 * finally block. Each test has a temporary folder of its own, deleted in Dispose.
 */
using System.Diagnostics;

namespace NearMiss.RankServer.Tests.Hosting;

/// <summary>The service's executable: help, refused options and stores, and a real start on loopback with the data folder.</summary>
public sealed class ServerProcessTests : IDisposable
{
    /// <summary>
    /// Only a name so far; a test that writes a file there first has to create the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nearmiss-rank-process-" + Guid.NewGuid().ToString("N"));

    private Process Start(params string[] args) => ServiceProcess.Start(_folder, args);

    [Theory]
    [InlineData("--help", 0, "--rate-address N", "")]
    [InlineData("--version", 0, "NearMiss.RankServer ", "")]
    [InlineData("--keep-days x", 2, "", "error: --keep-days must be a whole number")]
    [InlineData("--store redis://h/x", 1, "", "is not redis://host:port")]
    [InlineData("--urls ftp://x:1", 2, "", "error: --urls: \"ftp://x:1\" is not http:// or https://")]
    [InlineData("--urls http://127.0.0.1:70000", 2, "", "error: --urls: \"http://127.0.0.1:70000\" has no port from 0 to 65535")]
    [InlineData("--urls http://127.0.0.1:-1", 2, "", "has no port from 0 to 65535")]
    [InlineData("--urls http//127.0.0.1:5080", 2, "", "error: --urls: \"http//127.0.0.1:5080\" is not a URL")]
    [InlineData("--urls http://127.0.0.1:5080/path", 2, "", "may name only the scheme, host and port")]
    [InlineData("--role worker", 2, "", "error: --role worker needs --store redis://host:port")]
    [InlineData("--role api --store sqlite", 2, "", "error: --role api needs --store redis://host:port")]
    [InlineData("--role queen", 2, "", "error: --role must be api, worker or both, not \"queen\"")]
    [InlineData("--store redis://127.0.0.1:1 --verify-seconds 30 --reclaim-seconds 20", 2, "", "error: --reclaim-seconds (20) must be longer than --verify-seconds (30)")]
    public async Task The_executable_exits_with_its_code_and_says_why(string args, int code, string output, string error)
    {
        using var p = Start(args.Split(' '));
        // Both streams are read from the start. A child that fills a redirected pipe nobody reads
        // would block, and the wait for its exit would never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A child that hangs makes this a TimeoutException after a minute instead of stopping the
        // whole test run.
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(code, p.ExitCode);
        Assert.Contains(output, await stdout);
        Assert.Contains(error, await stderr);
        Assert.DoesNotContain("   at ", await stderr);
    }

    /// <summary>A configuration the game itself refuses: the game's own reason, one line, exit 2, and the service never starts.</summary>
    [Theory]
    [InlineData("speed 0", "field \"car[0].前进速度\"")]
    [InlineData("not json", "line 1")]
    public async Task A_configuration_the_game_refuses_is_one_line_and_exit_2(string edit, string reason)
    {
        Directory.CreateDirectory(_folder);
        var config = Path.Combine(_folder, "config.json");
        var shipped = File.ReadAllText(NearMiss.Game.GameSession.DefaultConfigPath);
        // The shipped file is edited as text, at the first place where this field is 90. The
        // assertion below catches a changed file, since IndexOf gives -1 when nothing is found.
        var first = shipped.IndexOf("\"前进速度\": 90", StringComparison.Ordinal);
        Assert.True(first > 0, "the shipped configuration's first car no longer drives at 90");
        // Joins the text before the match, the field with 0, and the text after the match, so
        // nothing else in the file changes. The other case is no valid JSON at all.
        File.WriteAllText(config, edit == "speed 0" ? shipped[..first] + "\"前进速度\": 0" + shipped[(first + "\"前进速度\": 90".Length)..] : "{ not json");
        using var p = Start("--urls", "http://127.0.0.1:0", "--config", config);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(2, p.ExitCode);
        // Single also fails on a second line, so a stack trace or an extra log line would be
        // noticed.
        var line = Assert.Single((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("rank server: error: the game refuses the configuration: " + config, line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain("listening on", await stdout);
    }

    [Fact]
    public async Task A_port_in_use_is_one_line_and_exit_2()
    {
        // Port 0 lets the system choose a free port. The listener holds it until the end of the
        // test, so the child is sure to find it taken.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        int port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        using var p = Start("--urls", $"http://127.0.0.1:{port}", "--no-verify");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(2, p.ExitCode);
        var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith($"rank server: error: cannot listen on http://127.0.0.1:{port}: ", Assert.Single(lines));
        Assert.DoesNotContain("listening on", await stdout);
    }

    [Fact]
    public async Task It_starts_while_redis_is_down_and_health_says_so()
    {
        // Nothing is expected to listen on port 1, so connections to Redis fail. The service must
        // still start and print its address.
        using var p = Start("--urls", "http://127.0.0.1:0", "--store", "redis://127.0.0.1:1", "--no-verify");
        try
        {
            var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.NotNull(line);
            Assert.StartsWith("rank server: listening on http://127.0.0.1:", line);
            // The address is what stands between the fixed words and the first comma, and holds
            // the port the system chose.
            var url = line["rank server: listening on ".Length..line.IndexOf(',')];
            using var http = new HttpClient();
            using var health = await http.GetAsync(url + "/health");
            Assert.Equal(503, (int)health.StatusCode);
            Assert.Contains("redis is not connected", await health.Content.ReadAsStringAsync());
        }
        finally
        {
            // The server would run on, so it is killed even when an assertion fails. Waiting for
            // it to be gone lets Dispose delete files it had open.
            p.Kill();
            p.WaitForExit(10_000);
        }
    }

    [Fact]
    public async Task It_starts_on_loopback_with_its_database_in_the_data_folder()
    {
        using var p = Start("--urls", "http://127.0.0.1:0", "--data", "boards");
        try
        {
            var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.NotNull(line);
            Assert.StartsWith("rank server: listening on http://127.0.0.1:", line);
            // "boards" is a relative path and must end up inside the test's folder.
            Assert.EndsWith(Path.Combine(_folder, "boards", "rank.db"), line);
            var url = line["rank server: listening on ".Length..line.IndexOf(',')];
            using var http = new HttpClient();
            // The first score in a new database has nobody above it, so its rank is 1.
            Assert.Equal("1", await http.GetStringAsync(url + "/rank.html?device=abc&score=3"));
            // SQLite keeps this file beside the database in write-ahead mode and normally removes
            // it when the last connection closes, so it is looked for while the server runs.
            Assert.True(File.Exists(Path.Combine(_folder, "boards", "rank.db-wal")));
        }
        finally
        {
            p.Kill();
            p.WaitForExit(10_000);
        }
    }

    public void Dispose()
    {
        // A run that is refused early may leave no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
