namespace NearMiss.Game.Fairness;

/// <summary>The player's car and the cars around it, as one question for <see cref="EscapeSolver"/>. Reused frame after frame.</summary>
public sealed class TrafficTable
{
    public SolverCar car;
    public readonly Obstacle[] obstacles = new Obstacle[EscapeSolver.MaxObstacles];
    public int count;

    public void Clear() => count = 0;

    /// <summary>Adds a car; false (nothing added) when the table is full.</summary>
    public bool Add(in Obstacle o)
    {
        if (count >= obstacles.Length) return false;
        obstacles[count++] = o;
        return true;
    }

    public void RemoveLast() => count--;
}
