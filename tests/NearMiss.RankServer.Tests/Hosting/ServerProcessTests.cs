using System.Diagnostics;

namespace NearMiss.RankServer.Tests.Hosting;

/// <summary>The service's executable: help, refused options and stores, and a real start on loopback with the data folder.</summary>
public sealed class ServerProcessTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nearmiss-rank-process-" + Guid.NewGuid().ToString("N"));

    private Process Start(params string[] args) => ServiceProcess.Start(_folder, args);

    [Theory]
    [InlineData("--help", 0, "--rate-address N", "")]
    [InlineData("--keep-days x", 2, "", "error: --keep-days must be a whole number")]
    [InlineData("--store redis://127.0.0.1:1", 1, "", "error: cannot open the store redis://127.0.0.1:1")]
    [InlineData("--store redis://h/x", 1, "", "is not redis://host:port")]
    public async Task The_executable_exits_with_its_code_and_says_why(string args, int code, string output, string error)
    {
        using var p = Start(args.Split(' '));
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(code, p.ExitCode);
        Assert.Contains(output, await stdout);
        Assert.Contains(error, await stderr);
        Assert.DoesNotContain("   at ", await stderr);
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
            Assert.EndsWith(Path.Combine(_folder, "boards", "rank.db"), line);
            var url = line["rank server: listening on ".Length..line.IndexOf(',')];
            using var http = new HttpClient();
            Assert.Equal("1", await http.GetStringAsync(url + "/rank.html?device=abc&score=3"));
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
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
