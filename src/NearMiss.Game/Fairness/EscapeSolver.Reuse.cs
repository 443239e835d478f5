using System.Runtime.InteropServices;

namespace NearMiss.Game.Fairness;

/// <summary>
/// What a preparation is kept for: the car's forecast and each table row's predicted boxes and contact tests are
/// worked out again only when what they are made from changed, bit for bit. The guard asks many questions in a
/// row about one car and one road (the road as it is, then with one car more, then how much warning that car
/// gives), so most rows come back unchanged; reusing them gives exactly the numbers a fresh preparation would.
/// </summary>
public sealed partial class EscapeSolver
{
    /// <summary>The frame time this solver was made for (its look-ahead in frames follows from it).</summary>
    public float frameTime { get; }

    // The car the forecast was run for, and a number that changes whenever the forecast does (0: none yet).
    private SolverCar _forecastCar;
    private int _forecastStamp;
    // Per row: the obstacle its boxes were predicted from and under which forecast; under which forecast and road
    // margin its first and last contact tests were found (0: not yet).
    private readonly Obstacle[] _predictedFrom = new Obstacle[MaxObstacles];
    private readonly int[] _rowFirstPass = new int[MaxObstacles], _rowLastPass = new int[MaxObstacles];
    private readonly int[] _predictedFor = new int[MaxObstacles];
    private readonly int[] _passesFor = new int[MaxObstacles];
    private readonly float[] _passesMargin = new float[MaxObstacles];

    /// <summary>
    /// Runs the car's forecast unless it was last run for the same car. Its sideways position, last position and
    /// target play no part in the forecast, the boxes' predictions or their contact tests, so they are left out.
    /// </summary>
    private void ForecastFor(in SolverCar car)
    {
        var key = car;
        key.x = key.prevX = key.target = 0f;
        if (_forecastStamp != 0 && SameBits(key, _forecastCar)) return;
        _player.Run(car, _maxFrames);
        _forecastCar = key;
        _forecastStamp++;
    }

    /// <summary>Predicts row i's boxes and finds its contact tests, unless they stand from the same inputs.</summary>
    private void PrepareRow(int i, in Obstacle o, in SolverCar car, int frames)
    {
        if (_predictedFor[i] != _forecastStamp || !SameBits(o, _predictedFrom[i]))
        {
            _boxes.Predict(i, o, _player, car.speed);
            _predictedFrom[i] = o;
            _predictedFor[i] = _forecastStamp;
            _passesFor[i] = 0;
        }
        if (_passesFor[i] != _forecastStamp || BitConverter.SingleToInt32Bits(_passesMargin[i]) != BitConverter.SingleToInt32Bits(_roadMargin))
        {
            FindPasses(i, car, frames);
            _passesFor[i] = _forecastStamp;
            _passesMargin[i] = _roadMargin;
        }
    }

    private static bool SameBits<T>(in T a, in T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
}
