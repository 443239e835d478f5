using NearMiss.RankServer.Bench;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;
using NearMiss.RankServer.Verify;

InlineIo.Prefer();
var options = RankOptions.Parse(args, Environment.GetEnvironmentVariable, out var error);
if (options == null)
{
    Console.Error.WriteLine("error: " + error);
    return 2;
}
if (options.help)
{
    Console.Write(OptionTable.Help());
    return 0;
}
if (options.bench) return await RankBench.Run(options, Console.Out);

GameRunVerifier? verifier = null;
if (!options.noVerify)
{
    try { verifier = new GameRunVerifier(options.config); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"error: cannot read the game configuration {options.config ?? NearMiss.Game.GameSession.DefaultConfigPath}: {e.Message}");
        return 1;
    }
}

IRankStore store;
try { store = StoreFactory.Open(options); }
catch (Exception e) when (e is ArgumentException || StoreFailure.Is(e) || e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"error: cannot open the store {options.store}: {e.Message}");
    return 1;
}
using (store)
{
    var app = RankApp.Build(options, store, verifier, TimeProvider.System);
    await app.StartAsync();
    Console.WriteLine($"rank server: listening on {string.Join(", ", app.Urls)}, store {store.description}" +
        (store is SqliteRankStore s ? " " + s.path : ""));
    Console.WriteLine(verifier == null ? "rank server: runs are not checked (--no-verify)"
        : $"rank server: checking runs of build {GameRunVerifier.buildId} with {verifier.configPath} ({NearMiss.Game.Replays.ConfigHash.Short(verifier.configHash)}), one at a time");
    foreach (var url in app.Urls)
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == "http" && !uri.IsLoopback)
            Console.WriteLine($"rank server: warning: {url} serves plain HTTP beyond this machine; serve players through a TLS-terminating proxy");
    await app.WaitForShutdownAsync();
}
return 0;
