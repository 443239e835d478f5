using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// Draws tyre marks as strips of quads kept in a ring: the newest mark overwrites the oldest once the ring is
/// full, so the mesh never grows. A mark joined to a previous one adds the quad between them; a mark that starts
/// a strip draws nothing by itself. Marks are given in world space, so the builder's object stays at the origin.
/// All storage is made up front: laying marks allocates nothing.
/// <code>
/// int last = -1;
/// last = marks.AddSkidMark(wheelPos, Vector3.UnitY, 0.2f, last);   // once per step while skidding
/// marks.Rebuild();                                                  // pushes the changes to the drawn mesh
/// </code>
/// </summary>
public sealed class SkidMarks : Component
{
    public const int DefaultCapacity = 128;
    public const float DefaultWidth = 0.18f;
    public const float DefaultLift = 0.02f;
    public const float DefaultMinSpacing = 0.25f;

    private struct Mark
    {
        public Vector3 position;
        public Vector3 normal;
        public float intensity;
        public Vector3 left, right;
        /// <summary>The mark's edge points are known (it was joined, or something joined it).</summary>
        public bool hasEdges;
    }

    /// <summary>How many marks the ring holds.</summary>
    public int capacity { get; private set; } = DefaultCapacity;
    public float markWidth = DefaultWidth;
    public float groundOffset = DefaultLift;
    public float minDistance = DefaultMinSpacing;
    /// <summary>
    /// How faint the oldest mark of a full ring is drawn, as a share of its intensity (1: no fade). The newest
    /// half of the ring is drawn at full intensity and the older half fades toward this, so a strip's tail
    /// thins out instead of vanishing all at once when the ring overwrites it.
    /// </summary>
    public float tailFade = 1f;

    private Mark[]? _marks;
    private Vector3[] _vertices = null!;
    private Color[] _colors = null!;
    private int _next;
    private int _count;
    private bool _changed;
    private Mesh _mesh = null!;

    /// <summary>The drawn mesh (four vertices a mark, one quad for each joined mark).</summary>
    public Mesh mesh => _mesh;
    /// <summary>Marks held now (at most <see cref="capacity"/>).</summary>
    public int markCount => _count;
    /// <summary>Marks that joined a previous one since the last clear, for tests and reports.</summary>
    public int segmentsLaid { get; private set; }

    /// <summary>Sets the ring size before the component wakes (the default is 128).</summary>
    public void Configure(int ringSize)
    {
        if (ringSize < 1) throw new ArgumentOutOfRangeException(nameof(ringSize), "a ring needs at least one mark");
        capacity = ringSize;
        if (_marks != null) Allocate();
    }

    protected internal override void Awake()
    {
        if (_marks == null) Allocate();
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        filter.mesh = _mesh;
    }

    private void Allocate()
    {
        int n = capacity;
        _marks = new Mark[n];
        _vertices = new Vector3[n * 4];
        _colors = new Color[n * 4];
        var indices = new ushort[n * 6];
        for (int i = 0; i < n; i++)
        {
            int v = i * 4, k = i * 6;
            // Quad from the previous mark's edge (v, v+1) to this mark's edge (v+2, v+3).
            indices[k] = (ushort)v; indices[k + 1] = (ushort)(v + 2); indices[k + 2] = (ushort)(v + 1);
            indices[k + 3] = (ushort)(v + 1); indices[k + 4] = (ushort)(v + 2); indices[k + 5] = (ushort)(v + 3);
        }
        var normals = new Vector3[n * 4];
        Array.Fill(normals, Vector3.UnitY);
        _mesh ??= new Mesh("skidmarks");
        _mesh.Set(new Vector3[n * 4], indices, normals, null, new Color[n * 4]);
        _next = 0;
        _count = 0;
        _changed = false;
    }

    /// <summary>
    /// Adds a mark and returns its index. <paramref name="lastIndex"/> −1 starts a strip; otherwise the new mark
    /// is joined to that mark by a quad. A mark closer than <see cref="minDistance"/> to the previous one is not
    /// added (the previous index comes back, so the strip stays open there). A negative intensity adds nothing
    /// and returns −1; an intensity above 1 counts as 1.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity < 0f) return -1;
        if (intensity > 1f) intensity = 1f;
        if (_marks == null) Allocate();
        var marks = _marks!;
        bool joined = lastIndex >= 0 && lastIndex < capacity;
        if (joined)
        {
            float min = minDistance * minDistance;
            if (Vector3.DistanceSquared(pos, marks[lastIndex].position) < min) return lastIndex;
        }

        int index = _next;
        ref var mark = ref marks[index];
        mark.position = pos;
        mark.normal = normal;
        mark.intensity = intensity;
        mark.hasEdges = false;
        int v = index * 4;
        // A strip start draws nothing: its quad collapses to a point until a later mark replaces it.
        _vertices[v] = _vertices[v + 1] = _vertices[v + 2] = _vertices[v + 3] = Vector3.Zero;
        _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = default;

        if (joined)
        {
            ref var prev = ref marks[lastIndex];
            var lifted = pos + normal * groundOffset;
            var along = pos - prev.position;
            var side = Vector3.Cross(along, normal);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (markWidth * 0.5f) : Vector3.UnitX * (markWidth * 0.5f);
            mark.left = lifted + side;
            mark.right = lifted - side;
            mark.hasEdges = true;
            if (!prev.hasEdges)
            {
                var prevLifted = prev.position + prev.normal * groundOffset;
                prev.left = prevLifted + side;
                prev.right = prevLifted - side;
                prev.hasEdges = true;
            }
            _vertices[v] = prev.left;
            _vertices[v + 1] = prev.right;
            _vertices[v + 2] = mark.left;
            _vertices[v + 3] = mark.right;
            var a = new Color(0, 0, 0, prev.intensity);
            var b = new Color(0, 0, 0, intensity);
            _colors[v] = a; _colors[v + 1] = a;
            _colors[v + 2] = b; _colors[v + 3] = b;
            _changed = true;
            segmentsLaid++;
        }

        _next = (_next + 1) % capacity;
        if (_count < capacity) _count++;
        return index;
    }

    /// <summary>Forgets every mark. The drawn mesh keeps its picture until the next rebuild after an addition.</summary>
    public void Clear()
    {
        if (_marks == null) return;
        Array.Clear(_marks);
        Array.Clear(_vertices);
        Array.Clear(_colors);
        _next = 0;
        _count = 0;
        _changed = false;
        segmentsLaid = 0;
    }

    /// <summary>Pushes the marks to the drawn mesh if anything changed since the last rebuild.</summary>
    public void Rebuild()
    {
        if (!_changed) return;
        _changed = false;
        Array.Copy(_vertices, _mesh.vertices!, _vertices.Length);
        var drawn = _mesh.colors!;
        Array.Copy(_colors, drawn, _colors.Length);
        if (tailFade < 1f) FadeTail(drawn);
        _mesh.MarkChanged();
        rebuilds++;
    }

    /// <summary>Scales the drawn alpha of the older half of the ring toward <see cref="tailFade"/>.</summary>
    private void FadeTail(Color[] drawn)
    {
        int n = capacity, half = n / 2;
        for (int i = 0; i < n; i++)
        {
            // Age 0 is the newest mark, n − 1 the oldest.
            int age = (_next - 1 - i + 2 * n) % n;
            if (age < half) continue;
            float share = 1f - (1f - tailFade) * (age - half + 1) / (n - half);
            int v = i * 4;
            for (int k = 0; k < 4; k++) drawn[v + k].a = _colors[v + k].a * share;
        }
    }

    /// <summary>Rebuilds that pushed a change to the drawn mesh.</summary>
    public int rebuilds { get; private set; }

    /// <summary>The four corners of a mark's quad in the data not yet pushed (for tests).</summary>
    public ReadOnlySpan<Vector3> QuadOf(int index) => _vertices.AsSpan(index * 4, 4);
    public Color ColorOf(int index) => _colors[index * 4 + 2];
    /// <summary>A mark's colour as last pushed to the drawn mesh (the tail's fade included).</summary>
    public Color DrawnColorOf(int index) => _mesh.colors![index * 4 + 2];
}
