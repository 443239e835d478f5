using System.Numerics;
using Jitter2.LinearMath;

namespace NearMiss.Platform;

/// <summary>
/// Puts its object under physics: a dynamic box shaped by the object's box collider (a unit cube without one)
/// that falls, collides with the ground, solid static colliders and other bodies, and moves the object.
/// The body joins the simulation at the next physics step after the component is enabled on an active object,
/// and leaves it at once when disabled, deactivated, removed or destroyed (it comes back at rest).
/// Moving the object's transform by hand places the body there (a teleport that keeps its velocity).
/// </summary>
public sealed class Rigidbody : Component, IReusableComponent
{
    private const float DefaultAngularDrag = 0.05f;
    private const float DefaultFriction = 0.6f;

    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = DefaultAngularDrag;
    private float _friction = DefaultFriction;
    private float _bounciness;
    // The motion while the body is outside the simulation; handed to the body when it joins.
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal DynamicBox? _link;
    internal List<PendingPush>? _pushes;

    /// <summary>Mass in kilograms (default 1); values below 1e-6 count as 1e-6.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = value > 1e-6f ? value : 1e-6f;
            if (_link != null && !_isKinematic) _link.body.SetMassInertia(_mass);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_link != null) _link.body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved only by its transform (or its velocity) and pushes dynamic ones.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_link != null) engine.physics.rigid.ApplyMotionType(this, _link);
        }
    }

    /// <summary>Linear drag per second (0: none, the default): velocity shrinks by 1/(1 + drag·dt) each step.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = value > 0f ? value : 0f; if (_link != null) _link.dampingStep = 0f; }
    }

    /// <summary>Angular drag per second (default 0.05), like <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value > 0f ? value : 0f; if (_link != null) _link.dampingStep = 0f; }
    }

    /// <summary>Friction coefficient of the body's contacts (default 0.6).</summary>
    public float friction
    {
        get => _friction;
        set
        {
            _friction = value > 0f ? value : 0f;
            if (_link != null) _link.body.Friction = _friction;
        }
    }

    /// <summary>Restitution of the body's contacts, 0 (no bounce, the default) to 1.</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (_link != null) _link.body.Restitution = _bounciness;
        }
    }

    /// <summary>World velocity, m/s.</summary>
    public Vector3 velocity
    {
        get => _link != null ? (Vector3)_link.body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (_link != null) _link.body.Velocity = value;
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 angularVelocity
    {
        get => _link != null ? (Vector3)_link.body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_link != null) _link.body.AngularVelocity = value;
        }
    }

    /// <summary>Whether the body is in the simulation now.</summary>
    public bool isSimulated => _link != null;

    /// <summary>Whether the body came to rest and the simulation put it to sleep.</summary>
    public bool isSleeping => _link != null && !_link.body.IsActive;

    /// <summary>World position of the body's centre (its box's centre).</summary>
    public Vector3 worldCenterOfMass => _link != null ? (Vector3)_link.body.Position : WorldBox().center;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Push(force, default, false, mode);

    /// <summary>A push at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) =>
        Push(force, position, true, mode);

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: pushes the body along the direction from the blast to the
    /// body's centre, applied at the body's point nearest the blast, with <paramref name="explosionForce"/> scaled down
    /// linearly with that point's distance, to nothing at <paramref name="explosionRadius"/> (a radius of 0 or less
    /// reaches any distance at full strength). <paramref name="upwardsModifier"/> moves the blast that far down
    /// for the direction only, so the body is also thrown up.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var box = _link != null ? engine.physics.rigid.BodyBox(_link) : WorldBox();
        var nearest = box.ClosestPoint(explosionPosition);
        float distance = Vector3.Distance(nearest, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            scale = 1f - distance / explosionRadius;
        }
        var origin = explosionPosition - Vector3.UnitY * upwardsModifier;
        var direction = box.center - origin;
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        Push(direction * (explosionForce * scale), nearest, true, mode);
    }

    private void Push(Vector3 force, Vector3 point, bool atPoint, ForceMode mode)
    {
        // A body outside the simulation for good reasons (disabled, pooled) takes no pushes.
        if (!float.IsFinite(force.X + force.Y + force.Z) || !isActiveAndEnabled) return;
        bool now = mode == ForceMode.Impulse || mode == ForceMode.VelocityChange;
        if (now && _link != null)
        {
            if (_isKinematic) return;
            JVector impulse = mode == ForceMode.VelocityChange ? force * _mass : force;
            if (atPoint)
            {
                JVector at = point;
                _link.body.ApplyImpulse(impulse, at);
            }
            else _link.body.ApplyImpulse(impulse);
            return;
        }
        // Forces act over the next physics step; early impulses wait for the body to join the simulation.
        _pushes ??= new List<PendingPush>();
        _pushes.Add(new PendingPush(force, point, atPoint, mode));
    }

    /// <summary>The box the body is shaped by, where the object is now.</summary>
    internal OrientedBox WorldBox()
    {
        var c = ShapeCollider();
        var m = transform.localToWorldMatrix;
        return c != null ? OrientedBox.FromLocal(m, c.center, c.size) : OrientedBox.FromLocal(m, Vector3.Zero, Vector3.One);
    }

    /// <summary>The object's solid box collider, else its first trigger box, else none.</summary>
    internal BoxCollider? ShapeCollider()
    {
        BoxCollider? trigger = null;
        var list = sceneObject._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not BoxCollider b || b.isDestroyed) continue;
            if (!b.isTrigger) return b;
            trigger ??= b;
        }
        return trigger;
    }

    internal Vector3 storedVelocity => _velocity;
    internal Vector3 storedAngularVelocity => _angularVelocity;

    /// <summary>Back at rest outside the simulation, with no pushes waiting.</summary>
    internal void ClearMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _pushes?.Clear();
    }

    internal void ResetPhysicsState()
    {
        _link = null;
        _pushes?.Clear();
    }

    // A copy must not share the original's body or its list of waiting pushes.
    internal override void OnShallowCloned()
    {
        _link = null;
        _pushes = null;
    }

    void IReusableComponent.PrepareForReuse() => _pushes ??= new List<PendingPush>(4);

    void IReusableComponent.ResetForReuse()
    {
        _mass = 1f;
        _useGravity = true;
        _isKinematic = false;
        _drag = 0f;
        _angularDrag = DefaultAngularDrag;
        _friction = DefaultFriction;
        _bounciness = 0f;
        _link = null;
        ClearMotion(); // keeps the list of pushes for the next life
    }
}
