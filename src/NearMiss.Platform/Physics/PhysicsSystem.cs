namespace NearMiss.Platform;

/// <summary>
/// The physics step of the frame: rigid bodies, then the trigger pass. Colliders register here; the road's
/// streaming adds bodies and the trigger pass on top of this.
/// </summary>
public sealed class PhysicsSystem
{
    private readonly Engine _engine;
    internal readonly List<BoxCollider> _colliders = new();

    internal PhysicsSystem(Engine engine) { _engine = engine; }

    public IReadOnlyList<BoxCollider> colliders => _colliders;

    internal void Register(Component c) { if (c is BoxCollider b) _colliders.Add(b); }
    internal void Unregister(Component c) { if (c is BoxCollider b) _colliders.Remove(b); }

    /// <summary>Step 5 of the frame.</summary>
    internal void Step(float deltaTime)
    {
        _ = _engine;
        _ = deltaTime;
    }
}
