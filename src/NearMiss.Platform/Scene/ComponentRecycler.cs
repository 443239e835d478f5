namespace NearMiss.Platform;

/// <summary>A component kind whose removed instances the engine keeps and hands out again.</summary>
internal interface IReusableComponent
{
    /// <summary>Back to the state of a new instance (the engine has already reset the common parts).</summary>
    void ResetForReuse();

    /// <summary>Makes what a reserved instance will need in use (lists), so its first use allocates nothing.</summary>
    void PrepareForReuse();
}

/// <summary>
/// Keeps removed components of reusable kinds (rigid bodies: one is added to every crashed car and removed when
/// the car goes back on the road) and hands them to the next <see cref="SceneObject.AddComponent{T}()"/> of
/// their kind, so adding and removing them allocates nothing once warm. A removed component becomes available
/// only after the frame's destroy step, when no engine list refers to it any more; until it is handed out again
/// it stays as it was left (destroyed, on its old object), and is reset to a new one's state when taken.
/// </summary>
internal sealed class ComponentRecycler
{
    private readonly Dictionary<Type, Stack<Component>> _free = new();
    private readonly List<Component> _leaving = new();

    public int freeCount
    {
        get
        {
            int n = 0;
            foreach (var s in _free.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>Called when a component is destroyed: a reusable one waits for the end of the frame.</summary>
    public void Leave(Component c)
    {
        if (c is IReusableComponent) _leaving.Add(c);
    }

    /// <summary>End of the destroy step: the components that left this frame become available.</summary>
    public void Settle()
    {
        for (int i = 0; i < _leaving.Count; i++)
        {
            var c = _leaving[i];
            var type = c.GetType();
            if (!_free.TryGetValue(type, out var stack))
            {
                stack = new Stack<Component>();
                _free[type] = stack;
            }
            stack.Push(c);
        }
        _leaving.Clear();
    }

    /// <summary>Makes <paramref name="count"/> new components ready to be handed out (and room to keep that many).</summary>
    public void Reserve<T>(int count) where T : Component, IReusableComponent, new()
    {
        if (!_free.TryGetValue(typeof(T), out var stack))
        {
            stack = new Stack<Component>(count);
            _free[typeof(T)] = stack;
        }
        if (_leaving.Capacity < count) _leaving.Capacity = count;
        for (int i = 0; i < count; i++)
        {
            var c = new T();
            c.PrepareForReuse();
            stack.Push(c);
        }
    }

    public T? Take<T>() where T : Component
    {
        if (_free.Count == 0 || !_free.TryGetValue(typeof(T), out var stack) || stack.Count == 0) return null;
        var c = stack.Pop();
        c.ResetForReuse();
        ((IReusableComponent)c).ResetForReuse();
        return (T)c;
    }
}
