namespace NearMiss.Game.Career;

/// <summary>Where the career reads the driver level: the missions part plugs its own in; until then level 1.</summary>
public sealed class DriverLevelSlot : IDriverLevel
{
    public IDriverLevel source { get; set; } = new FirstLevel();
    public int level => source.level;
}
