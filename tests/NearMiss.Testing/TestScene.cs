using System.Collections;
using NearMiss.Platform;

namespace NearMiss.Testing;

/// <summary>An ordered list of "tag:hook@frame" entries that several recorders (and their clones) write to.</summary>
public sealed class Journal
{
    public readonly List<string> entries = new();
    /// <summary>
    /// Polled before each entry is written; one that reports something new has its entry written first, so a
    /// step that calls no component (a body moved by physics, a UI layout) shows where in the frame it happened.
    /// </summary>
    public readonly List<Func<string?>> watches = new();

    public void Add(string entry)
    {
        for (int i = 0; i < watches.Count; i++)
            if (watches[i]() is string seen) entries.Add(seen);
        entries.Add(entry);
    }

    public void Clear() => entries.Clear();
    public int Count(string entry) => entries.FindAll(e => e == entry).Count;
    public int IndexOf(string entry) => entries.IndexOf(entry);
    public override string ToString() => string.Join(", ", entries);
}

/// <summary>Writes every lifecycle hook it receives, with the frame it came in, to its journal.</summary>
public class Recorder : Component
{
    public Journal journal = new();
    public string tag = "r";

    protected void Note(string hook) => journal.Add($"{tag}:{hook}@{engine.time.frameCount}");

    protected internal override void Awake() => Note("awake");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void Start() => Note("start");
    protected internal override void Update() => Note("update");
    protected internal override void LateUpdate() => Note("late");
    protected internal override void OnGUI(Gui gui) => Note("gui");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnTriggerEnter(BoxCollider other) => Note($"enter({other.sceneObject.name})");
    protected internal override void OnTriggerExit(BoxCollider other) => Note($"exit({other.sceneObject.name})");
}

/// <summary>Runs an action from one of its hooks, on one frame.</summary>
public sealed class Hook : Component
{
    public int frame = 1;
    public string when = "update";
    public Action<Hook>? action;

    private void Run(string hook)
    {
        if (hook == when && engine.time.frameCount == frame) action?.Invoke(this);
    }

    protected internal override void Update() => Run("update");
    protected internal override void LateUpdate() => Run("late");
    protected internal override void OnGUI(Gui gui) => Run("gui");

    /// <summary>Starts a routine that waits for the end of frame <see cref="frame"/> and runs the action then.</summary>
    public void RunAtEndOfFrame()
    {
        StartRoutine(AtEnd());
    }

    private IEnumerator AtEnd()
    {
        while (engine.time.frameCount < frame) yield return null;
        yield return WaitForEndOfFrame.Instance;
        action?.Invoke(this);
    }
}

/// <summary>Counts trigger calls without allocating.</summary>
public sealed class TriggerCounter : Component
{
    public int enters, exits;
    protected internal override void OnTriggerEnter(BoxCollider other) => enters++;
    protected internal override void OnTriggerExit(BoxCollider other) => exits++;
}

internal static class TestHosts
{
    /// <summary>A headless host with in-memory services and a quiet log.</summary>
    public static HeadlessHost New(float frameTime = 1f / 60f) => HeadlessHost.Create(seed: 1, fixedDeltaTime: frameTime);

    public static Recorder AddRecorder(this SceneObject o, Journal journal, string tag)
    {
        var r = new Recorder { journal = journal, tag = tag };
        o.AddComponent(r);
        return r;
    }
}
