namespace NearMiss.Game.Core;

/// <summary>Where the road's five lanes are: lane centres at lane × <see cref="LanePitch"/> + <see cref="FirstLaneX"/>.</summary>
public static class RoadLanes
{
    public const float LanePitch = 2.48f;
    public const float FirstLaneX = -4.96f;
}
