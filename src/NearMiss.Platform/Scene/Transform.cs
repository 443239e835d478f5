/*
 * Keeps the tree of scene objects and turns local poses into world ones. Setters write local
 * values and call MarkDirty, which flags the subtree; the next read of a world value runs
 * Recalculate, which asks the parent first and so brings the ancestors up to date on the way.
 * Setting a world position or rotation converts it to a local one through the parent. SetParent
 * keeps _parent, the child lists and the engine's roots in step, then refreshes the active state.
 */
using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are derived
/// lazily from the local ones and cached until the transform or one of its ancestors changes.
/// </summary>
public sealed class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// A clean transform has only clean ancestors, because Recalculate reads the parent's world
    /// values; hence everything below a dirty transform is dirty too.
    /// </summary>
    private bool _dirty = true;

    internal Transform(SceneObject owner) { sceneObject = owner; }

    public SceneObject sceneObject { get; }
    public string name => sceneObject.name;
    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// The live list, not a copy: reparenting or reordering while a foreach runs over it makes the
    /// enumeration throw.
    /// </summary>
    internal List<Transform> children => _children;

    /// <summary>Counts every change of this transform or its ancestors; renderers use it to skip work.</summary>
    public int version { get; private set; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// Only the quaternion is stored; the angles are computed from it on each read.
    /// </summary>
    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => localRotation = MathX.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { if (_dirty) Recalculate(); return _localToWorld; }
    }

    /// <summary>
    /// Inverted anew on each read, unlike the cached forward matrix, so keep the result when
    /// converting many points.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            // With an unrotated, unscaled parent at (10, 0, 0), a world value of (12, 0, 0) is
            // stored as the local (2, 0, 0).
            if (_parent == null) localPosition = value;
            else localPosition = Vector3.Transform(value, _parent.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        get { if (_dirty) Recalculate(); return _worldRotation; }
        set
        {
            // Concatenate applies its first argument first: the world rotation, then the undoing
            // of the parent's. Recalculate does the reverse.
            if (_parent == null) localRotation = value;
            else localRotation = Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation)));
        }
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Sets local position and rotation at once.</summary>
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Writes the fields directly, so the subtree is marked once and version rises by one, not
        // two.
        _localPosition = p; _localRotation = r; MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    /// <summary>
    /// Uses the rotation alone, so position and scale have no effect and the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Moves this transform under <paramref name="newParent"/> (none: a root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // The walk starts at newParent itself, so parenting a transform to itself throws as well,
        // before anything has changed.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");
        Vector3 wp = default; Quaternion wr = default; 
        // Must be read while the old parent is still in place. Scale is not carried over: the
        // local scale stays, so world size follows the new parent.
        if (worldPositionStays) { wp = position; wr = rotation; }
        var engine = sceneObject.engine;
        engine.ui.NoteHierarchyChange(sceneObject, _parent, newParent);
        if (_parent != null) _parent._children.Remove(this);
        else engine.RemoveRoot(sceneObject);
        _parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        else engine.AddRoot(sceneObject);
        MarkDirty();
        if (worldPositionStays) { position = wp; rotation = wr; }
        // Reads the new parent's active state, so it has to follow the relinking; hooks it
        // triggers then see the final pose.
        sceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Sets this transform's place among its siblings (UI draws later siblings on top).</summary>
    public void SetSiblingIndex(int index)
    {
        // Roots have no sibling list here, so the call does nothing for them.
        var list = _parent != null ? _parent._children : null;
        if (list == null) return;
        sceneObject.engine.ui.NoteHierarchyChange(sceneObject, _parent, _parent);
        list.Remove(this);
        // Clamped after the removal, when the list is one shorter: with three children,
        // int.MaxValue becomes 2, the last place.
        list.Insert(System.Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name; "a/b" walks a path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Looks at direct children only, and the first of several with the same name wins.
            foreach (var c in t._children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant with this name at any depth, depth first.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        version++;
        // The descendants are already dirty, so the walk can stop.
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void Recalculate()
    {
        // Row vectors apply the leftmost factor first: scale, rotation, translation, then the
        // parent. A local x of 1 under a parent at x 10 with scale 2 lands at 12.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Concatenate(_localRotation, _parent.rotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
    }
}
