using System.Collections;

namespace NearMiss.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks at fixed moments of the frame:
/// <see cref="Awake"/> once when created (first time its object is active), <see cref="Start"/> once before its
/// first frame, <see cref="Update"/> and <see cref="LateUpdate"/> every frame while enabled and active,
/// trigger enter/leave from the physics step, <see cref="OnGUI"/> in the GUI pass, and <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal ComponentStage _stage = ComponentStage.Added;
    internal List<Routine>? _routines;
    internal int _registryIndex = -1;
    /// <summary>Place in the engine's list of every component, or −1.</summary>
    internal int _allIndex = -1;
    /// <summary>When the component joined the engine and when it woke (engine-wide counters): the orders of the frame steps.</summary>
    internal long _joinOrder, _awakeOrder;
    /// <summary>Its enabled hook has run and its disabled hook not since: it takes part in the frame steps.</summary>
    internal bool _live;
    /// <summary>The per-frame hooks its type overrides.</summary>
    internal HookTable.Hooks _hooks;

    public SceneObject sceneObject { get; internal set; } = null!;
    public Transform transform => sceneObject.transform;
    public Engine engine => sceneObject.engine;
    public string name => sceneObject.name;
    public ComponentStage stage => _stage;
    public bool isDestroyed => _stage == ComponentStage.Destroyed;

    // Shortcuts to the engine's services, in the spirit of the game's own code.
    protected GameTime time => sceneObject.engine.time;
    protected InputState input => sceneObject.engine.input;
    protected Logger log => sceneObject.engine.log;

    /// <summary>An enabled component on an active object takes part in the frame steps.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_stage == ComponentStage.Destroyed || _stage == ComponentStage.Added) return;
            if (!sceneObject.activeInHierarchy) return;
            if (value) engine.GoLive(this); else engine.GoIdle(this);
        }
    }

    /// <summary>Enabled, on an active object, and alive.</summary>
    public bool isActiveAndEnabled => _enabled && _stage != ComponentStage.Destroyed && sceneObject.activeInHierarchy;

    internal void MoveTo(ComponentStage next)
    {
        if (!ComponentStageRules.CanMove(_stage, next))
            throw new InvalidOperationException($"{GetType().Name} on '{sceneObject?.name}': cannot move from {_stage} to {next}.");
        _stage = next;
    }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => sceneObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentsInChildren<T>(includeInactive);

    // ---- Lifecycle hooks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(BoxCollider other) { }
    protected internal virtual void OnTriggerExit(BoxCollider other) { }
    protected internal virtual void OnGUI(Gui gui) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- Stepped routines ----

    /// <summary>
    /// Runs <paramref name="body"/> at once up to its first yield, then resumes it as its yields say:
    /// null (next frame), <see cref="WaitForEndOfFrame"/>, <see cref="WaitForTask"/>, <see cref="WaitForSeconds"/>
    /// or another enumerator (runs it to its end first). The routine ends with this component.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        _routines ??= new List<Routine>();
        // Drop the finished ones, so a component that starts many short routines does not keep them all.
        _routines.RemoveAll(static done => done.isDone);
        _routines.Add(r);
        engine.routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines()
    {
        if (_routines == null) return;
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        _stage = ComponentStage.Added;
        _routines = null;
        _registryIndex = -1;
        _live = false;
        sceneObject = null!;
        OnShallowCloned();
    }

    /// <summary>A field-by-field copy was just made of this component: drop what must not be shared with the original.</summary>
    internal virtual void OnShallowCloned() { }

    /// <summary>A removed component kept for reuse starts over as if new: enabled, not yet created, on no object.</summary>
    internal void ResetForReuse()
    {
        _enabled = true;
        _stage = ComponentStage.Added;
        _routines?.Clear();
        _registryIndex = -1;
        _live = false;
        sceneObject = null!;
    }

    public override string ToString() => $"{GetType().Name} on '{sceneObject?.name}'";
}
