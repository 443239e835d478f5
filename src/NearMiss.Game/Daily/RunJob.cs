using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// A posted run's job as the rank service last answered about it: its id and state, and once the state is
/// final the verified run or the service's reason for refusing it. JSON <see cref="RunJobAnswer"/>.
/// </summary>
public readonly record struct RunJob(string id, string state, VerifiedRun? run, string? refusal)
{
    /// <summary>The longest job id believed (the service's ids are short; a longer one is not an id).</summary>
    public const int MaxIdChars = 128;

    /// <summary>Verified or refused: no more polling.</summary>
    public bool final => state is RunJobStates.Verified or RunJobStates.Refused;

    /// <summary>
    /// The job answer for the run of <paramref name="day"/> posted as <paramref name="device"/>, or null with what
    /// is wrong with it: a failed request with the service's reason, an answer that is not a JSON object, a field
    /// missing or of the wrong kind, an id other than <paramref name="expectedId"/> (none: the first answer names
    /// it), a state the game does not know, another device or day, a verified job without a whole rank of 1 or
    /// more, or a refused one without a reason. The refusal's reason is kept as sent (cut to
    /// <see cref="ServiceAnswer.MaxReasonChars"/>): whoever writes it out escapes it.
    /// </summary>
    public static RunJob? Read(in HttpResult result, string? expectedId, string device, DateOnly day, out string? error)
    {
        using var doc = ServiceAnswer.Object(result, out error);
        if (doc == null) return null;
        var o = doc.RootElement;
        if (!ServiceAnswer.Text(o, nameof(RunJobAnswer.id), out var id, ref error)) return null;
        if (id.Length == 0 || id.Length > MaxIdChars)
        {
            error = $"\"{nameof(RunJobAnswer.id)}\" in the rank service's answer is not a job id";
            return null;
        }
        if (expectedId != null && id != expectedId)
        {
            error = $"the rank service answered about the job \"{Cut(id)}\", not {expectedId}";
            return null;
        }
        if (!ServiceAnswer.Text(o, nameof(RunJobAnswer.state), out var written, ref error)) return null;
        // The state kept is the contract's own string, so callers may compare it by reference or value alike.
        string? state = written switch
        {
            RunJobStates.Queued => RunJobStates.Queued,
            RunJobStates.Playing => RunJobStates.Playing,
            RunJobStates.Verified => RunJobStates.Verified,
            RunJobStates.Refused => RunJobStates.Refused,
            _ => null,
        };
        if (state == null)
        {
            error = $"the rank service's answer has the unknown state \"{Cut(written)}\"";
            return null;
        }
        if (!ServiceAnswer.Text(o, nameof(RunJobAnswer.device), out var answered, ref error)) return null;
        if (answered != device)
        {
            error = "the rank service answered for another device";
            return null;
        }
        switch (state)
        {
            case RunJobStates.Verified:
                var run = VerifiedRun.Fields(o, day, ref error);
                return run == null ? null : new RunJob(id, state, run, null);
            case RunJobStates.Refused:
                if (!ServiceAnswer.Text(o, nameof(RunJobAnswer.error), out var reason, ref error)) return null;
                if (string.IsNullOrWhiteSpace(reason))
                {
                    error = "the rank service refused the run without a reason";
                    return null;
                }
                return new RunJob(id, state, null, Cut(reason.Trim()));
            default:
                // Waiting or playing: a day, when the answer names one already, must still be the run's.
                if (o.TryGetProperty(nameof(RunJobAnswer.day), out var d) && d.ValueKind != System.Text.Json.JsonValueKind.Null
                    && !ServiceAnswer.Day(o, nameof(RunJobAnswer.day), day, ref error))
                    return null;
                return new RunJob(id, state, null, null);
        }
    }

    private static string Cut(string text) =>
        text.Length > ServiceAnswer.MaxReasonChars ? text[..ServiceAnswer.MaxReasonChars] + "\u2026" : text;
}
