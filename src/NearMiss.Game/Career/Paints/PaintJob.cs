using NearMiss.Platform;

namespace NearMiss.Game.Career.Paints;

/// <summary>
/// A paint job: the body colour, and optionally a centre stripe over the top and a second colour below the belt
/// line (a two-tone). None of the colours set: the car's own factory colour. It is unlocked by a driver level, an
/// achievement, or both.
/// </summary>
public sealed class PaintJob
{
    public PaintJob(string id, string name, Color? main, Color? stripe = null, Color? lower = null, int level = 1, string? achievement = null)
    {
        this.id = id;
        this.name = name;
        this.main = main;
        this.stripe = stripe;
        this.lower = lower;
        this.level = level;
        this.achievement = achievement;
    }

    public string id { get; }
    public string name { get; }
    /// <summary>The body colour; none: the car's factory colour.</summary>
    public Color? main { get; }
    public Color? stripe { get; }
    public Color? lower { get; }
    /// <summary>The driver level it needs (1: none).</summary>
    public int level { get; }
    /// <summary>The achievement it needs, or none.</summary>
    public string? achievement { get; }

    public bool isFactory => main == null && stripe == null && lower == null;

    /// <summary>The body colour on a car whose factory colour is <paramref name="factory"/>.</summary>
    public Color MainOn(Color factory) => main ?? factory;
}
