namespace NearMiss.Platform;

/// <summary>
/// Keeps the live routines and resumes them at the two points of the frame: the routine step (next frame,
/// finished tasks, elapsed waits) and the end of the frame. Routines keep running while their object is
/// inactive; they end with their component.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _scratch = new();
    private float _now;
    private int _frame;

    public int count => _running.Count;

    internal void Start(Routine r)
    {
        r.Step();
        Schedule(r);
    }

    private void Schedule(Routine r)
    {
        if (r.isDone) return;
        if (r.waitingOn is WaitForSeconds w) r.resumeAtGameTime = _now + w.seconds;
        r.yieldedFrame = _frame;
        if (!_running.Contains(r)) _running.Add(r);
    }

    /// <summary>Step 4: resumes routines waiting for the next frame, a finished task or an elapsed wait.</summary>
    internal void ResumeFrame(float gameTime, int frame)
    {
        _now = gameTime;
        _frame = frame;
        ResumeWhere(gameTime, endOfFrame: false);
    }

    /// <summary>Step 9: resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => ResumeWhere(_now, endOfFrame: true);

    /// <summary>
    /// The frame whose steps are running, so yields made during it are told apart, and its game time, so a
    /// wait asked for during the frame's steps counts from this frame rather than the previous one.
    /// </summary>
    internal void BeginFrame(int frame, float gameTime)
    {
        _frame = frame;
        _now = gameTime;
    }

    private void ResumeWhere(float gameTime, bool endOfFrame)
    {
        if (_running.Count == 0) return;
        // Resume from a snapshot: a routine resumed now that yields again waits for the next such point.
        _scratch.Clear();
        foreach (var r in _running)
        {
            if (r.isDone) continue;
            bool ready = r.waitingOn switch
            {
                WaitForEndOfFrame => endOfFrame,
                WaitForTask t => !endOfFrame && t.task.IsCompleted,
                WaitForSeconds => !endOfFrame && gameTime >= r.resumeAtGameTime,
                _ => !endOfFrame,
            };
            // A routine that yielded during this frame's steps waits at least until the next frame.
            if (ready && !endOfFrame && r.yieldedFrame >= _frame) ready = r.waitingOn is WaitForTask;
            if (ready) _scratch.Add(r);
        }
        for (int i = 0; i < _scratch.Count; i++)
        {
            var r = _scratch[i];
            if (r.isDone) continue;
            r.Step();
            r.yieldedFrame = _frame;
            if (!r.isDone && r.waitingOn is WaitForSeconds w) r.resumeAtGameTime = _now + w.seconds;
        }
        _scratch.Clear();
        _running.RemoveAll(static r => r.isDone);
    }
}
