using NearMiss.Platform;

namespace NearMiss.Testing;

/// <summary>
/// Counts flashes of a few lamps frame by frame, as the photosensitivity guideline counts them: a lamp flashes
/// when its brightest channel rises past half; <see cref="mostInASecond"/> is the most flashes of all the lamps
/// together in any 60 frames (one second at the fixed frame time).
/// </summary>
public sealed class FlashCounter
{
    private const float Lit = 0.6f;
    private readonly bool[] _lit;
    private readonly List<int> _flashFrames = new();
    private int _frame;

    public FlashCounter(int lamps) { _lit = new bool[lamps]; }

    public int mostInASecond { get; private set; }

    public void Frame(params Color[] lamps)
    {
        for (int i = 0; i < _lit.Length; i++)
        {
            var c = lamps[i];
            bool lit = MathF.Max(c.r, MathF.Max(c.g, c.b)) > Lit;
            if (lit && !_lit[i]) _flashFrames.Add(_frame);
            _lit[i] = lit;
        }
        int inWindow = 0;
        for (int i = _flashFrames.Count - 1; i >= 0 && _flashFrames[i] > _frame - 60; i--) inWindow++;
        mostInASecond = Math.Max(mostInASecond, inWindow);
        _frame++;
    }
}
