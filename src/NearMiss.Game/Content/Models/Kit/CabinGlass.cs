using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// Where the glass is on a lofted cabin (see <see cref="BodyLoft"/>): the top bands of the segments that are a
/// windscreen or a rear window, and the high side band of the segments that carry side windows. Everything between
/// the first and the last glazed top is the roof. Every car model describes its cabin with one of these, so the
/// cabin shell, its glass and its window parts all agree on which faces are windows.
/// </summary>
public sealed class CabinGlass
{
    /// <summary>
    /// A four-door cabin of five segments: windscreen, front side windows, B-pillar, rear side windows, rear window
    /// (saloons, hatchbacks, the police car, the rally hatch).
    /// </summary>
    public static readonly CabinGlass WithBPillar = new(screens: [0, 4], sideWindows: [0, 1, 3]);

    /// <summary>A two-door cabin of three segments: windscreen, side windows, fastback or rear window (the coupés).</summary>
    public static readonly CabinGlass TwoDoor = new(screens: [0, 2], sideWindows: [0, 1]);

    /// <summary>The group glass parts are named after; consecutive segments of one group make one part.</summary>
    public const string Windscreen = "Windscreen", SideWindows = "SideWindows", RearWindow = "RearWindow";

    private readonly int _screens, _sides, _firstScreen, _lastScreen;

    /// <param name="screens">The segments whose top is glass: the first is the windscreen, any later one a rear window.</param>
    /// <param name="sideWindows">The segments whose high side band is glass.</param>
    public CabinGlass(ReadOnlySpan<int> screens, ReadOnlySpan<int> sideWindows)
    {
        if (screens.IsEmpty) throw new ArgumentException("a cabin needs a windscreen", nameof(screens));
        _screens = Mask(screens);
        _sides = Mask(sideWindows);
        _firstScreen = int.MaxValue;
        _lastScreen = int.MinValue;
        foreach (int s in screens)
        {
            _firstScreen = Math.Min(_firstScreen, s);
            _lastScreen = Math.Max(_lastScreen, s);
        }
    }

    /// <summary>Whether the face of <paramref name="band"/> in <paramref name="segment"/> is a window.</summary>
    public bool IsWindow(int segment, LoftBand band) => band switch
    {
        LoftBand.TopOuter or LoftBand.Stripe or LoftBand.TopCentre => Has(_screens, segment),
        LoftBand.SideHigh => Has(_sides, segment),
        _ => false,
    };

    /// <summary>Whether the face is part of the roof: the top and its shoulders between the windscreen and the rear window.</summary>
    public bool IsRoof(int segment, LoftBand band) =>
        segment > _firstScreen && segment < _lastScreen
        && band is LoftBand.TopOuter or LoftBand.Stripe or LoftBand.TopCentre or LoftBand.Shoulder;

    /// <summary>Paint for the cabin shell: the dark interior behind every window, <paramref name="paint"/> elsewhere.</summary>
    public LoftPaint Shell(Color paint) => (segment, band) => IsWindow(segment, band) ? CarPaint.Interior : paint;

    /// <summary>The glass of the whole cabin in one go, laid <paramref name="outset"/> proud of the shell.</summary>
    public void AddGlass(MeshBuilder glass, ReadOnlySpan<LoftStation> stations, in LoftProfile profile, float outset = 0.008f) =>
        BodyLoft.Add(glass, stations, profile, (segment, band) => IsWindow(segment, band) ? Color.white : null, outset);

    /// <summary>
    /// The glass as parts of <paramref name="car"/>, one part per window group (<see cref="GroupOf"/>), in the order
    /// one loft over all segments would lay the faces.
    /// </summary>
    public void AddWindows(CarMeshSet car, ReadOnlySpan<LoftStation> stations, in LoftProfile profile, float outset = 0.008f)
    {
        int segments = stations.Length - 1;
        for (int start = 0; start < segments;)
        {
            int end = start;
            while (end + 1 < segments && GroupOf(end + 1) == GroupOf(start)) end++;
            car.Part(GroupOf(start));
            int first = start, last = end;
            BodyLoft.Add(car.glass, stations, profile,
                (segment, band) => segment >= first && segment <= last && IsWindow(segment, band) ? Color.white : null, outset);
            start = end + 1;
        }
    }

    /// <summary>The window group of a segment: the windscreen, a later glazed top (rear window), or the side windows.</summary>
    public string GroupOf(int segment) =>
        segment == _firstScreen ? Windscreen : Has(_screens, segment) ? RearWindow : SideWindows;

    private static int Mask(ReadOnlySpan<int> segments)
    {
        int mask = 0;
        foreach (int s in segments)
        {
            if ((uint)s >= 32) throw new ArgumentOutOfRangeException(nameof(segments), s, "a cabin has at most 32 segments");
            mask |= 1 << s;
        }
        return mask;
    }

    private static bool Has(int mask, int segment) => (uint)segment < 32 && (mask >> segment & 1) != 0;
}
