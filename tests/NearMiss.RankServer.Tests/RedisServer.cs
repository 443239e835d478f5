using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace NearMiss.RankServer.Tests;

/// <summary>
/// A real redis-server for the tests: started on a free loopback port with its working folder in a temporary
/// directory and no persistence, stopped and removed at the end. Without redis-server on the PATH the fixture
/// says why in <see cref="unavailable"/>, and the tests that need it report themselves skipped with that reason.
/// NEARMISS_REDIS_SERVER names the binary to start instead of the PATH's (or "none"). A test can stop the server
/// and start it again on the same port (<see cref="Stop"/>, <see cref="Restart"/>).
/// </summary>
public sealed class RedisServer : IDisposable
{
    private Process? _process;
    private readonly string? _folder;
    private readonly string? _binary;
    private readonly IReadOnlyList<string> _extra;

    public RedisServer() : this(_ => []) { }

    /// <summary>A server started with more arguments, made from its own working folder (a cluster node's config file and bus port).</summary>
    internal RedisServer(Func<string, IReadOnlyList<string>> extraArguments)
    {
        _extra = [];
        // NEARMISS_REDIS_SERVER names another binary; "none" runs the tests as on a machine without one.
        var chosen = Environment.GetEnvironmentVariable("NEARMISS_REDIS_SERVER");
        var binary = string.IsNullOrEmpty(chosen) ? Find("redis-server") : chosen == "none" ? null : chosen;
        if (binary == null)
        {
            unavailable = "redis-server is not installed on this machine (.ci/run installs it)";
            return;
        }
        _binary = binary;
        _folder = Path.Combine(Path.GetTempPath(), "nearmiss-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        port = FreePort();
        _extra = extraArguments(_folder);
        if (!Launch()) unavailable = "redis-server did not start";
    }

    /// <summary>Starts the server on its port; answers whether it answers a PING within 10 s.</summary>
    private bool Launch()
    {
        var start = new ProcessStartInfo(_binary!)
        {
            WorkingDirectory = _folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _folder!, "--daemonize", "no" })
            start.ArgumentList.Add(arg);
        foreach (var arg in _extra) start.ArgumentList.Add(arg);
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (_process.HasExited) break;
            try
            {
                using var probe = ConnectionMultiplexer.Connect($"127.0.0.1:{port},connectTimeout=500");
                probe.GetDatabase().Ping();
                return true;
            }
            catch (RedisConnectionException) { Thread.Sleep(50); }
        }
        return false;
    }

    /// <summary>Stops the server (its data goes with it: it keeps none).</summary>
    public void Stop()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process?.Dispose();
        _process = null;
    }

    /// <summary>Starts the stopped server again on the same port.</summary>
    public void Restart()
    {
        Stop();
        if (!Launch()) throw new InvalidOperationException("redis-server did not start again");
    }

    /// <summary>Null when the server runs, else why the Redis tests cannot run.</summary>
    public string? unavailable { get; }
    public int port { get; }
    public string endpoint => $"127.0.0.1:{port}";

    internal static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return File.Exists("/usr/sbin/" + name) ? "/usr/sbin/" + name : null;
    }

    internal static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        Stop();
        if (_folder != null && Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
