using System.Numerics;
using NearMiss.Game.Career.Achievements;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// The achievements' badges and the career screen's own icons, painted in code as white masks on the icons'
/// 64-unit grid (the image's colour tints them: gold when earned, grey when not). Painted when the career screen is built.
/// </summary>
public sealed class AchievementIcons
{
    private readonly Texture[] _badges;
    /// <summary>A hidden achievement not earned yet.</summary>
    public readonly Texture secret;
    /// <summary>The start screen's way to the career screen: three bars.</summary>
    public readonly Texture chart;

    public AchievementIcons()
    {
        var kinds = Enum.GetValues<AchievementIcon>();
        _badges = new Texture[kinds.Length];
        foreach (var k in kinds) _badges[(int)k] = Paint(k);
        secret = Secret();
        chart = Chart();
    }

    public Texture For(AchievementIcon icon) => _badges[(int)icon];

    private static Texture Paint(AchievementIcon icon)
    {
        var p = new IconPainter(64);
        switch (icon)
        {
            case AchievementIcon.nearMiss:
                // Two cars side by side, a gap between them.
                p.Add(IconPainter.Box(10, 8, 26, 40, 5)).Add(IconPainter.Box(38, 24, 54, 56, 5));
                p.Add(IconPainter.Line(32, 10, 32, 18, 3)).Add(IconPainter.Line(32, 26, 32, 34, 3)).Add(IconPainter.Line(32, 42, 32, 50, 3));
                break;
            case AchievementIcon.combo:
                // A lightning bolt.
                p.Add(IconPainter.Line(40, 6, 20, 34, 10)).Add(IconPainter.Line(20, 34, 44, 30, 8)).Add(IconPainter.Line(44, 30, 26, 58, 10));
                break;
            case AchievementIcon.distance:
                // A milestone with a ring on it.
                p.Add(IconPainter.Box(18, 10, 46, 56, 12)).Cut(IconPainter.Ring(32, 26, 7, 4)).Add(IconPainter.Box(10, 52, 54, 60, 2));
                break;
            case AchievementIcon.road:
                // A road running to the horizon with its centre line.
                p.Add(IconPainter.Polygon(new(26, 6), new(38, 6), new(58, 58), new(6, 58)));
                p.Cut(IconPainter.Box(30.5f, 12, 33.5f, 20)).Cut(IconPainter.Box(30, 27, 34, 37)).Cut(IconPainter.Box(29.5f, 44, 34.5f, 56));
                break;
            case AchievementIcon.jump:
                // A ramp and a car in the air above it.
                p.Add(IconPainter.Polygon(new(4, 58), new(34, 40), new(34, 58)));
                p.Add(IconPainter.Box(34, 14, 58, 26, 4)).Add(IconPainter.Circle(40, 28, 4)).Add(IconPainter.Circle(52, 28, 4));
                p.Add(IconPainter.Line(22, 34, 30, 24, 3));
                break;
            case AchievementIcon.shield:
                p.Add(IconPainter.Polygon(new(32, 4), new(56, 12), new(52, 40), new(32, 60), new(12, 40), new(8, 12)));
                p.Cut(IconPainter.Polygon(new(32, 14), new(46, 19), new(43, 37), new(32, 49)));
                break;
            case AchievementIcon.wreck:
                // A burst.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f, r = i % 2 == 0 ? 28 : 20;
                    p.Add(IconPainter.Line(32, 32, 32 + MathF.Cos(a) * r, 32 + MathF.Sin(a) * r, 7));
                }
                p.Add(IconPainter.Circle(32, 32, 12)).Cut(IconPainter.Circle(32, 32, 5));
                break;
            case AchievementIcon.garage:
                // A house-shaped garage with its door.
                p.Add(IconPainter.Polygon(new(32, 4), new(60, 24), new(60, 58), new(4, 58), new(4, 24)));
                p.Cut(IconPainter.Box(14, 30, 50, 58));
                p.Add(IconPainter.Box(16, 36, 48, 39)).Add(IconPainter.Box(16, 44, 48, 47)).Add(IconPainter.Box(16, 52, 48, 55));
                break;
            case AchievementIcon.calendar:
                p.Add(IconPainter.Box(6, 12, 58, 58, 6)).Cut(IconPainter.Box(12, 26, 52, 52, 2));
                p.Add(IconPainter.Line(20, 6, 20, 16, 5)).Add(IconPainter.Line(44, 6, 44, 16, 5));
                for (int i = 0; i < 7; i++) p.Add(IconPainter.Circle(18 + (i % 4) * 9.5f, 33 + (i / 4) * 11, 3));
                break;
            case AchievementIcon.trophy:
                p.Add(IconPainter.Polygon(new(14, 6), new(50, 6), new(46, 30), new(32, 38), new(18, 30)));
                p.Add(IconPainter.Arc(14, 16, 8, 4, MathF.PI, 1.6f)).Add(IconPainter.Arc(50, 16, 8, 4, 0, 1.6f));
                p.Add(IconPainter.Box(28, 36, 36, 48)).Add(IconPainter.Box(18, 48, 46, 58, 3));
                break;
            case AchievementIcon.clock:
                p.Add(IconPainter.Ring(32, 32, 24, 7));
                p.Add(IconPainter.Line(32, 32, 32, 16, 5)).Add(IconPainter.Line(32, 32, 44, 38, 5));
                break;
            case AchievementIcon.flag:
                // A chequered flag on its pole.
                p.Add(IconPainter.Line(12, 6, 12, 60, 5));
                p.Add(IconPainter.Box(14, 8, 56, 36));
                for (int y = 0; y < 3; y++)
                for (int x = 0; x < 4; x++)
                    if ((x + y) % 2 == 0) p.Cut(IconPainter.Box(14 + x * 10.5f, 8 + y * 9.33f, 24.5f + x * 10.5f, 17.33f + y * 9.33f));
                break;
            default:
                // A five-pointed star: the inner pentagon and a triangle for each point (the painter's polygons are convex).
                var inner = new Vector2[5];
                for (int i = 0; i < 5; i++) inner[i] = StarCorner(i * 2 + 1, 12);
                p.Add(IconPainter.Polygon(inner));
                for (int i = 0; i < 5; i++)
                    p.Add(IconPainter.Polygon(inner[(i + 4) % 5], StarCorner(i * 2, 28), inner[i]));
                break;
        }
        return p.ToTexture("badge-" + icon);
    }

    private static Vector2 StarCorner(int i, float r)
    {
        float a = -MathF.PI / 2 + i * MathF.PI / 5;
        return new Vector2(32 + MathF.Cos(a) * r, 34 + MathF.Sin(a) * r);
    }

    private static Texture Secret()
    {
        var p = new IconPainter(64);
        p.Add(IconPainter.Ring(32, 32, 26, 5));
        p.Add(IconPainter.Arc(32, 24, 9, 6, -MathF.PI / 2, 2.2f)).Add(IconPainter.Line(32, 33, 32, 39, 6)).Add(IconPainter.Circle(32, 48, 4));
        return p.ToTexture("badge-secret");
    }

    private static Texture Chart()
    {
        var p = new IconPainter(64);
        p.Add(IconPainter.Box(8, 34, 20, 56, 3)).Add(IconPainter.Box(26, 20, 38, 56, 3)).Add(IconPainter.Box(44, 8, 56, 56, 3));
        return p.ToTexture("icon-chart");
    }
}
