using System.Numerics;
using NearMiss.Game.Objects;

namespace NearMiss.Game.Fairness;

/// <summary>
/// Where each car's hit box will be in the coming frames, as world-aligned extents per frame, moved with the
/// game's own traffic rules (<see cref="NpcMotion"/>, <see cref="PoliceSignal"/>). A police car whose side is not
/// known yet (the plain rule reacts to the player; a fair one has not chosen) is followed on each side it could
/// take and on neither, and its extents hold all of them, so a path that misses them misses the car.
/// </summary>
public sealed class ObstaclePrediction
{
    private readonly int _frames;
    public readonly float[] xLo, xHi, zMid, zHalf, yMid, yHalf;

    public ObstaclePrediction(int maxObstacles, int frames)
    {
        _frames = frames;
        int n = maxObstacles * frames;
        xLo = new float[n]; xHi = new float[n];
        zMid = new float[n]; zHalf = new float[n];
        yMid = new float[n]; yHalf = new float[n];
    }

    public int Index(int obstacle, int frame) => obstacle * _frames + frame;

    /// <summary>Predicts obstacle <paramref name="i"/> for the forecast's frames.</summary>
    public void Predict(int i, in Obstacle o, PlayerForecast player, float carSpeed)
    {
        int n = player.frames;
        if (o.motion == ObstacleMotion.Straight)
        {
            var pos = o.position;
            var half = AabbHalf(o.rotation, o.boxSize * 0.5f);
            var offset = Vector3.Transform(o.boxCenter, o.rotation);
            for (int f = 0; f < n; f++)
            {
                if (f > 0) pos += NpcMotion.Forward(o.speed, player.dt[f]);
                Store(Index(i, f), pos + offset, half, first: true);
            }
            return;
        }
        if (o.motion == ObstacleMotion.PoliceFromRoad || (o.motion == ObstacleMotion.PoliceSignalled && o.signal.decided))
        {
            Follow(i, o, player, carSpeed, 0, first: true);
            return;
        }
        Follow(i, o, player, carSpeed, 1, first: true);
        Follow(i, o, player, carSpeed, -1, first: false);
        Follow(i, o, player, carSpeed, 0, first: false);
    }

    /// <summary>One way the police car may go: to <paramref name="branch"/> (+1, −1, 0) when its side is open.</summary>
    private void Follow(int i, in Obstacle o, PlayerForecast player, float carSpeed, int branch, bool first)
    {
        var pos = o.position;
        var rot = o.rotation;
        var signal = o.signal;
        var halfLocal = o.boxSize * 0.5f;
        // The box's offset and extents follow from the rotation alone: worked out again only when it turned.
        var offsetRot = rot;
        Quaternion turnFrom = default, turnTo = default;
        Vector3 turnMove = new(float.NaN);
        float turnDt = float.NaN;
        var offset = Vector3.Transform(o.boxCenter, rot);
        var half = AabbHalf(rot, halfLocal);
        for (int f = 0; f < player.frames; f++)
        {
            if (f > 0)
            {
                float dt = player.dt[f];
                // The player has moved first in the frame; its x only matters to a choice still to come.
                var playerAt = new Vector3(o.motion == ObstacleMotion.PoliceFromRoad ? PoliceSignal.RoadMiddle : pos.X - branch, 0, player.z[f]);
                int side = o.motion == ObstacleMotion.PoliceReactive
                    ? (NpcMotion.InSwerveWindow(pos.Z - player.z[f]) ? branch : 0)
                    : signal.Step(pos, playerAt, o.speed, carSpeed, dt);
                var movement = NpcMotion.Swerve(NpcMotion.Forward(o.speed, dt), side, o.speed, dt);
                // A car that has settled on its heading turns by nothing frame after frame: the same turn, same answer.
                if (!SameBits(rot, turnFrom) || !SameBits(movement, turnMove) || BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(turnDt))
                {
                    turnFrom = rot; turnMove = movement; turnDt = dt;
                    turnTo = NpcMotion.Turn(rot, movement, dt);
                }
                rot = turnTo;
                pos += movement;
            }
            if (!SameBits(rot, offsetRot))
            {
                offsetRot = rot;
                offset = Vector3.Transform(o.boxCenter, rot);
                half = AabbHalf(rot, halfLocal);
            }
            Store(Index(i, f), pos + offset, half, first);
        }
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private void Store(int k, Vector3 c, Vector3 h, bool first)
    {
        float xl = c.X - h.X, xh = c.X + h.X, zl = c.Z - h.Z, zh = c.Z + h.Z, yl = c.Y - h.Y, yh = c.Y + h.Y;
        if (!first)
        {
            xl = MathF.Min(xl, xLo[k]); xh = MathF.Max(xh, xHi[k]);
            zl = MathF.Min(zl, zMid[k] - zHalf[k]); zh = MathF.Max(zh, zMid[k] + zHalf[k]);
            yl = MathF.Min(yl, yMid[k] - yHalf[k]); yh = MathF.Max(yh, yMid[k] + yHalf[k]);
        }
        xLo[k] = xl; xHi[k] = xh;
        zMid[k] = (zl + zh) * 0.5f; zHalf[k] = (zh - zl) * 0.5f;
        yMid[k] = (yl + yh) * 0.5f; yHalf[k] = (yh - yl) * 0.5f;
    }

    /// <summary>Half size of the world-aligned box around a box of half size <paramref name="h"/> turned by <paramref name="q"/>.</summary>
    public static Vector3 AabbHalf(Quaternion q, Vector3 h)
    {
        if (q == Quaternion.Identity) return h;
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }
}
