namespace NearMiss.Game.Content.Models.Police;

/// <summary>The police cars: the one that chases the player's car, and those that drive in the traffic.</summary>
public static class PoliceCars
{
    /// <summary>
    /// The black-and-white patrol car. "Police" drives with the traffic and swerves away from the player's lane;
    /// "PoliceOncoming" comes the other way and swerves into it.
    /// </summary>
    public static readonly PoliceCarKind Patrol = new("Patrol",
        new(PoliceCarFactory.Width, PoliceCarFactory.Height, PoliceCarFactory.Length),
        PoliceCarFactory.Build,
        new CarTemplate("Police", 16, 35, 35),
        new CarTemplate("PoliceOncoming", -14, 35, 35));

    public static readonly KindRegistry<PoliceCarKind> all = new(Patrol);
}
