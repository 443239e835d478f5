using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>How a car's wheels are drawn: tyre and rim colours and the number of spokes.</summary>
public readonly record struct WheelLook(Color tyre, Color tyreWall, Color rim, Color rimGap, Color hub, int spokes)
{
    /// <summary>Light alloy rims with five spokes.</summary>
    public static WheelLook Alloy => new(CarPaint.Tyre, CarPaint.TyreWall, CarPaint.Rim, CarPaint.RimDark, CarPaint.Chrome, 5);
}
