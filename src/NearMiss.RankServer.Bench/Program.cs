/*
 * Picks one run mode and returns its exit code; ScaledDay and VerifySpeed are recognised only as
 * the first argument, before BenchOptions parses anything.
 */
using NearMiss.RankServer.Bench;
using NearMiss.RankServer.Hosting;

InlineIo.Prefer();
if (args.Length > 0 && args[0] == ScaledDay.Option) return await ScaledDay.Run(args[1..], Console.Out);
if (args.Length > 0 && args[0] == VerifySpeed.Option) return VerifySpeed.Run(Console.Out, args.Length > 1 ? args[1] : null);
var options = BenchOptions.Parse(args, Environment.GetEnvironmentVariable, out var error);
if (options == null)
{
    Console.Error.WriteLine("bench: error: " + error);
    return 2;
}
// Help is tested before hello, so it wins when both are given.
if (options.service.help)
{
    Console.Write(BenchOptions.Help());
    return 0;
}
if (options.hello != null) return await HelloApp.Serve(options.hello, Console.Out);
return await RankBench.Run(options, Console.Out);
