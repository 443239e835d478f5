using System.Globalization;
using System.Text;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Tests;

/// <summary>
/// A stand-in verifier for the endpoint's plumbing only (sizes, refusals, what is stored and answered): its
/// "replay" is the text "device;day;score;distance" (an empty device: the replay names none, as the game's do),
/// or "reject:REASON", or "slow" (runs until cancelled), or "throw:MESSAGE" (fails as a fault of the code would).
/// It checks no game rule; tests of real re-simulation use the game's own replays.
/// </summary>
public sealed class FakeVerifier : IRunVerifier
{
    public int calls;

    public static byte[] Replay(string device, DateOnly day, long score, double distance) =>
        Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{device};{day:yyyy-MM-dd};{score};{distance}"));

    public RunVerdict Verify(byte[] replay, CancellationToken cancel)
    {
        Interlocked.Increment(ref calls);
        var text = Encoding.UTF8.GetString(replay);
        if (text.StartsWith("reject:", StringComparison.Ordinal)) return RunVerdict.Reject(text["reject:".Length..]);
        if (text.StartsWith("throw:", StringComparison.Ordinal)) throw new InvalidOperationException(text["throw:".Length..]);
        if (text == "slow")
        {
            while (true)
            {
                cancel.ThrowIfCancellationRequested();
                Thread.Sleep(5);
            }
        }
        var parts = text.Split(';');
        return RunVerdict.Accept(new VerifiedRun(parts[0].Length == 0 ? null : parts[0], DateOnly.ParseExact(parts[1], "yyyy-MM-dd", CultureInfo.InvariantCulture),
            long.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture), 60));
    }
}
