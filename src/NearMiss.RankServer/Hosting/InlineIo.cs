namespace NearMiss.RankServer.Hosting;

/// <summary>
/// Runs a request on the socket thread that read it, instead of handing it to the thread pool and its answer
/// back again. On this machine a thread that has to be woken starts 2–5 ms late at the 99th percentile, and a
/// rank request crossed two such hand-overs in the service: with both switched off the paced p99 fell from
/// 6–8 ms to 0.5–3 ms. It is safe here because nothing on a request's path blocks for long: SQLite's calls
/// take a fraction of a millisecond (writes wait for their turn asynchronously), Redis's are asynchronous and
/// replays are checked on the verification pool's own threads.
/// </summary>
public static class InlineIo
{
    /// <summary>The runtime's switch for running socket completions on the socket thread; read once, when the first socket is made.</summary>
    public const string Variable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>Turns the runtime's switch on unless the environment already says otherwise; call before any socket is made.</summary>
    public static void Prefer()
    {
        if (Environment.GetEnvironmentVariable(Variable) == null) Environment.SetEnvironmentVariable(Variable, "1");
    }

    /// <summary>Kestrel's side: run the request where the transport read it.</summary>
    public static void Use(IWebHostBuilder host) => host.UseSockets(o => o.UnsafePreferInlineScheduling = true);
}
