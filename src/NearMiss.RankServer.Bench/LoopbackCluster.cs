/*
 * Start builds the cluster in a fixed order: pick ports, launch the servers, wait until each
 * answers a ping, let redis-cli join them, then wait until each reports the cluster usable.
 * Readiness and success are judged by text in redis-cli's output, which Cli and Run return and
 * WaitFor polls. The instance exists before the first server starts, so a failure at a later step
 * can dispose it and take down whatever is already running. A caller that receives the cluster
 * owns it and must dispose it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// A three-master Redis Cluster on loopback for the scaled day: three cluster-enabled redis-servers on free
/// ports (each with its bus port picked free too), each in a folder of its own under a temporary folder, joined
/// with redis-cli --cluster create, no replicas and no persistence. Disposing it stops the servers it started
/// (by their process) and deletes the folder.
/// </summary>
public sealed class LoopbackCluster : IDisposable
{
    private readonly List<Process> _servers = new();
    private readonly string _folder;

    public IReadOnlyList<int> ports { get; }

    /// <summary>The service's --store for it: redis://127.0.0.1:p1,127.0.0.1:p2,127.0.0.1:p3.</summary>
    public string store => "redis://" + string.Join(",", ports.Select(p => "127.0.0.1:" + p));

    /// <summary>The nodes for a StackExchange.Redis connection string.</summary>
    public string nodes => string.Join(",", ports.Select(p => "127.0.0.1:" + p));

    private LoopbackCluster(string folder, IReadOnlyList<int> ports)
    {
        _folder = folder;
        this.ports = ports;
    }

    /// <summary>
    /// redis-cli refuses to create a cluster with fewer than three masters, so a smaller count ends
    /// in an exception here.
    /// </summary>
    public static async Task<LoopbackCluster> Start(int masters = 3)
    {
        var folder = Directory.CreateTempSubdirectory("nearmiss-scaled-day-").FullName;
        // The first half are client ports, the second half bus ports: with three masters, server 0
        // gets free[0] and free[3]. The bus port is given explicitly because Redis otherwise uses
        // the client port plus 10000, which passes 65535 for a client port above 55535.
        var free = FreePorts(masters * 2);
        var cluster = new LoopbackCluster(folder, free.Take(masters).ToArray());
        try
        {
            for (int i = 0; i < masters; i++)
            {
                int port = cluster.ports[i];
                var dir = Directory.CreateDirectory(Path.Combine(folder, port.ToString())).FullName;
                var start = new ProcessStartInfo("redis-server")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    WorkingDirectory = dir,
                };
                foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--cluster-enabled", "yes",
                             "--cluster-port", free[masters + i].ToString(), "--dir", dir, "--cluster-config-file", "nodes.conf",
                             "--save", "", "--appendonly", "no", "--daemonize", "no" })
                    start.ArgumentList.Add(a);
                var server = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
                // The empty handlers discard the output, but the reading matters: a redirected
                // pipe that nobody drains fills up and blocks the server on its next write.
                server.OutputDataReceived += (_, _) => { };
                server.ErrorDataReceived += (_, _) => { };
                server.BeginOutputReadLine();
                server.BeginErrorReadLine();
                cluster._servers.Add(server);
            }
            // Until a server listens, redis-cli prints a connection error without PONG, which
            // simply means another try.
            foreach (int port in cluster.ports) await WaitFor(() => Cli(port, "ping").Contains("PONG"), "redis-server on " + port);
            var create = new List<string> { "--cluster", "create" };
            create.AddRange(cluster.ports.Select(p => "127.0.0.1:" + p));
            create.AddRange(["--cluster-replicas", "0", "--cluster-yes"]);
            var made = Run("redis-cli", create);
            if (!made.Contains("All 16384 slots covered")) throw new InvalidOperationException("redis-cli --cluster create: " + made);
            // Each node learns the slot layout over the bus in its own time, so one may still
            // refuse commands after the create has succeeded; hence the check per node.
            foreach (int port in cluster.ports)
                await WaitFor(() => Cli(port, "cluster", "info").Contains("cluster_state:ok"), "cluster_state:ok on " + port);
            return cluster;
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    private static string Cli(int port, params string[] args) => Run("redis-cli", ["-p", port.ToString(), .. args]);

    /// <summary>
    /// Returns standard output followed by standard error and ignores the exit code, so callers
    /// must look for the text they expect.
    /// </summary>
    private static string Run(string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both reads start before the wait; otherwise a child filling either pipe would never
        // exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return output.Result + error.Result;
    }

    /// <summary>
    /// Probes about every 100 ms. The limit is checked only after a failed probe, so a slow probe
    /// can overrun the 20 s.
    /// </summary>
    private static async Task WaitFor(Func<bool> ready, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!ready())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("no " + what + " within 20 s");
            await Task.Delay(100);
        }
    }

    /// <summary>Ports free on loopback now, all different (held open together while they are picked).</summary>
    private static int[] FreePorts(int count)
    {
        var listeners = new List<TcpListener>();
        try
        {
            var ports = new List<int>();
            while (ports.Count < count)
            {
                var l = new TcpListener(IPAddress.Loopback, 0);
                l.Start();
                listeners.Add(l);
                ports.Add(((IPEndPoint)l.LocalEndpoint).Port);
            }
            return ports.ToArray();
        }
        finally
        {
            foreach (var l in listeners) l.Stop();
        }
    }

    /// <summary>One free loopback port.</summary>
    public static int FreePort() => FreePorts(1)[0];

    /// <summary>
    /// Servers go first, since they work inside the folder. A repeated call finds no servers, and
    /// the missing folder raises an IOException that is swallowed.
    /// </summary>
    public void Dispose()
    {
        foreach (var server in _servers)
        {
            try { if (!server.HasExited) server.Kill(); server.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            server.Dispose();
        }
        _servers.Clear();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
