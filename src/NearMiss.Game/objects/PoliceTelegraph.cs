using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>
/// Shows a fair police car's coming swerve (see <see cref="PoliceSignal"/>): from the moment the car has chosen its
/// side until it has passed the swerve window, the amber indicator on that side blinks and the light bar flashes
/// twice as fast. With reduced motion the indicator glows steadily instead of blinking. Each car makes its own copy
/// of the indicator material when it starts, so one car's signal never shows on another.
/// </summary>
public sealed class PoliceTelegraph : Component
{
    public const string LeftName = "IndicatorLeft", RightName = "IndicatorRight";
    /// <summary>Blinks per second of the indicator.</summary>
    public const float BlinkRate = 3f;
    public Color amberOn = new(1f, 0.62f, 0.05f);
    public float dimLevel = 0.15f;

    private NpcController? _npc;
    private PoliceLightBar? _bar;
    private float _normalCycle;
    private MeshRenderer? _left, _right;
    private Material? _leftLamp, _rightLamp;
    private readonly List<MeshRenderer> _scratch = new();

    /// <summary>The signal is on show now, and the indicator on the side it goes is lit at this moment.</summary>
    public bool showing { get; private set; }
    public bool indicatorLit { get; private set; }
    /// <summary>−1 left, +1 right (world x): the side of the indicator that blinks; 0 when none does.</summary>
    public int indicatorSide { get; private set; }

    protected override void Start()
    {
        for (var t = transform; t != null && _npc == null; t = t.parent) _npc = t.sceneObject.GetComponent<NpcController>();
        _bar = GetComponent<PoliceLightBar>();
        _normalCycle = _bar?.cycleSeconds ?? 0.6f;
        _scratch.Clear();
        sceneObject.GetComponentsInChildren(true, _scratch);
        foreach (var r in _scratch)
        {
            if (r.sceneObject.name == LeftName) _left = r;
            else if (r.sceneObject.name == RightName) _right = r;
        }
        _scratch.Clear();
        if (_left?.sharedMaterial != null) _left.sharedMaterial = _leftLamp = _left.sharedMaterial.Copy();
        if (_right?.sharedMaterial != null) _right.sharedMaterial = _rightLamp = _right.sharedMaterial.Copy();
        Apply(0, false);
    }

    protected override void Update()
    {
        var pc = PlayerController.instance;
        var npc = _npc;
        int side = 0;
        if (pc != null && npc != null && !npc.isDead && pc.fairnessGuard.enabled)
        {
            float dz = npc.transform.position.Z - pc.transform.position.Z;
            if (npc.signal.Showing(dz)) side = npc.signal.side * (npc.speed >= 0 ? 1 : -1);
        }
        bool steady = pc?.settings.reducedMotion == true;
        bool lit = side != 0 && (steady || (npc!.signal.shownSeconds * BlinkRate) % 1f < 0.5f);
        Apply(side, lit);
    }

    private void Apply(int side, bool lit)
    {
        showing = side != 0;
        indicatorSide = side;
        indicatorLit = lit;
        if (_bar != null) _bar.cycleSeconds = showing ? _normalCycle * 0.5f : _normalCycle;
        // Which lamp is on the world's left depends on how the car is turned.
        bool leftIsLeft = _left == null || _right == null || _left.transform.position.X <= _right.transform.position.X;
        var worldLeft = leftIsLeft ? _leftLamp : _rightLamp;
        var worldRight = leftIsLeft ? _rightLamp : _leftLamp;
        SetLamp(worldLeft, lit && side < 0);
        SetLamp(worldRight, lit && side > 0);
    }

    private void SetLamp(Material? lamp, bool on)
    {
        if (lamp == null) return;
        lamp.color = on ? amberOn : amberOn.Scaled(dimLevel);
        lamp.emission = on ? 1.6f : 0.1f;
    }
}
