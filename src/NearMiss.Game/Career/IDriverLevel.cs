namespace NearMiss.Game.Career;

/// <summary>The driver's level, as the missions part keeps it; paints read it to know which are unlocked.</summary>
public interface IDriverLevel
{
    int level { get; }
}

/// <summary>No missions part: every driver is at level 1.</summary>
public sealed class FirstLevel : IDriverLevel
{
    public int level => 1;
}
