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
