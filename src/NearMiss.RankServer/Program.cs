/*
 * Runs the process from command line to shutdown: parse the options, answer those that only print,
 * build the verifier, open the store, then run either the worker host or the HTTP service until it
 * is told to stop. Exit code 0 is a normal end, 1 an unreadable configuration or unopened store, 2
 * a refused command line, configuration or address.
 */
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;
using NearMiss.RankServer.Verify;

InlineIo.Prefer();
// Disposed on every return, which writes out entries the console logger still has queued.
using var logs = RankLog.Factory();
var log = logs.CreateLogger(RankLog.Category);
var options = RankOptions.Parse(args, Environment.GetEnvironmentVariable, out var error);
if (options == null)
{
    log.BadCommandLine(error!);
    return 2;
}
// Parsing comes first, so "--help --workers 0" is an error with exit code 2, not help.
if (options.help)
{
    Console.Write(OptionTable.Help());
    return 0;
}
if (options.version)
{
    Console.WriteLine(RankVersion.Text);
    return 0;
}
if (options.bench)
{
    log.BenchMoved();
    return 2;
}

// Stays null past this block only under --no-verify, as both handled failures return.
GameRunVerifier? verifier = null;
if (!options.noVerify)
{
    try { verifier = new GameRunVerifier(options.config, log: logs.CreateLogger<GameRunVerifier>()); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        log.ConfigUnreadable(options.config ?? NearMiss.Game.GameSession.DefaultConfigPath, e.Message);
        return 1;
    }
    catch (ConfigRefusedException e)
    {
        log.ConfigRefused(e.Message);
        return 2;
    }
}

IRankStore store;
// A Redis that is down does not land here: its store opens anyway and reconnects in the
// background.
try { store = StoreFactory.Open(options, logs, TimeProvider.System); }
catch (Exception e) when (e is ArgumentException || StoreFailure.Is(e) || e is IOException or UnauthorizedAccessException)
{
    log.StoreUnopened(options.store, e.Message);
    return 1;
}
using (store)
{
    if (options.role == RankRole.Worker)
    {
        if (verifier == null)
        {
            log.BadCommandLine("--role worker plays runs: it cannot run with --no-verify");
            return 2;
        }
        // Declared inside the store's using block, so the host is disposed before the store its
        // workers use.
        using var worker = WorkerHost.Build(options, store, verifier, TimeProvider.System);
        await worker.StartAsync();
        var pool = worker.Services.GetRequiredService<VerificationPool>();
        log.Working(store.description, GameRunVerifier.buildId, NearMiss.Game.Replays.ConfigHash.Short(verifier.configHash),
            pool.workers == 1 ? "one at a time" : $"{pool.workers} at a time");
        await worker.WaitForShutdownAsync();
        return 0;
    }
    var app = RankApp.Build(options, store, verifier, TimeProvider.System);
    try { await app.StartAsync(); }
    catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException or UriFormatException)
    {
        // A port in use or an address this machine does not have: the user's to fix, one line.
        log.CannotListen(options.urls, e.Message);
        return 2;
    }
    log.Listening(string.Join(", ", app.Urls), store.description + (store is SqliteRankStore s ? " " + s.path : ""));
    // A registered pool is taken to imply a verifier; a verifier without a pool means runs are
    // only queued.
    if (app.Services.GetService<VerificationPool>() is { } checks)
        log.Checking(GameRunVerifier.buildId, verifier!.configPath, NearMiss.Game.Replays.ConfigHash.Short(verifier.configHash),
            checks.workers == 1 ? "one at a time" : $"{checks.workers} at a time");
    else if (verifier != null) log.QueuingOnly();
    else log.NotChecking();
    foreach (var url in app.Urls)
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == "http" && !uri.IsLoopback)
            log.PlainHttp(url);
    await app.WaitForShutdownAsync();
}
return 0;
