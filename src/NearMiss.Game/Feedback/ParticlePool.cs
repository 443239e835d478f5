using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// A fixed pool of small world-space particles drawn as one mesh: each particle is two crossed quads that fly,
/// fall under gravity, shrink and fade over its life. All storage is made when the pool wakes; emitting and
/// moving particles allocate nothing, and a full pool reuses its oldest particle. Its jitter comes from its own
/// random source, so effects never draw from the random source the run's rules use.
/// </summary>
public sealed class ParticlePool : Component
{
    public const int DefaultCapacity = 96;
    private const int VertsEach = 8, IndicesEach = 12;

    private struct Particle
    {
        public Vector3 position, velocity;
        public float life, age, size;
        public Color color;
    }

    /// <summary>Metres per second squared particles fall at (dust floats: set lower).</summary>
    public float gravity = 12f;
    /// <summary>How many particles the pool holds (set before it wakes).</summary>
    public int capacity = DefaultCapacity;

    private Particle[] _particles = Array.Empty<Particle>();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private Mesh _mesh = null!;
    private Random _jitter = new(1);
    private int _next;
    private int _alive;
    private bool _dirty;

    /// <summary>Particles flying now.</summary>
    public int alive => _alive;
    /// <summary>Particles emitted since the pool woke, for reports and tests.</summary>
    public int emitted { get; private set; }
    public Mesh mesh => _mesh;

    /// <summary>Seeds the jitter (the game's seed keeps effects the same in every playback).</summary>
    public void Seed(int seed) => _jitter = new Random(seed);

    protected override void Awake()
    {
        int n = Math.Max(1, capacity);
        _particles = new Particle[n];
        _vertices = new Vector3[n * VertsEach];
        _colors = new Color[n * VertsEach];
        var indices = new ushort[n * IndicesEach];
        for (int i = 0; i < n; i++)
        {
            int v = i * VertsEach, k = i * IndicesEach;
            for (int q = 0; q < 2; q++)
            {
                int a = v + q * 4, j = k + q * 6;
                indices[j] = (ushort)a; indices[j + 1] = (ushort)(a + 1); indices[j + 2] = (ushort)(a + 2);
                indices[j + 3] = (ushort)a; indices[j + 4] = (ushort)(a + 2); indices[j + 5] = (ushort)(a + 3);
            }
        }
        var normals = new Vector3[n * VertsEach];
        Array.Fill(normals, Vector3.UnitY);
        _mesh = new Mesh("particles");
        _mesh.Set(new Vector3[n * VertsEach], indices, normals, null, new Color[n * VertsEach]);
        var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        filter.mesh = _mesh;
    }

    /// <summary>
    /// Throws <paramref name="count"/> particles from <paramref name="at"/>: each along <paramref name="velocity"/>
    /// with up to <paramref name="spread"/> m/s of random scatter, <paramref name="size"/> metres across (±30 %),
    /// living <paramref name="life"/> seconds (±30 %), coloured between <paramref name="a"/> and <paramref name="b"/>.
    /// </summary>
    public void Emit(Vector3 at, int count, Vector3 velocity, float spread, float size, float life, Color a, Color b)
    {
        if (_particles.Length == 0 || count <= 0) return;
        var rnd = _jitter;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref _particles[_next];
            if (!(p.age < p.life)) _alive++;
            _next = (_next + 1) % _particles.Length;
            var scatter = new Vector3(Signed(rnd), Signed(rnd), Signed(rnd)) * spread;
            p.position = at;
            p.velocity = velocity + scatter;
            p.age = 0f;
            p.life = life * (0.7f + 0.6f * (float)rnd.NextDouble());
            p.size = size * (0.7f + 0.6f * (float)rnd.NextDouble());
            p.color = Color.Lerp(a, b, (float)rnd.NextDouble());
            emitted++;
        }
        _dirty = true;
    }

    private static float Signed(Random rnd) => (float)rnd.NextDouble() * 2f - 1f;

    /// <summary>Ends every particle at once (a new run starts clean).</summary>
    public void Clear()
    {
        for (int i = 0; i < _particles.Length; i++) _particles[i].age = _particles[i].life;
        _alive = 0;
        _dirty = true;
    }

    protected override void LateUpdate()
    {
        if (_alive == 0 && !_dirty) return;
        Step(time.deltaTime);
    }

    /// <summary>Moves, ages and redraws every particle by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        int alive = 0;
        var anchor = Vector3.Zero;
        bool anchored = false;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            int v = i * VertsEach;
            if (p.age < p.life)
            {
                p.age += dt;
                p.velocity.Y -= gravity * dt;
                p.position += p.velocity * dt;
                // Debris skids along the road instead of sinking into it.
                if (p.position.Y < 0.05f) { p.position.Y = 0.05f; p.velocity *= 0.6f; p.velocity.Y = MathF.Abs(p.velocity.Y) * 0.3f; }
            }
            if (p.age < p.life)
            {
                alive++;
                float t = p.age / p.life;
                float h = p.size * 0.5f * (1f - 0.6f * t);
                var c = p.color.WithAlpha(p.color.a * (1f - t));
                var o = p.position;
                _vertices[v] = o + new Vector3(-h, -h, 0); _vertices[v + 1] = o + new Vector3(-h, h, 0);
                _vertices[v + 2] = o + new Vector3(h, h, 0); _vertices[v + 3] = o + new Vector3(h, -h, 0);
                _vertices[v + 4] = o + new Vector3(0, -h, -h); _vertices[v + 5] = o + new Vector3(0, h, -h);
                _vertices[v + 6] = o + new Vector3(0, h, h); _vertices[v + 7] = o + new Vector3(0, -h, h);
                for (int k = 0; k < VertsEach; k++) _colors[v + k] = c;
                if (!anchored) { anchor = o; anchored = true; }
            }
            else
            {
                // A spent particle folds to a point on a live one, so the mesh's bounds stay around the effect.
                for (int k = 0; k < VertsEach; k++) { _vertices[v + k] = p.position; _colors[v + k] = default; }
            }
        }
        if (anchored)
        {
            for (int i = 0; i < _particles.Length; i++)
            {
                ref var p = ref _particles[i];
                if (p.age < p.life) continue;
                p.position = anchor;
                int v = i * VertsEach;
                for (int k = 0; k < VertsEach; k++) _vertices[v + k] = anchor;
            }
        }
        _alive = alive;
        _dirty = false;
        Array.Copy(_vertices, _mesh.vertices!, _vertices.Length);
        Array.Copy(_colors, _mesh.colors!, _colors.Length);
        _mesh.MarkChanged();
    }
}
