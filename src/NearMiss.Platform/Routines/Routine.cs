using System.Collections;

namespace NearMiss.Platform;

/// <summary>Waits until the end of the current frame (after the GUI pass).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until a task completes; the routine resumes on the main thread in the next frame's routine step.</summary>
public sealed class WaitForTask
{
    public WaitForTask(Task task) { this.task = task; }
    public Task task { get; }
}

/// <summary>Waits this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public float seconds { get; }
}

/// <summary>A stepped routine belonging to a component: an enumerator resumed by the engine as its yields ask.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        _stack.Push(body);
    }

    public Component owner { get; }
    public bool isDone { get; private set; }

    internal object? waitingOn;
    internal float resumeAtGameTime;
    internal int yieldedFrame;

    public void Stop() => isDone = true;

    /// <summary>Runs the routine until its next yield; returns what it yielded (null for next frame).</summary>
    internal void Step()
    {
        while (!isDone)
        {
            if (owner.isDestroyed) { isDone = true; return; }
            var top = _stack.Peek();
            bool more;
            more = top.MoveNext();
            if (isDone) return;
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0) { isDone = true; return; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { _stack.Push(nested); continue; }
            waitingOn = y;
            return;
        }
    }
}
