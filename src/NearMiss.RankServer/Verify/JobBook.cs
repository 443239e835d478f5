using System.Collections.Concurrent;
using NearMiss.Platform;

namespace NearMiss.RankServer.Verify;

/// <summary>
/// The in-process queue's job states: each job's latest answer, kept for <see cref="RunJobAnswers.Kept"/> after it
/// was posted and at most <c>capacity</c> jobs in all (the oldest go first), so a flood of posts cannot grow it
/// without bound. A job dropped early answers 404 like one never posted.
/// </summary>
public sealed class JobBook(int capacity, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, RunJobAnswer> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string id, DateTimeOffset posted)> _order = new();
    private readonly Lock _trim = new();

    public int count => _answers.Count;

    /// <summary>A new job's first state; drops the jobs past the capacity or the time kept.</summary>
    public void Add(RunJobAnswer answer)
    {
        var now = clock.GetUtcNow();
        _answers[answer.id] = answer;
        _order.Enqueue((answer.id, now));
        lock (_trim)
        {
            while (_order.TryPeek(out var oldest) && (_answers.Count > capacity || now - oldest.posted > RunJobAnswers.Kept))
            {
                _order.TryDequeue(out _);
                _answers.TryRemove(oldest.id, out _);
            }
        }
    }

    /// <summary>A later state of a job still kept (a job already dropped stays dropped).</summary>
    public void Set(RunJobAnswer answer)
    {
        if (_answers.ContainsKey(answer.id)) _answers[answer.id] = answer;
    }

    public RunJobAnswer? Get(string id) => _answers.TryGetValue(id, out var answer) ? answer : null;
}
