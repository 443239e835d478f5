using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Objects;

/// <summary>
/// Shows a fair police car's coming swerve (see <see cref="PoliceSignal"/>): from the moment the car has chosen its
/// side until it has passed the swerve window, its lens on that side turns into an amber indicator that blinks (the
/// colour says it, not a faster flashing: the indicator's blinks and the other lens's pulses stay within
/// <see cref="PoliceLightBar.MaxFlashesPerSecond"/> together). With reduced motion the indicator glows steadily instead. Each car takes its
/// own copies of the two lens materials when it is made, so one car's signal never shows on another.
/// </summary>
public sealed class PoliceTelegraph : Component
{
    /// <summary>The light bar's two lenses, by the names the police car models give them.</summary>
    public const string RedLensName = "LightBarRed", BlueLensName = "LightBarBlue";

    /// <summary>Blinks per second of the indicator: with the other lens's pulse (at most one a second) no more than three flashes a second.</summary>
    public const float BlinkRate = 2f;
    public Color amberOn = new(1f, 0.62f, 0.05f);
    public float dimLevel = 0.12f;

    private NpcController? _npc;
    private PoliceLightBar? _bar;
    private MeshRenderer? _red, _blue;
    private readonly List<MeshRenderer> _scratch = new();

    /// <summary>The signal is on show now, and the indicator is lit at this moment.</summary>
    public bool showing { get; private set; }
    public bool indicatorLit { get; private set; }
    /// <summary>−1 left, +1 right (world x): the side the car will move to and whose lens blinks; 0 when none.</summary>
    public int indicatorSide { get; private set; }

    protected override void Start()
    {
        for (var t = transform; t != null && _npc == null; t = t.parent) _npc = t.sceneObject.GetComponent<NpcController>();
        _bar = GetComponent<PoliceLightBar>();
        _scratch.Clear();
        sceneObject.GetComponentsInChildren(true, _scratch);
        foreach (var r in _scratch)
        {
            if (r.sceneObject.name == RedLensName) _red = r;
            else if (r.sceneObject.name == BlueLensName) _blue = r;
        }
        _scratch.Clear();
        // A traffic car takes its lenses when it is made (most in the pool's warm-up), so no frame of a run copies
        // materials; a bare model (no traffic car round it, it never signals) keeps the ones it was built with.
        if (_npc != null) OwnLenses();
    }

    /// <summary>The car takes lens materials of its own (pooled clones would share the template's).</summary>
    private void OwnLenses()
    {
        if (_bar == null) return;
        if (_red?.sharedMaterial != null) _red.sharedMaterial = _bar.redLamp = _red.sharedMaterial.Copy();
        if (_blue?.sharedMaterial != null) _blue.sharedMaterial = _bar.blueLamp = _blue.sharedMaterial.Copy();
    }

    /// <summary>After the light bar's own step (it was added to the car first), so the indicator wins on its lens.</summary>
    protected override void Update()
    {
        var pc = engine.game.player;
        var npc = _npc;
        int side = 0;
        if (pc != null && npc != null && !npc.isDead && pc.fairnessGuard.enabled)
        {
            float dz = npc.transform.position.Z - pc.transform.position.Z;
            if (npc.signal.Showing(dz)) side = npc.signal.side * (npc.speed >= 0 ? 1 : -1);
        }
        bool steady = pc?.settings.reducedMotion == true;
        bool lit = side != 0 && (steady || npc!.signal.shownSeconds * BlinkRate % 1f < 0.5f);
        showing = side != 0;
        indicatorSide = side;
        indicatorLit = lit;
        if (!showing || _red == null || _blue == null) return;
        // The lens on the world side the car goes to (which one that is depends on how the car is turned).
        bool redOnLeft = _red.transform.position.X <= _blue.transform.position.X;
        var lens = (side < 0) == redOnLeft ? _red.sharedMaterial : _blue.sharedMaterial;
        if (lens == null) return;
        lens.color = lit ? amberOn : amberOn.Scaled(dimLevel);
        lens.emission = lit ? 1.6f : 0.1f;
    }
}
