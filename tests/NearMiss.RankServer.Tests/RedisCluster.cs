using System.Diagnostics;
using System.Net;
using StackExchange.Redis;

namespace NearMiss.RankServer.Tests;

/// <summary>
/// A real three-master Redis Cluster on loopback for the tests: three cluster-enabled redis-server nodes (each with
/// its config file in its own temporary folder, client and bus ports free ones), joined with
/// <c>redis-cli --cluster create … --cluster-replicas 0</c>, ready once every node's CLUSTER INFO says
/// cluster_state:ok; stopped and removed at the end. Shared by the tests of the "redis cluster" collection (a
/// test that stops a master starts a cluster of its own). Without
/// redis-server or redis-cli the fixture says why in <see cref="unavailable"/>, and those tests report themselves
/// skipped with that reason.
/// </summary>
public sealed class RedisCluster : IDisposable
{
    private readonly List<RedisServer> _nodes = [];
    private readonly ConnectionMultiplexer? _admin;

    public RedisCluster()
    {
        var cli = RedisServer.Find("redis-cli");
        if (Environment.GetEnvironmentVariable("NEARMISS_REDIS_SERVER") == "none" || RedisServer.Find("redis-server") == null)
        {
            unavailable = "redis-server is not installed on this machine (.ci/run installs it)";
            return;
        }
        if (cli == null)
        {
            unavailable = "redis-cli is not installed on this machine (.ci/run installs redis-tools)";
            return;
        }
        for (int i = 0; i < 3; i++)
        {
            // The bus port is a free port of its own: the default, port + 10000, can be taken or past 65535.
            var node = new RedisServer(folder =>
            [
                "--cluster-enabled", "yes",
                "--cluster-config-file", Path.Combine(folder, "nodes.conf"),
                "--cluster-port", RedisServer.FreePort().ToString(),
                "--cluster-node-timeout", "5000",
            ]);
            _nodes.Add(node);
            if (node.unavailable != null)
            {
                unavailable = "a cluster node did not start: " + node.unavailable;
                return;
            }
        }
        var create = Run(cli, ["--cluster", "create", .. _nodes.Select(n => n.endpoint), "--cluster-replicas", "0", "--cluster-yes"]);
        if (create != null)
        {
            unavailable = "redis-cli --cluster create failed: " + create;
            return;
        }
        if (!AllOk())
        {
            unavailable = "the cluster did not reach cluster_state:ok within 30 s";
            return;
        }
        _admin = ConnectionMultiplexer.Connect(endpoints + ",allowAdmin=true");
    }

    /// <summary>Null when the cluster serves, else why the cluster tests cannot run.</summary>
    public string? unavailable { get; }

    /// <summary>Every master's host:port, comma-separated: the seeds a client is given.</summary>
    public string endpoints => string.Join(",", _nodes.Select(n => n.endpoint));

    /// <summary>The masters' ports, in the order they were started.</summary>
    public IReadOnlyList<int> ports => _nodes.Select(n => n.port).ToList();

    /// <summary>The slot Redis itself computes for a key (CLUSTER KEYSLOT).</summary>
    public int KeySlot(RedisKey key) => (int)_admin!.GetServer(_nodes[0].endpoint).Execute("CLUSTER", "KEYSLOT", (string)key!);

    /// <summary>The port of the master that serves a slot, as the cluster's own map (CLUSTER NODES) says.</summary>
    public int MasterOf(int slot) => ((IPEndPoint)_admin!.GetServer(_nodes[0].endpoint).ClusterConfiguration!.GetBySlot(slot)!.EndPoint!).Port;

    /// <summary>The keys a master holds under a prefix (a scan of that one node: the tests' own view, not the store's).</summary>
    public IReadOnlyList<string> KeysOn(int port, string prefix) =>
        _admin!.GetServer($"127.0.0.1:{port}").Keys(pattern: prefix + "*").Select(k => (string)k!).ToList();

    /// <summary>Stops one master (its slots' data goes with it: the nodes keep none).</summary>
    public void Stop(int master) => _nodes[master].Stop();

    /// <summary>Runs redis-cli; null when it exits 0 within 30 s, else what it said.</summary>
    private static string? Run(string cli, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(cli) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            return "no answer in 30 s";
        }
        return p.ExitCode == 0 ? null : $"exit {p.ExitCode}: {error.Result.Trim()} {output.Result.Trim()}";
    }

    /// <summary>Waits until every node's CLUSTER INFO says cluster_state:ok (every slot served, from each node's view).</summary>
    private bool AllOk()
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            bool ok = true;
            foreach (var node in _nodes)
            {
                try
                {
                    using var probe = ConnectionMultiplexer.Connect($"{node.endpoint},connectTimeout=500,allowAdmin=true");
                    var info = (string)probe.GetServer(node.endpoint).Execute("CLUSTER", "INFO")!;
                    ok &= info.Contains("cluster_state:ok", StringComparison.Ordinal);
                }
                catch (RedisException) { ok = false; }
                if (!ok) break;
            }
            if (ok) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    public void Dispose()
    {
        _admin?.Dispose();
        foreach (var node in _nodes) node.Dispose();
    }
}

/// <summary>The tests that share one <see cref="RedisCluster"/> (started once for all of them).</summary>
[CollectionDefinition(Name)]
public sealed class RedisClusterCollection : ICollectionFixture<RedisCluster>
{
    public const string Name = "redis cluster";
}
