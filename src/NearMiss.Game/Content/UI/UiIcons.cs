/*
 * Paints the interface icons from simple shapes, or duplicates a set that was painted earlier.
 * Each paint method starts an IconPainter, adds and cuts shapes in order, and turns the result
 * into a named texture. The order matters, because a cut removes what was laid down before it and
 * a later add can fill the gap again. Shapes are placed around the centre (32, 32), with y growing
 * downward. The public constructor paints the whole set, while CopyOf goes through the private
 * constructor and repeats no painting.
 */
using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>The screens' icons, painted in code as white masks (an image's colour tints them). Made once per build, or copied from icons painted before.</summary>
public sealed class UiIcons
{
    public readonly Texture gear;
    public readonly Texture sound;
    public readonly Texture soundOff;
    public readonly Texture vibrate;
    public readonly Texture vibrateOff;
    public readonly Texture car;
    public readonly Texture gift;
    public readonly Texture heart;
    public readonly Texture check;
    public readonly Texture play;
    public readonly Texture calendar;

    /// <summary>Paints every icon.</summary>
    public UiIcons()
    {
        gear = Gear();
        sound = Speaker(muted: false);
        soundOff = Speaker(muted: true);
        vibrate = Vibrate(off: false);
        vibrateOff = Vibrate(off: true);
        car = Car();
        gift = Gift();
        heart = Heart();
        check = Check();
        play = Play();
        calendar = Calendar();
    }

    /// <summary>
    /// Mirrors the painting constructor field by field: an icon added there must be added here too,
    /// or it stays null in copied sets.
    /// </summary>
    private UiIcons(UiIcons painted)
    {
        gear = Copy(painted.gear);
        sound = Copy(painted.sound);
        soundOff = Copy(painted.soundOff);
        vibrate = Copy(painted.vibrate);
        vibrateOff = Copy(painted.vibrateOff);
        car = Copy(painted.car);
        gift = Copy(painted.gift);
        heart = Copy(painted.heart);
        check = Copy(painted.check);
        play = Copy(painted.play);
        calendar = Copy(painted.calendar);
    }

    /// <summary>Icons of their own, with the pixels of <paramref name="painted"/> (cheaper than painting them again).</summary>
    public static UiIcons CopyOf(UiIcons painted) => new(painted);

    /// <summary>
    /// The copy is created with the source's width and height, so its pixel array has room for the
    /// source's pixels. Filter, wrap and mipmap settings are carried over by hand; another setting
    /// given to an icon would have to be added here.
    /// </summary>
    private static Texture Copy(Texture t)
    {
        var copy = new Texture(t.name, t.width, t.height) { filter = t.filter, wrap = t.wrap, generateMipmaps = t.generateMipmaps };
        t.pixels.CopyTo(copy.pixels, 0);
        return copy;
    }

    private static Texture Gear()
    {
        var p = new IconPainter();
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth stand 45 degrees apart. For i = 0 the direction is (1, 0) and the tooth
            // runs from (48, 32) to (58, 32).
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Add(IconPainter.Line(32 + d.X * 16, 32 + d.Y * 16, 32 + d.X * 26, 32 + d.Y * 26, 9));
        }
        // The teeth start 16 from the centre, inside the disc of radius 20, so no gap shows
        // between them. The hub hole is cut last, because the disc would fill it again.
        return p.Add(IconPainter.Circle(32, 32, 20)).Cut(IconPainter.Circle(32, 32, 8)).ToTexture("icon-gear");
    }

    private static Texture Speaker(bool muted)
    {
        var p = new IconPainter();
        p.Add(IconPainter.Box(6, 23, 18, 41, 2));
        // The cone starts at x = 14, inside the box that ends at 18, so the two join without a
        // seam.
        p.Add(IconPainter.Polygon(new(14, 23), new(32, 9), new(32, 55), new(14, 41)));
        if (muted)
        {
            // The two strokes cross at (49, 32), in the space where the sound waves would
            // otherwise be.
            p.Add(IconPainter.Line(40, 22, 58, 42, 5));
            p.Add(IconPainter.Line(58, 22, 40, 42, 5));
        }
        else
        {
            p.Add(IconPainter.Arc(32, 32, 12, 5, 0, 0.8f));
            p.Add(IconPainter.Arc(32, 32, 22, 5, 0, 0.85f));
        }
        return p.ToTexture(muted ? "icon-sound-off" : "icon-sound");
    }

    private static Texture Vibrate(bool off)
    {
        var p = new IconPainter();
        // The screen is cut out of the phone's body, which leaves a solid strip below it; the dot
        // is added at y = 51, in that strip.
        p.Add(IconPainter.Box(20, 8, 44, 56, 5)).Cut(IconPainter.Box(24, 14, 40, 46, 2)).Add(IconPainter.Circle(32, 51, 2));
        if (off)
        {
            // The wide cut clears a band along the diagonal and the thinner stroke is then laid
            // inside it, so the slash stands apart from the phone. In the reverse order the cut
            // would erase the stroke.
            p.Cut(IconPainter.Line(8, 56, 56, 8, 10));
            p.Add(IconPainter.Line(10, 54, 54, 10, 4.5f));
        }
        else
        {
            // The arcs come in pairs, at angle 0 for the right side and at pi for the left, so the
            // waves mirror each other.
            p.Add(IconPainter.Arc(32, 32, 19, 4, 0, 0.5f)).Add(IconPainter.Arc(32, 32, 19, 4, MathF.PI, 0.5f));
            p.Add(IconPainter.Arc(32, 32, 27, 4, 0, 0.45f)).Add(IconPainter.Arc(32, 32, 27, 4, MathF.PI, 0.45f));
        }
        return p.ToTexture(off ? "icon-vibrate-off" : "icon-vibrate");
    }

    private static Texture Car()
    {
        var p = new IconPainter();
        p.Add(IconPainter.Box(4, 30, 60, 46, 6));
        p.Add(IconPainter.Polygon(new(16, 31), new(23, 18), new(43, 18), new(52, 31)));
        // Both windows end at y = 30, where the body begins, and the strip from x = 32 to 35 stays
        // solid as the pillar between them.
        p.Cut(IconPainter.Polygon(new(21, 30), new(26, 22), new(32, 22), new(32, 30)));
        p.Cut(IconPainter.Polygon(new(35, 30), new(35, 22), new(41, 22), new(47, 30)));
        // Each wheel arch is cut with radius 8.5 before its wheel of radius 6 is added, leaving a
        // clear ring 2.5 wide that separates wheel from body.
        p.Cut(IconPainter.Circle(17, 46, 8.5f)).Cut(IconPainter.Circle(47, 46, 8.5f));
        p.Add(IconPainter.Circle(17, 46, 6)).Add(IconPainter.Circle(47, 46, 6));
        return p.ToTexture("icon-car");
    }

    private static Texture Gift()
    {
        var p = new IconPainter();
        p.Add(IconPainter.Box(10, 28, 54, 58, 3)).Add(IconPainter.Box(6, 19, 58, 29, 3));
        // The upright cut is the ribbon; the flat one, from y = 28.5 to 31, parts the lid from the
        // box, which overlap until then.
        p.Cut(IconPainter.Box(29, 17, 35, 60)).Cut(IconPainter.Box(4, 28.5f, 60, 31));
        p.Add(IconPainter.Ring(24, 13, 6, 4)).Add(IconPainter.Ring(40, 13, 6, 4));
        return p.ToTexture("icon-gift");
    }

    private static Texture Heart()
    {
        var p = new IconPainter();
        p.Add(IconPainter.Circle(22, 24, 13)).Add(IconPainter.Circle(42, 24, 13));
        // The triangle's upper corners sit almost on the circles' outlines: at y = 28 the left
        // circle reaches x = 22 - 12.4 = 9.6, so the sides run on without a step.
        p.Add(IconPainter.Polygon(new(9.5f, 28), new(54.5f, 28), new(32, 55)));
        // Two bars, each 22 long and 6 thick, cross at (32, 28) and leave a plus-shaped hole.
        p.Cut(IconPainter.Box(29, 17, 35, 39, 1)).Cut(IconPainter.Box(21, 25, 43, 31, 1));
        return p.ToTexture("icon-heart");
    }

    private static Texture Check()
    {
        var p = new IconPainter();
        p.Add(IconPainter.Circle(32, 32, 29));
        // The tick is a hole in the disc, so the background shows through it. Its two strokes
        // share the point (28, 43), which closes the corner.
        p.Cut(IconPainter.Line(18, 33, 28, 43, 7)).Cut(IconPainter.Line(28, 43, 46, 22, 7));
        return p.ToTexture("icon-check");
    }

    private static Texture Play()
    {
        var p = new IconPainter();
        p.Add(IconPainter.Polygon(new(18, 10), new(54, 32), new(18, 54)));
        return p.ToTexture("icon-play");
    }

    /// <summary>A calendar page: two rings on top, a header band, and today's square marked.</summary>
    private static Texture Calendar()
    {
        var p = new IconPainter();
        // Cutting the inside leaves a 5-wide border at the sides and bottom, and a 13-high header
        // from y = 12 to 25.
        p.Add(IconPainter.Box(6, 12, 58, 58, 6)).Cut(IconPainter.Box(11, 25, 53, 53, 2));
        p.Add(IconPainter.Box(17, 5, 23, 18, 3)).Add(IconPainter.Box(41, 5, 47, 18, 3));
        // Day cells are 6 by 5, at steps of 10 and 8. The cell at row 1, column 2 would cover x 34
        // to 40 and y 37 to 42; it is left out because the larger square below takes its place.
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
                if (row != 1 || col != 2) p.Add(IconPainter.Box(14 + col * 10, 29 + row * 8, 20 + col * 10, 34 + row * 8, 1));
        p.Add(IconPainter.Box(33, 36, 43, 44, 2));
        return p.ToTexture("icon-calendar");
    }
}
