namespace NearMiss.Platform;

/// <summary>
/// When to try a failing save again and whether its error is news: waits of 1, 2, 4 … seconds up to a minute
/// between attempts, and each kind of error (its message) logged once until a save succeeds again.
/// </summary>
public sealed class SaveBackoff
{
    public const double FirstWait = 1.0, LongestWait = 60.0;
    private const int MaxKinds = 16;
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);
    private double _wait;

    /// <summary>No attempt before this time (real seconds).</summary>
    public double retryAt { get; private set; } = double.NegativeInfinity;
    /// <summary>Attempts failed in a row.</summary>
    public int failures { get; private set; }
    public double currentWait => _wait;

    public bool MayTry(double now) => now >= retryAt;

    /// <summary>Records a failure at <paramref name="now"/>; true when this kind of error has not been logged yet.</summary>
    public bool Failed(double now, string kind)
    {
        failures++;
        _wait = _wait <= 0 ? FirstWait : Math.Min(_wait * 2, LongestWait);
        retryAt = now + _wait;
        return _logged.Count < MaxKinds && _logged.Add(kind);
    }

    /// <summary>Records a success; returns how many attempts had failed before it.</summary>
    public int Succeeded()
    {
        int before = failures;
        failures = 0;
        _wait = 0;
        retryAt = double.NegativeInfinity;
        _logged.Clear();
        return before;
    }
}
