using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// The rank service's answer to a posted daily run: the score and distance its own playback of the replay
/// reached, and the run's rank on that day's board. JSON {device, day, score, distance, rank}.
/// </summary>
public readonly record struct VerifiedRun(DateOnly day, int score, float distance, int rank)
{
    /// <summary>The largest distance believed, in metres (the run would have driven for days).</summary>
    public const double MaxDistance = 1e8;

    /// <summary>
    /// The answer to the run of <paramref name="day"/> posted as <paramref name="device"/>, or null with what is
    /// wrong with it (a refusal with the service's reason, an answer that is not JSON, a field missing or out of
    /// range, or an answer about another device or day).
    /// </summary>
    public static VerifiedRun? Read(in HttpResult result, string device, DateOnly day, out string? error)
    {
        using var doc = ServiceAnswer.Object(result, out error);
        if (doc == null) return null;
        var o = doc.RootElement;
        if (!ServiceAnswer.Text(o, nameof(RunAnswer.device), out var answered, ref error)) return null;
        if (answered != device)
        {
            error = "the rank service answered for another device";
            return null;
        }
        return Fields(o, day, ref error);
    }

    /// <summary>
    /// The day, score, distance and rank of an answer's object (a run's answer, or a verified job's), each held to
    /// its range, or null with the first that is wrong. The field names are the same in both answers.
    /// </summary>
    internal static VerifiedRun? Fields(System.Text.Json.JsonElement o, DateOnly day, ref string? error)
    {
        if (!ServiceAnswer.Day(o, nameof(RunAnswer.day), day, ref error)
            || !ServiceAnswer.Whole(o, nameof(RunAnswer.score), 0, int.MaxValue, out long score, ref error)
            || !ServiceAnswer.Number(o, nameof(RunAnswer.distance), 0, MaxDistance, out double distance, ref error)
            || !ServiceAnswer.Whole(o, nameof(RunAnswer.rank), 1, int.MaxValue, out long rank, ref error))
            return null;
        return new VerifiedRun(day, (int)score, (float)distance, (int)rank);
    }
}
