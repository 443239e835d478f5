using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// One mark-laying point of the player's car (a rear wheel). On the rumble strip it lays dashed marks and
/// scrapes; off the strip it lays marks while the car swerves more than 20 degrees off straight ahead.
/// </summary>
public sealed class SkidController : Component
{
    /// <summary>Where the marks go; several points may share one builder.</summary>
    public SkidMarks markBuilder = null!;
    /// <summary>Where the strip's dust and grit go (pooled; shared by both wheels), or none.</summary>
    public ParticlePool? dust;
    private static readonly Color DustA = new(0.78f, 0.72f, 0.62f, 0.75f), DustB = new(0.55f, 0.5f, 0.45f, 0.6f);
    private int _sideIndex;
    private int _lastSkidmark = -1;
    private Vector3 _lastPosition;

    public const float MarkIntensity = 0.2f;
    public const float SwerveDegrees = 20f;
    private static readonly Vector3 Drop = new(0, 0.1f, 0);

    /// <summary>Builder index of the last mark of the open strip, −1 when none is open.</summary>
    public int lastSkidmark => _lastSkidmark;
    public int sideIndex => _sideIndex;

    protected override void LateUpdate()
    {
        var pc = engine.game.player;
        if (pc == null || markBuilder == null) return;
        var pos = transform.position;
        if (pc.IsInRodeSide())
        {
            int k = _sideIndex;
            _sideIndex++;
            if ((k & 3) != 0)
            {
                _lastSkidmark = markBuilder.AddSkidMark(pos - Drop, Vector3.UnitY, MarkIntensity, _lastSkidmark);
                pc.engine.game.events.RaiseCarSound(CarEvent.rub);
                EmitDust(pc, pos - Drop);
            }
            else
            {
                _lastSkidmark = -1;
            }
            markBuilder.Rebuild();
            return;
        }

        var d = pos - _lastPosition;
        if (MathX.IsZero(d)) return;
        if (MathF.Abs(Heading(d)) > SwerveDegrees)
        {
            _lastSkidmark = markBuilder.AddSkidMark(pos - Drop, Vector3.UnitY, MarkIntensity, _lastSkidmark);
            pc.engine.game.events.RaiseCarSound(CarEvent.rub);
            markBuilder.Rebuild();
        }
        else
        {
            _lastSkidmark = -1;
        }
        _lastPosition = pos;
    }

    /// <summary>
    /// A puff of dust kicked up behind the wheel, fewer under reduced motion (one in three mark steps). It
    /// leaves at most of the car's speed, so it hangs just behind the wheel and drifts back.
    /// </summary>
    private void EmitDust(PlayerController pc, Vector3 at)
    {
        if (dust == null) return;
        if (pc.settings.reducedMotion && _sideIndex % 3 != 0) return;
        float speed = pc.carCfg.前进速度 * (pc.gameData?.HitScale ?? 1f);
        dust.Emit(at, 1, new Vector3(0, 1.2f, speed * 0.85f), 1.2f, 0.35f, 0.6f, DustA, DustB);
    }

    /// <summary>Yaw in degrees of looking along <paramref name="d"/>, in (−180, 180]; straight ahead (+z) is 0.</summary>
    public static float Heading(Vector3 d)
    {
        float yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        if (yaw > 180f) yaw -= 360f;
        if (yaw <= -180f) yaw += 360f;
        return yaw;
    }

    /// <summary>Wipes the marks of this point's builder and closes the strip.</summary>
    public void ClearSkipMark()
    {
        if (markBuilder == null) return;
        markBuilder.Clear();
        _lastSkidmark = markBuilder.AddSkidMark(Vector3.Zero, Vector3.UnitY, MarkIntensity, _lastSkidmark);
        markBuilder.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, MarkIntensity, _lastSkidmark);
        markBuilder.Rebuild();
        _lastSkidmark = -1;
    }
}
