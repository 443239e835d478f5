namespace NearMiss.Platform;

/// <summary>
/// The running scene and the services it reaches: time, input, logging, preferences, device, HTTP, the SDKs,
/// render settings, UI and audio registries. A host (headless or windowed) owns one and drives its frame.
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> _roots = new();
    // Each frame step walks only the components that take part in it now (enabled, on an active object), in the
    // order they joined the engine; the started hook goes in the order they woke.
    private static readonly Func<Component, long> JoinOrder = static c => c._joinOrder;
    private static readonly Func<Component, long> AwakeOrder = static c => c._awakeOrder;
    private readonly LiveComponents _updaters = new(JoinOrder);
    private readonly LiveComponents _lateUpdaters = new(JoinOrder);
    private readonly LiveComponents _pausedUpdaters = new(JoinOrder);
    private readonly LiveComponents _pausedLateUpdaters = new(JoinOrder);
    private readonly LiveComponents _guiDrawers = new(JoinOrder);
    private readonly LiveComponents _pendingStart = new(AwakeOrder);
    private long _joined, _woken;
    /// <summary>Every component in the order it joined; a destroyed one leaves a null until the list is next compacted.</summary>
    private readonly List<Component?> _allComponents = new();
    private int _allHoles;
    private readonly List<Component> _pendingAwake = new();
    private readonly List<SceneObject> _destroyQueue = new();
    internal readonly ComponentRecycler recycler = new();
    private int _buildDepth;

    public Engine(EngineServices services)
    {
        log = services.log;
        clock = services.clock;
        prefs = services.prefs;
        device = services.device;
        http = services.http;
        random = services.random;
        time = new GameTime(clock);
        input = new InputState(this);
        ui = new UISystem(this);
        gui = new Gui();
        physics = new PhysicsSystem(this);
        ads = services.ads ?? new SimulatedAdvertising(this, new AdvertisingSettings());
        analytics = services.analytics ?? new SimulatedAnalytics(log);
        social = services.social ?? new SimulatedSocial(log);
        audio = new AudioRegistry();
        rendering = new RenderRegistry();
        // Crashed cars get rigid bodies and keep them while they wait in the pool: keep a reserve so the crashes
        // of a run do not make them (at most one per pooled car is ever out at once).
        recycler.Reserve<Rigidbody>(RigidBodyWorld.ComponentReserve);
    }

    public GameTime time { get; }
    public InputState input { get; }
    public Logger log { get; }
    public IClock clock { get; }
    public Preferences prefs { get; }
    public IDevice device { get; }
    public IHttpService http { get; }
    public Random random { get; }
    public UISystem ui { get; }
    public Gui gui { get; }
    public PhysicsSystem physics { get; }
    public IAdvertising ads { get; }
    public IAnalytics analytics { get; }
    public ISocialSdk social { get; }
    public AudioRegistry audio { get; }
    public RenderRegistry rendering { get; }
    public RenderSettings renderSettings { get; } = new();
    /// <summary>
    /// What the game built on this engine keeps for itself (its rules' state, pools and random streams): one game
    /// per engine, so many games can run side by side in one process. The platform never reads it.
    /// </summary>
    public object? context { get; set; }
    public ShaderGlobals shaderGlobals { get; } = new();
    public RoutineScheduler routines { get; } = new();
    /// <summary>The window's mode, size and vsync; the window host puts its own here, otherwise requests are only recorded.</summary>
    public IDisplaySettings display { get; set; } = new HeadlessDisplay();

    /// <summary>
    /// Pauses the game from the next frame on (see <see cref="GameTime.paused"/>): game time stands still (scaled
    /// frame time 0), physics does not step, only components marked <see cref="RunsWhilePausedAttribute"/> get
    /// their per-frame hooks, and the audio backend holds every sound at once. Input, the UI, the GUI pass and
    /// routines go on; unscaled time keeps running for the UI's animations.
    /// </summary>
    public bool paused
    {
        get => time.pauseRequested;
        set
        {
            time.pauseRequested = value;
            audio.paused = value;
        }
    }

    /// <summary>Whether the window has the input focus (hosts report changes; a change is an application pause or resume).</summary>
    public bool focused { get; private set; } = true;

    /// <summary>The host saw the window gain or lose the focus: components hear it as an application pause or resume.</summary>
    internal void SetFocused(bool value)
    {
        if (value == focused) return;
        focused = value;
        SendApplicationPause(!value);
    }

    /// <summary>Set by a host when the player asks to quit (window closed, frame limit reached), or by a signal from another thread.</summary>
    public bool quitRequested => _quitRequested;
    public void Quit() => _quitRequested = true;
    private volatile bool _quitRequested;

    public IReadOnlyList<SceneObject> roots => _roots;

    // ---------------------------------------------------------------- objects

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        _roots.Add(o);
        if (parent != null) o.transform.SetParent(parent, false);
        return o;
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>
    /// While a build scope is open, components' created hooks wait, so that a scene assembled in code
    /// has all its references set before any component runs. Scopes nest; the outermost one ends the wait.
    /// </summary>
    public BuildScope BeginBuild() { _buildDepth++; return new BuildScope(this); }

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Created hooks in the order the components were added; a hook may add more.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (c._stage == ComponentStage.Added && c.sceneObject.activeInHierarchy) RunAwake(c);
        }
        _pendingAwake.Clear();
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly Engine _engine;
        internal BuildScope(Engine e) { _engine = e; }
        public void Dispose() => _engine.EndBuild();
    }

    /// <summary>Clones a whole tree, components and field values included; the clone is named template name + "(Clone)".</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        using (BeginBuild())
        {
            var clone = SceneCloner.Clone(this, template, parent);
            clone.name = template.name + "(Clone)";
            return clone;
        }
    }

    /// <summary>Marks an object to be destroyed at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.isDestroyed || o._markedForDestroy) return;
        o._markedForDestroy = true;
        _destroyQueue.Add(o);
    }

    /// <summary>Destroys an object and its descendants at once.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        if (o.isDestroyed) return;
        ui.NoteHierarchyChange(o, o.transform.parent, null);
        var kids = o.transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyImmediate(kids[i].sceneObject);
        for (int i = o._components.Count - 1; i >= 0; i--) DestroyComponent(o._components[i]);
        o._components.Clear();
        var p = o.transform.parent;
        if (p != null) p.children.Remove(o.transform);
        else _roots.Remove(o);
        o.isDestroyed = true;
    }

    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var c in _allComponents)
            if (c is T t && !c.isDestroyed && c.sceneObject.activeInHierarchy) return t;
        return null;
    }

    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.name == name && r.activeInHierarchy) return r;
            var t = r.transform.FindDeep(name);
            if (t != null && t.sceneObject.activeInHierarchy) return t.sceneObject;
        }
        return null;
    }

    // ---------------------------------------------------------------- lifecycle

    internal void OnComponentAdded(Component c)
    {
        c._allIndex = _allComponents.Count;
        _allComponents.Add(c);
        c._joinOrder = ++_joined;
        c._hooks = HookTable.Of(c.GetType());
        ReserveLive(c._hooks);
        ui.Register(c);
        rendering.Register(c);
        audio.Register(c);
        physics.Register(c);
        if (_buildDepth > 0 || !c.sceneObject.activeInHierarchy) { _pendingAwake.Add(c); return; }
        RunAwake(c);
    }

    internal void OnComponentActivated(Component c)
    {
        if (c._stage == ComponentStage.Added)
        {
            if (_buildDepth > 0) { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); return; }
            RunAwake(c);
        }
        else if (c.enabled) GoLive(c);
    }

    private void RunAwake(Component c)
    {
        c.MoveTo(ComponentStage.Created);
        c._awakeOrder = ++_woken;
        c.Awake();
        if (c.isDestroyed) return;
        if (c.enabled && c.sceneObject.activeInHierarchy) GoLive(c);
    }

    /// <summary>
    /// A created component becomes enabled on an active object: it joins the lists of the frame steps it takes
    /// part in (and of the renderers, colliders and bodies), then hears its enabled hook.
    /// </summary>
    internal void GoLive(Component c)
    {
        if (!c._live) SetLive(c, true);
        c.OnEnable();
    }

    /// <summary>A live component is disabled, deactivated or destroyed: it leaves those lists, then hears its disabled hook.</summary>
    internal void GoIdle(Component c)
    {
        if (c._live) SetLive(c, false);
        c.OnDisable();
    }

    private void SetLive(Component c, bool live)
    {
        c._live = live;
        var k = c._hooks;
        if (k.update) Keep(_updaters, c, live);
        if (k.lateUpdate) Keep(_lateUpdaters, c, live);
        if (k.whilePaused && k.update) Keep(_pausedUpdaters, c, live);
        if (k.whilePaused && k.lateUpdate) Keep(_pausedLateUpdaters, c, live);
        if (k.gui) Keep(_guiDrawers, c, live);
        // Only a created component waits for its started hook; a live one that leaves stops waiting until it is back.
        if (!live || c._stage == ComponentStage.Created) Keep(_pendingStart, c, live);
        if (live)
        {
            rendering.GoLive(c);
            physics.GoLive(c);
        }
        else
        {
            rendering.GoIdle(c);
            physics.GoIdle(c);
        }
    }

    private int _updating, _lateUpdating, _pausedUpdating, _pausedLateUpdating, _drawingGui;

    /// <summary>Room in the lists for every component registered so far that could take part (see <see cref="LiveComponents.Reserve"/>).</summary>
    private void ReserveLive(HookTable.Hooks k)
    {
        if (k.update) _updaters.Reserve(++_updating);
        if (k.lateUpdate) _lateUpdaters.Reserve(++_lateUpdating);
        if (k.whilePaused && k.update) _pausedUpdaters.Reserve(++_pausedUpdating);
        if (k.whilePaused && k.lateUpdate) _pausedLateUpdaters.Reserve(++_pausedLateUpdating);
        if (k.gui) _guiDrawers.Reserve(++_drawingGui);
        // Any of them may wait for its started hook: as much room as the list of all (which grows only now and then).
        _pendingStart.Reserve(_allComponents.Capacity);
    }

    private static void Keep(LiveComponents list, Component c, bool member)
    {
        if (member) list.Add(c); else list.Remove(c);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.isDestroyed) return;
        bool wasCreated = c._stage != ComponentStage.Added;
        if (wasCreated && c.enabled && c.sceneObject.activeInHierarchy) GoIdle(c);
        c.StopAllRoutines();
        c.MoveTo(ComponentStage.Destroyed);
        if (wasCreated) c.OnDestroy();
        rendering.Unregister(c);
        audio.Unregister(c);
        ui.Unregister(c);
        physics.Unregister(c);
        recycler.Leave(c);
        int at = c._allIndex;
        if (at >= 0 && at < _allComponents.Count && _allComponents[at] == c)
        {
            _allComponents[at] = null;
            _allHoles++;
        }
        c._allIndex = -1;
    }

    // ---------------------------------------------------------------- frame steps (called by the host in order)

    /// <summary>Step 2: started hooks of components created since the last frame, if enabled and active.</summary>
    internal void StartPending()
    {
        var list = _pendingStart;
        list.BeginWalk();
        while (list.Next() is Component c)
        {
            list.Remove(c);
            if (c.isDestroyed || c._stage != ComponentStage.Created || !c.isActiveAndEnabled) continue;
            c.MoveTo(ComponentStage.Started);
            c.Start();
        }
    }

    /// <summary>Step 3: the per-frame hook of every started, enabled component on an active object.</summary>
    internal void RunUpdate()
    {
        var list = time.paused ? _pausedUpdaters : _updaters;
        list.BeginWalk();
        while (list.Next() is Component c)
            if (c._stage == ComponentStage.Started && c.isActiveAndEnabled) c.Update();
    }

    /// <summary>Step 6: the late per-frame hook.</summary>
    internal void RunLateUpdate()
    {
        var list = time.paused ? _pausedLateUpdaters : _lateUpdaters;
        list.BeginWalk();
        while (list.Next() is Component c)
            if (c._stage == ComponentStage.Started && c.isActiveAndEnabled) c.LateUpdate();
    }

    /// <summary>Step 8: the immediate-mode GUI pass.</summary>
    internal void RunGui()
    {
        gui.BeginPass(input.screenWidth, input.screenHeight);
        var list = _guiDrawers;
        list.BeginWalk();
        while (list.Next() is Component c)
            if (c._stage == ComponentStage.Started && c.isActiveAndEnabled) c.OnGUI(gui);
    }

    /// <summary>Step 10: destroys what was marked during the frame; reusable components that left become available.</summary>
    internal void DestroyMarked()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
        // The holes left by destroyed components are closed once they make up a quarter of the list.
        if (_allHoles > 64 && _allHoles * 4 > _allComponents.Count) CompactAll();
        // No list of the frame refers to a removed component any more (each left them as it went idle or was destroyed).
        recycler.Settle();
    }

    private void CompactAll()
    {
        int kept = 0;
        for (int i = 0; i < _allComponents.Count; i++)
        {
            var c = _allComponents[i];
            if (c == null) continue;
            c._allIndex = kept;
            _allComponents[kept++] = c;
        }
        _allComponents.RemoveRange(kept, _allComponents.Count - kept);
        _allHoles = 0;
    }

    /// <summary>Tells every live component that the application was paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        for (int i = 0; i < _allComponents.Count; i++)
        {
            var c = _allComponents[i];
            if (c != null && c._stage >= ComponentStage.Created && !c.isDestroyed && c.sceneObject.activeInHierarchy) c.OnApplicationPause(paused);
        }
    }
}
