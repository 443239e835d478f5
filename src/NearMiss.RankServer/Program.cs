using NearMiss.RankServer.Bench;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;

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

IRankStore store;
try { store = StoreFactory.Open(options); }
catch (Exception e) when (e is ArgumentException || StoreFailure.Is(e) || e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"error: cannot open the store {options.store}: {e.Message}");
    return 1;
}
using (store)
{
    var app = RankApp.Build(options, store, verifier: null, TimeProvider.System);
    await app.StartAsync();
    Console.WriteLine($"rank server: listening on {string.Join(", ", app.Urls)}, store {store.description}" +
        (store is SqliteRankStore s ? " " + s.path : ""));
    foreach (var url in app.Urls)
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == "http" && !uri.IsLoopback)
            Console.WriteLine($"rank server: warning: {url} serves plain HTTP beyond this machine; serve players through a TLS-terminating proxy");
    await app.WaitForShutdownAsync();
}
return 0;
