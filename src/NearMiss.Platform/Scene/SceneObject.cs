namespace NearMiss.Platform;

/// <summary>A named node of the scene: a transform, its children and its components.</summary>
public sealed class SceneObject
{
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    internal readonly List<Component> _components = new();
    internal bool _markedForDestroy;
    /// <summary>Part of the UI (it has, or had, a UI component, or sits under an element that does).</summary>
    internal bool _uiElement;

    internal SceneObject(Engine engine, string name)
    {
        this.engine = engine;
        this.name = name;
        transform = new Transform(this);
    }

    public string name { get; set; }
    public Engine engine { get; }
    public Transform transform { get; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool isDestroyed { get; internal set; }
    public IReadOnlyList<Component> components => _components;

    /// <summary>
    /// Adds a new component of kind T. Rigid bodies removed earlier are reused for it (a reference kept to a
    /// removed rigid body may then see the new one: keep none).
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(engine.recycler.Take<T>() ?? new T());

    public Component AddComponent(Component c)
    {
        if (isDestroyed) throw new InvalidOperationException($"'{name}' is destroyed.");
        c.sceneObject = this;
        _components.Add(c);
        engine.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Components of type T on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in transform.children)
            child.sceneObject.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>Removes a component at once (its destroyed hook runs if it was created).</summary>
    public void RemoveComponent(Component c)
    {
        if (c.sceneObject != this || c.isDestroyed) return;
        engine.DestroyComponent(c);
        _components.Remove(c);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var p = transform.parent;
        bool now = _activeSelf && (p == null || p.sceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Components first (created/enabled hooks), then the children follow.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.isDestroyed) continue;
            if (now) engine.OnComponentActivated(c);
            else if (c.enabled && c._stage != ComponentStage.Added) engine.GoIdle(c);
        }
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].sceneObject.RefreshActiveInHierarchy();
    }

    public override string ToString() => name;
}
